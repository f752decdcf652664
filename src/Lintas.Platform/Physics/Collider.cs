using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Physics;

/// <summary>
/// Base of the colliders. A collider with no <see cref="Rigidbody"/> on its object or a parent is static; otherwise it
/// is one shape of the nearest such body (several colliders on children make one compound body). It joins the
/// physics world while enabled on an active object and leaves it when disabled, deactivated or destroyed — leaving
/// silently drops its trigger and collision pairs, so no exit is raised for them.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger never pushes; it reports OnTriggerEnter/Exit instead. Read live by the world every step.</summary>
    public bool isTrigger;

    /// <summary>Friction and bounce; null uses the defaults of <see cref="PhysicsMaterial"/>.</summary>
    public PhysicsMaterial? sharedMaterial;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal int id;
    [NotCopied] internal bool registered;
    [NotCopied] internal Rigidbody? body;
    [NotCopied] internal RigidBody? staticBody;
    [NotCopied] internal readonly List<RigidBodyShape> shapes = new();
    [NotCopied] internal int lastVersion = int.MinValue;
    [NotCopied] internal Vector3 lastScale;
    [NotCopied] internal bool dirty;
    /// <summary>Waiting to join the world in a later step's batch.</summary>
    [NotCopied] internal bool deferred;
    /// <summary>Inactive with its parked body: its shapes wait with the body (see <see cref="Rigidbody.parkedBody"/>).</summary>
    [NotCopied] internal bool parked;
    /// <summary>Its shape changed while parked: it is built anew when it comes back.</summary>
    [NotCopied] internal bool parkedDirty;

    /// <summary>Where the collider roughly is, for deciding which far pieces can join later.</summary>
    internal virtual Vector3 ApproximateCentre => transform.position;

    /// <summary>Same as <see cref="sharedMaterial"/>.</summary>
    public PhysicsMaterial? material
    {
        get => sharedMaterial;
        set { sharedMaterial = value; Invalidate(); }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the collider as the physics world last placed it (empty before it joined).</summary>
    public Bounds bounds
    {
        get
        {
            if (!registered || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            world?.SyncPending();
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            var result = new Bounds();
            result.SetMinMax(min, max);
            return result;
        }
    }

    /// <summary>
    /// Makes this collider's Jitter shapes into <paramref name="into"/>, placed in the body frame: the collider's own
    /// frame sits at <paramref name="framePos"/>/<paramref name="frameRot"/> there and is scaled by <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 framePos, Quaternion frameRot);

    /// <summary>A convex shape with its pose in the collider frame, moved into the body frame.</summary>
    internal ColliderShape Place(RigidBodyShape shape, Vector3 localPos, Quaternion localRot, Vector3 framePos, Quaternion frameRot)
    {
        var pos = framePos + Vector3.Transform(localPos, frameRot);
        var rot = Quaternion.Normalize(frameRot * localRot);
        return new ColliderShape(this, shape, pos, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rot));
    }

    /// <summary>Static-only colliders (meshes) refuse to be part of a dynamic body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Tells the world that the shape changed; it is rebuilt before the next step or query.</summary>
    protected void Invalidate() => world?.MarkDirty(this);

    internal override void EngineActivate() => PhysicsWorld.Current.AddCollider(this);
    internal override void EngineDeactivate() => world?.ParkOrRemoveCollider(this);
    internal override void EngineDestroy() => world?.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
