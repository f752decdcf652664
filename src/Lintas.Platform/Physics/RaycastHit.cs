using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>What a ray or shape cast hit. <see cref="transform"/> is the rigidbody's transform when the collider belongs to one.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (on the surface that was hit).</summary>
    public Vector3 point;
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal;
    /// <summary>Distance travelled along the cast direction.</summary>
    public float distance;
    public Collider? collider;
    /// <summary>Index of the triangle hit on a mesh collider, otherwise -1.</summary>
    public int triangleIndex;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}
