using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Platform.Physics;

/// <summary>A convex collider shape placed in its body's frame; remembers which collider made it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public readonly Collider Owner;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }
}

internal static class ShapeOwner
{
    /// <summary>Tag of a static body taken out of play whose shapes are still leaving the tree.</summary>
    public static readonly object Retired = new();

    public static Collider? Of(object? proxy) => proxy switch
    {
        ColliderShape c => c.RigidBody?.Tag == Retired ? null : c.Owner,
        MeshTriangleShape t => t.RigidBody?.Tag == Retired ? null : t.Owner,
        _ => null,
    };
}
