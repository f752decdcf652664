using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>What a collision callback receives (placeholder until the physics layer lands).</summary>
public sealed class Collision
{
    public Collider? collider;
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Vector3 relativeVelocity;
}
