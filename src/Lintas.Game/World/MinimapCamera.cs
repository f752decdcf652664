using Lintas.Game.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// Keeps the minimap camera over the bus: its object takes the bus's x and z and keeps its own height,
/// when enabled and again after every frame's movement, and turns with the bus so the road ahead is up. The map's
/// picture is redrawn at most <see cref="RedrawRate"/> times a second, and only when the bus has moved or turned
/// since the last one (traffic on the map is caught up every <see cref="IdleRedraw"/> seconds): on a software
/// renderer a second view costs a flush of its own, and at the map's scale a twelfth of a second's travel is a
/// couple of pixels. The HUD shows the last picture every frame.
/// </summary>
public sealed class MinimapCamera : MonoBehaviour
{
    public const float RedrawRate = 12f;
    public const float IdleRedraw = 0.5f;
    /// <summary>Metres moved or degrees turned since the last picture that make the next one due.</summary>
    public const float MoveThreshold = 0.25f, TurnThreshold = 1f;

    [NotCopied] private Camera? cam;
    [NotCopied] private float sinceRedraw = float.PositiveInfinity;
    [NotCopied] private Vector3 drawnAt;
    [NotCopied] private float drawnYaw;

    /// <summary>Pictures drawn since the camera woke (for tests and the log).</summary>
    public int Redraws { get; private set; }

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void OnEnable()
    {
        sinceRedraw = float.PositiveInfinity;
        Follow(out _, out _);
    }

    protected override void LateUpdate()
    {
        bool tracked = Follow(out var at, out float yaw);
        if (cam is null) return;
        sinceRedraw += Time.unscaledDeltaTime;
        // slack for the sum of frame times, so 60 fps gives every fifth frame rather than every sixth
        bool due = sinceRedraw >= 1f / RedrawRate - 0.002f
            && (!tracked || sinceRedraw >= IdleRedraw
                || Vector3.DistanceSquared(at, drawnAt) >= MoveThreshold * MoveThreshold
                || MathF.Abs(MathF.IEEERemainder(yaw - drawnYaw, 360f)) >= TurnThreshold);
        cam.enabled = due;
        if (!due) return;
        sinceRedraw = 0f;
        drawnAt = at;
        drawnYaw = yaw;
        Redraws++;
    }

    /// <summary>Moves the camera over the bus; false when there is no bus to follow.</summary>
    private bool Follow(out Vector3 at, out float yaw)
    {
        at = default;
        yaw = 0f;
        var v = BusElementAssistant.Vehicle;
        if (!v) return false;
        Vector3 bus;
        Quaternion rot;
        if (v!.body) PhysicsWorld.GetDrawnPose(v.body!, out bus, out rot);
        else { bus = v.transform.position; rot = v.transform.rotation; }
        var t = transform;
        var p = t.position;
        var f = rot * Vector3.UnitZ;
        yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        at = new Vector3(bus.X, p.Y, bus.Z);
        t.SetPositionAndRotation(at, Quaternion.Euler(90f, yaw, 0f));
        return true;
    }
}
