using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// Holds a hand-placed vehicle still (kinematic) until the road under it has joined the physics world, so a
/// car placed in a streaming scene never drops through ground that is not there yet; then lets it go.
/// </summary>
public sealed class GroundHold : MonoBehaviour
{
    public const float ProbeDepth = 4f;

    public Rigidbody? body;
    public LayerMask groundMask;

    /// <summary>Starts <paramref name="vehicle"/> held.</summary>
    public static GroundHold Add(GameObject vehicle)
    {
        var hold = vehicle.AddComponent<GroundHold>();
        hold.body = vehicle.GetComponent<Rigidbody>();
        hold.groundMask = LayerMask.GetMask("Road", "Terrain", "Default");
        if (hold.body is not null) hold.body.isKinematic = true;
        return hold;
    }

    protected override void FixedUpdate()
    {
        var b = body;
        if (b is null) { enabled = false; return; }
        var from = transform.position + new Vector3(0f, 1.5f, 0f);
        if (!Physics.Raycast(from, new Vector3(0f, -1f, 0f), out _, ProbeDepth, groundMask, QueryTriggerInteraction.Ignore, b)) return;
        b.isKinematic = false;
        enabled = false;
    }
}
