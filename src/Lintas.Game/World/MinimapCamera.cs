using Lintas.Platform.Physics;

namespace Lintas.Game.World;

/// <summary>
/// Keeps the minimap camera over the bus: its object takes the bus's x and z and keeps its own height,
/// when enabled and again after every frame's movement (north stays up).
/// </summary>
public sealed class MinimapCamera : MonoBehaviour
{
    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var v = WorldHooks.CurrentVehicle();
        if (v is null) return;
        Vector3 bus;
        if (v.body) PhysicsWorld.GetDrawnPose(v.body!, out bus, out _);
        else bus = v.transform.position;
        var t = transform;
        var p = t.position;
        t.position = new Vector3(bus.X, p.Y, bus.Z);
    }
}
