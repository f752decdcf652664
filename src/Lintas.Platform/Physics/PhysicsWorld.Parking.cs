using Jitter2.Dynamics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// Parking: a body whose object goes inactive (a pooled car going back to its pool) keeps its Jitter body and
/// shapes. The shapes leave the broad phase and the body stops moving, so it touches, blocks and answers nothing;
/// when the object wakes the same shapes go back in at the transform's pose. Waking a warm car therefore builds
/// nothing and allocates nothing. Anything that changes the body or its colliders while parked makes it rebuild
/// on waking, as a fresh body would.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> parkedBodies = new();
    /// <summary>Bodies woken since the last step: a spawner places them after waking, and queries must see them there.</summary>
    private readonly List<Rigidbody> wokenBodies = new();

    /// <summary>Bodies waiting inactive with their shapes (for diagnostics).</summary>
    public int ParkedBodyCount => parkedBodies.Count;

    /// <summary>The object went inactive: the body leaves play but keeps its Jitter body and shapes.</summary>
    internal void ParkRigidbody(Rigidbody rb)
    {
        if (!rb.registered) return;
        var b = rb.body!;
        rb.storedVelocity = b.Velocity;
        rb.storedAngularVelocity = b.AngularVelocity;
        rb.registered = false;
        // shapes out of the broad phase (their contacts go with them), mass and inertia as they are; one by one,
        // as clearing them all at once allocates
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            DropPairs(c, null);
            for (int s = c.shapes.Count - 1; s >= 0; s--)
                if (ReferenceEquals(c.shapes[s].RigidBody, b)) b.RemoveShape(c.shapes[s], MassInertiaUpdateMode.Preserve);
        }
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Velocity = default;
        b.AngularVelocity = default;
        b.MotionType = MotionType.Static;
        for (int i = rb.wheels.Count - 1; i >= 0; i--)
        {
            var w = rb.wheels[i];
            w.vehicle = null;
            MarkDirty(w);
        }
        rb.wheels.Clear();
        vehicles.Remove(rb);
        if (rb.dirty) { dirtyBodies.Remove(rb); rb.dirty = false; rb.rebuildOnWake = true; }
        rb.body = null;
        rb.parkedBody = b;
        bodies.Remove(rb);
        parkedBodies.Add(rb);
        rb.drawn = false;
    }

    /// <summary>Brings a parked body back at its transform's pose with its own shapes; false when it has none to bring back.</summary>
    private bool UnparkRigidbody(Rigidbody rb)
    {
        var b = rb.parkedBody;
        if (b is null) return false;
        rb.parkedBody = null;
        parkedBodies.Remove(rb);
        if (!ReferenceEquals(rb.world, this) || !ReferenceEquals(b.World, world))
        {
            // parked in a world that has gone: start afresh
            for (int i = 0; i < rb.colliders.Count; i++) LeaveParkedBody(rb.colliders[i], rb);
            rb.colliders.Clear();
            return false;
        }
        rb.registered = true;
        rb.id = nextColliderId++;
        rb.body = b;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        ApplyConstraints(rb);
        bool rebuild = rb.rebuildOnWake;
        rb.rebuildOnWake = false;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            // a collider switched off or moved away meanwhile is no longer part of this body
            if (c.isDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || c.parkedDirty || !c.transform.IsChildOf(rb.transform))
            {
                LeaveParkedBody(c, rb);
                rebuild = true;
                continue;
            }
            for (int s = 0; s < c.shapes.Count; s++) b.AddShape(c.shapes[s], MassInertiaUpdateMode.Preserve);
        }
        var t = rb.transform;
        t.GetPositionAndRotation(out var p, out var r);
        b.Position = p + Vector3.Transform(rb.comLocal, r);
        b.Orientation = r;
        b.Velocity = rb.storedVelocity;
        b.AngularVelocity = rb.storedAngularVelocity;
        rb.prevPos = rb.currPos = rb.restPos = p;
        rb.prevRot = rb.currRot = rb.restRot = r;
        rb.lastVersion = t.Version;
        rb.wasAwake = true;
        bodies.Add(rb);
        wokenBodies.Add(rb);
        if (!rb.isKinematic) b.SetActivationState(true);
        if (rebuild) MarkSubtreeDirty(rb);
        return true;
    }

    /// <summary>Bodies woken this step and moved by code since go where their transforms are, before any query.</summary>
    private void PlaceWoken()
    {
        if (placingWoken) return; // Teleport syncs first
        placingWoken = true;
        for (int i = 0; i < wokenBodies.Count; i++)
        {
            var rb = wokenBodies[i];
            if (rb.registered && rb.transform.Version != rb.lastVersion) Teleport(rb);
        }
        placingWoken = false;
    }

    private bool placingWoken;

    /// <summary>The object went inactive: a collider of a body that is parking waits with it, any other leaves.</summary>
    internal void ParkOrRemoveCollider(Collider c)
    {
        if (!c.registered) return;
        var owner = c.body;
        bool withBody = owner is not null && !c.StaticOnly
            && (owner.parkedBody is not null || (owner.registered && !owner.gameObject.activeInHierarchy));
        if (!withBody) { RemoveCollider(c); return; }
        c.deferred = false;
        c.registered = false;
        c.parked = true;
        c.parkedDirty = false;
        colliders.Remove(c);
        if (c.dirty) { dirtyColliders.Remove(c); c.dirty = false; c.parkedDirty = true; }
        DropPairs(c, null);
    }

    /// <summary>A parked collider wakes: it rejoins its body (or, changed meanwhile, is built anew); false when it was not parked.</summary>
    private bool UnparkCollider(Collider c)
    {
        if (!c.parked) return false;
        c.parked = false;
        var owner = c.body;
        if (!ReferenceEquals(c.world, this) || owner is null || c.parkedDirty || !owner.colliders.Contains(c)
            || !(owner.registered || owner.parkedBody is not null) || !c.transform.IsChildOf(owner.transform))
        {
            if (owner is not null) LeaveParkedBody(c, owner);
            c.shapes.Clear();
            c.body = null;
            return false;
        }
        c.world = this;
        c.registered = true;
        c.id = nextColliderId++;
        colliders.Add(c);
        return true;
    }

    /// <summary>Takes a collider out of its (parked or just woken) body for good; the body is rebuilt.</summary>
    private void LeaveParkedBody(Collider c, Rigidbody owner)
    {
        var b = owner.body;
        for (int s = 0; s < c.shapes.Count; s++)
        {
            var shape = c.shapes[s];
            if (b is not null && ReferenceEquals(shape.RigidBody, b)) b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            byShapeId.Remove(shape.ShapeId);
        }
        c.shapes.Clear();
        owner.colliders.Remove(c);
        if (ReferenceEquals(c.body, owner)) c.body = null;
        c.parked = false;
        c.parkedDirty = false;
        if (c.registered) MarkDirty(c);
        if (owner.registered) MarkDirty(owner);
        else owner.rebuildOnWake = true;
    }

    /// <summary>A parked body is destroyed: its Jitter body leaves the world and its colliders forget it.</summary>
    private void DropParked(Rigidbody rb)
    {
        var b = rb.parkedBody!;
        rb.parkedBody = null;
        parkedBodies.Remove(rb);
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ForgetShapes(c);
            c.body = null;
            c.parked = false;
            // one woken ahead of its body finds a new owner or stands alone
            if (c.registered) MarkDirty(c);
        }
        rb.colliders.Clear();
        rb.rebuildOnWake = false;
        if (ReferenceEquals(b.World, world)) world.Remove(b);
    }
}
