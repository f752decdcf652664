using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// A bus stop: a slow zone beside the road where a small random group waits at the standing spots. Stopped here
/// facing the right way, the bus gets the door button; opening the door invites every waiting passenger of the
/// last population to board. The reference direction is the stop's local -Y (to the right of a bus at the kerb).
/// </summary>
public sealed class HalteBehaviour : TriggerCheckSpeed
{
    public const int MinGroup = 2;
    /// <summary>A passenger who may refuse does so when a draw in [0, 100) exceeds this.</summary>
    public const int RefusalDraw = 70;
    public const int MaxJitter = 45;

    public List<PassengerBehaviour> spawnedNPC = new();
    public List<HumanSpawnPoint> spawnPoint = new();
    public List<HumanSpawnPoint> availableSpawnPoint = new();
    /// <summary>Upper bound (exclusive) of the group size.</summary>
    public int maxNPC = 6;
    public Vector3 forward;
    public Quaternion forwardQ;

    /// <summary>Where the log line for a stop with too few spots names the map; set by the map wiring.</summary>
    public string map = "";

    protected override void OnEnable()
    {
        forward = -transform.up;
        forwardQ = forward.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(forward) : Quaternion.Identity;
        if (spawnPoint.Count < MinGroup || maxNPC < MinGroup)
            Log.WarnOnce("halte-spots:" + map + ":" + name,
                $"HalteBehaviour {name} (map {map}): {spawnPoint.Count} standing spots and maxNPC {maxNPC}; a stop needs at least {MinGroup} of each, so nobody waits here");
        else if (spawnPoint.Count < maxNPC - 1)
            Log.WarnOnce("halte-spots:" + map + ":" + name,
                $"HalteBehaviour {name} (map {map}): {spawnPoint.Count} standing spots for groups of up to {maxNPC - 1}; groups stay within the spots");
        maxNPC = Math.Clamp(maxNPC, 0, spawnPoint.Count);
    }

    // a stop that streams out with its town takes its waiting group back to the pool, or they would stand
    // in the empty world for the rest of the drive
    protected override void OnDisable() => RecycleNPC();

    /// <summary>Clears out whoever still waits from the last group and puts a new group of 2 to maxNPC - 1 at distinct spots.</summary>
    public void Populate()
    {
        RecycleNPC();
        // a stop that cannot hold the smallest group stays empty; with maxNPC 2 the group is always 2
        if (maxNPC < MinGroup) return;
        int n = Random.Range(MinGroup, maxNPC);
        availableSpawnPoint.Clear();
        availableSpawnPoint.AddRange(spawnPoint);
        OnBusStop.RemoveAllListeners();
        for (int i = 0; i < n && availableSpawnPoint.Count > 0; i++)
        {
            int index = Random.Range(0, availableSpawnPoint.Count);
            var spot = availableSpawnPoint[index];
            bool mayRefuse = Random.Range(0, 100) > RefusalDraw;
            int jitter = spot.defaultAnimation == 0 ? Random.Range(-MaxJitter, MaxJitter) : 0;
            var rotation = Quaternion.AngleAxis(jitter, transform.forward) * forwardQ;
            var template = AIManager.Passenger;
            var p = template ? template!.Spawn(spot.transform.position, rotation) : null;
            availableSpawnPoint.RemoveAt(index);
            if (p is null) { Log.WarnOnce("halte-template", $"HalteBehaviour {name}: no passenger template; the stop stays short"); continue; }
            p.SetIdle(spot.defaultAnimation);
            p.isRandom = mayRefuse;
            p.stop = this;
            spawnedNPC.Add(p);
            OnBusStop.AddListener(p.GetOnBus);
        }
    }

    /// <summary>Returns to the pool everyone of the last group who never boarded (boarded ones hang under the bus).</summary>
    public void RecycleNPC()
    {
        foreach (var p in spawnedNPC)
            if (p && ReferenceEquals(p.stop, this) && p.gameObject.activeSelf && p.transform.parent is null) p.RecyclePassenger();
        spawnedNPC.Clear();
    }

    public override void SpeedBelowThreshold()
    {
        var vehicle = BusElementAssistant.Vehicle;
        if (!vehicle || !IsRightSide(vehicle!.transform.forward, forward))
        {
            Log.Info("wrong side");
            return;
        }
        BusElementAssistant.ToggleDoorButton(true);
        BusElementAssistant.OnDoorOpen = OnBusStop;
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!other.CompareTag(PlayerTag)) return;
        BusElementAssistant.ToggleDoorButton(false);
    }
}
