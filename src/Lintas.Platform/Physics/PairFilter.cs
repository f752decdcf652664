using Jitter2.Collision;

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
