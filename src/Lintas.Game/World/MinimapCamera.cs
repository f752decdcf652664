using Lintas.Game.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// Keeps the minimap camera over the bus: its object takes the bus's x and z and keeps its own height,
/// when enabled and again after every frame's movement, and turns with the bus so the road ahead is up. The map is redrawn every
/// <see cref="RenderEveryFrames"/> frames only: on a software renderer a second full view each frame
/// costs more than the map is worth.
/// </summary>
public sealed class MinimapCamera : MonoBehaviour
{
    public const int RenderEveryFrames = 3;

    [NotCopied] private Camera? cam;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void OnEnable() => Follow();

    protected override void LateUpdate()
    {
        Follow();
        if (cam is not null) cam.enabled = Time.frameCount % RenderEveryFrames == 0;
    }

    private void Follow()
    {
        var v = BusElementAssistant.Vehicle;
        if (!v) return;
        Vector3 bus;
        Quaternion rot;
        if (v!.body) PhysicsWorld.GetDrawnPose(v.body!, out bus, out rot);
        else { bus = v.transform.position; rot = v.transform.rotation; }
        var t = transform;
        var p = t.position;
        var f = rot * Vector3.UnitZ;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        t.SetPositionAndRotation(new Vector3(bus.X, p.Y, bus.Z), Quaternion.Euler(90f, yaw, 0f));
    }
}
