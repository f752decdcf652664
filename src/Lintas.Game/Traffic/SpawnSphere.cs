using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// The ring spawner carried by the player bus with its two volumes: lane nodes between the outer "AddWaypoint"
/// and the inner "RemoveWaypoint" volume are the spawn candidates (the four newest kept). In rounds of three
/// attempts one second apart, with a three-second pause after each round, the probe <see cref="checker"/> is set
/// on a random candidate; it spawns a car there unless something moves into it first. While the bus is held
/// (parked before it is placed, or set down and waiting for the road) the attempts pass without a probe, so the first
/// cars come out around the bus once it stands where it plays, not around where it waited.
/// </summary>
public sealed class SpawnSphere : MonoBehaviour
{
    public const int MaxCandidates = 4;

    public static SpawnSphere? Instance;

    /// <summary>Spawn candidates, oldest first.</summary>
    public List<Waypoint> wp = new(MaxCandidates + 1);
    /// <summary>Not read.</summary>
    public LayerMask mask;
    public SpawnCheck? checker;

    [NotCopied] private int attemptsLeft;
    [NotCopied] private Rigidbody? busBody;

    /// <summary>The player bus this ring rides on (its parent), or the ring itself when it stands alone.</summary>
    public Transform Bus => transform.parent ?? transform;

    /// <summary>True while the bus's body is kinematic: parked out of the world or held until the road under it is in.</summary>
    public bool BusHeld
    {
        get
        {
            busBody ??= Bus.GetComponent<Rigidbody>();
            return busBody is not null && busBody && busBody.isKinematic;
        }
    }

    static SpawnSphere() => EngineLoop.StaticsReset += () => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        TrafficLayers.Setup();
    }

    protected override void Start() => BeginRound();

    /// <summary>Appends a candidate; a fifth pushes out the oldest.</summary>
    public void AddWaypoint(Waypoint p)
    {
        if (!p) return;
        wp.Add(p);
        if (wp.Count > MaxCandidates) wp.RemoveAt(0);
    }

    /// <summary>Removes the first occurrence of a candidate; nothing when it is absent.</summary>
    public void RemoveWaypoint(Waypoint p) => wp.Remove(p);

    // One round: three attempts (the range [3, candidates) never gives more while at most four are kept).
    private void BeginRound()
    {
        attemptsLeft = wp.Count > 3 ? Random.Range(3, wp.Count) : 3;
        Attempt();
    }

    private void Attempt()
    {
        if (wp.Count > 0 && checker && !BusHeld)
        {
            var node = wp[Random.Range(0, wp.Count)];
            if (node) checker!.Probe(node!);
        }
        attemptsLeft--;
        // after the last attempt's second the round ends; the next starts three seconds later
        if (attemptsLeft > 0) Invoke(nameof(Attempt), 1f);
        else Invoke(nameof(BeginRound), 4f);
    }
}
