using Lintas.Platform.Physics;

namespace Lintas.Game.World;

/// <summary>Lets the bus's body fall under physics once it has been placed; it hangs still while it waits for its town.</summary>
internal sealed class BusReleaseOnSpawn : MonoBehaviour
{
    public static readonly Vector3 Parking = new(0f, -60f, 0f);

    protected override void FixedUpdate()
    {
        // placed by a spawn point or the resume: anywhere well above the parking spot
        if (transform.position.Y < Parking.Y + 40f) return;
        if (GetComponent<Rigidbody>() is { } body)
        {
            // held still until the roads around the place are in (a connection road built into a falling bus
            // throws it over), then stood on the ground under it
            if (!MapManager.WorldReadyAround(body)) return;
            MapManager.SettleOnGround(body);
            body.isKinematic = false;
        }
        enabled = false;
    }
}
