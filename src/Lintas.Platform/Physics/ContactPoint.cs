using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>One contact of a collision, seen from the object receiving the callback.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal;
    /// <summary>Negative when the shapes overlap.</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}
