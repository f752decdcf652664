using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Lintas.Platform.Physics;

/// <summary>Broad-phase filter: triggers never make contacts, and the layer matrix decides the rest.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld owner;

    public PairFilter(PhysicsWorld owner) { this.owner = owner; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwner.Of(proxyA);
        var b = ShapeOwner.Of(proxyB);
        if (a is null || b is null) return false;
        if (a.isTrigger || b.isTrigger) return false;
        return owner.LayersCollide(a.gameObject.layer, b.gameObject.layer);
    }
}

/// <summary>
/// Tree filter: two pieces of static scenery never make a potential pair. Without it every overlapping
/// pair of a town's triangles and boxes is stored when the town joins, and pruned (with the pair table
/// shrinking, allocating) over the next seconds.
/// </summary>
internal static class StaticPairs
{
    public static bool Keep(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb
            && sa.RigidBody is { } ba && sb.RigidBody is { } bb
            && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }
}
