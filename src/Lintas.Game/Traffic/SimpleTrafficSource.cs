using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// Keeps a side street busy with pooled <see cref="SimpleAI"/> movers: while the camera is within
/// <see cref="range"/>, every <see cref="interval"/> seconds one more sets out from <see cref="node"/> (when the
/// spot is clear, fewer than <see cref="count"/> of this source's are out and the traffic limit has room; each
/// counts against it until it recycles itself).
/// </summary>
public sealed class SimpleTrafficSource : MonoBehaviour
{
    /// <summary>The mover template every source shares; the game scene's traffic set-up provides it.</summary>
    public static SimpleAI? SharedTemplate;

    public Waypoint? node;
    public SimpleAI? template;
    public int count = 3;
    public float interval = 5f;
    public float range = 300f;
    public LayerMask clearMask;

    [NotCopied] private readonly List<SimpleAI> released = new(8);

    static SimpleTrafficSource() => EngineLoop.StaticsReset += () => SharedTemplate = null;

    /// <summary>The shared template (the seed is kept for a later choice of models).</summary>
    public static SimpleAI? Template(Transform mapRoot, int seed) => SharedTemplate;

    protected override void OnEnable()
    {
        template ??= SharedTemplate;
        if (clearMask == 0) clearMask = LayerMask.GetMask("Player", "Vehicle", "Police");
        InvokeRepeating(nameof(Tick), interval, interval);
    }

    private void Tick()
    {
        for (int i = released.Count - 1; i >= 0; i--)
            if (!released[i] || !released[i].gameObject.activeInHierarchy) released.RemoveAt(i);
        var start = node;
        var t = template;
        var m = AIManager._Instance;
        if (start is null || !start || t is null || !t || !m || released.Count >= count || m!.spawnedAI >= m.maxAI) return;
        var cam = Lintas.Platform.Rendering.Camera.main;
        var pos = start.transform.position;
        if (cam is null || Vector3.Distance(cam.transform.position, pos) > range) return;
        if (Physics.CheckSphere(pos, 4f, clearMask, QueryTriggerInteraction.Ignore)) return;
        var next = start.Next;
        if (next is null) return;
        var car = ObjectPool.Spawn(t, pos, Quaternion.LookRotation(Flat(next.transform.position - pos)), null);
        if (car is null) return;
        m.spawnedAI++;
        car.waypoint = next;
        car.speed = 0f;
        released.Add(car);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? v : Vector3.UnitZ;
    }
}
