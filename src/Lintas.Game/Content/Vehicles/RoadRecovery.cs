using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content.Vehicles;

/// <summary>
/// Puts a vehicle that fell through the world or got a broken pose back on the nearest lane, facing along
/// it, at rest. One per driving scene; it listens to the physics world's lost-body reports.
/// </summary>
public sealed class RoadRecovery : MonoBehaviour
{
    protected override void OnEnable() => PhysicsWorld.Current.BodyLost += Recover;
    protected override void OnDisable() => PhysicsWorld.Current.BodyLost -= Recover;

    private void Recover(Rigidbody body)
    {
        if (!body || body.GetComponent<VehicleController>() is null) return;
        var from = body.position;
        Waypoint? best = null;
        float bestSq = float.MaxValue;
        foreach (var wp in FindObjectsOfType<Waypoint>())
        {
            // lane nodes only: a vehicle's own stair and seat nodes travel with it
            if (wp is PassengerWaypoint || wp.transform.IsChildOf(body.transform)) continue;
            float sq = Vector3.DistanceSquared(wp.transform.position, Vector3.AllFinite(from) ? from : Vector3.Zero);
            if (sq < bestSq) { bestSq = sq; best = wp; }
        }
        if (best is null) { Log.Warn($"{body.name} was lost and there is no road to put it back on"); return; }
        var p = best.transform.position + new Vector3(0f, 0.5f, 0f);
        body.position = p;
        body.rotation = best.transform.rotation;
        body.transform.SetPositionAndRotation(p, best.transform.rotation);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        Log.Info($"{body.name} put back on the road at {best.transform.parent?.name} ({p.X:F0}, {p.Z:F0})");
    }
}
