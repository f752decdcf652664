using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// The physics world of one <see cref="EngineLoop"/> (Jitter2 inside, single-threaded, deterministic solver, the game's
/// left-handed coordinates unchanged). Each fixed step, after every FixedUpdate: pending colliders and bodies join,
/// transforms moved by code are pushed into their bodies, forces become velocity changes, the world steps (wheels
/// solve in its sub-step), dynamic poses are written back to transforms, and trigger and collision enter/exit
/// callbacks are raised.
/// <para>
/// Interpolation: for bodies with <see cref="RigidbodyInterpolation.Interpolate"/>, <see cref="LateFrame"/> (after
/// LateUpdate, before drawing) puts the transform at the pose between the previous and the current step, and
/// <see cref="EndFrame"/> puts the true pose back. Game logic (FixedUpdate, Update, LateUpdate) therefore always reads
/// the physics pose; only drawing sees the smoothed one. Cameras that follow a body can read
/// <see cref="GetDrawnPose"/> in LateUpdate to match what will be drawn.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : ILoopSystem
{
    private static EngineLoop? cachedLoop;
    private static PhysicsWorld? cachedWorld;

    /// <summary>The world of the running loop, added to it on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (ReferenceEquals(loop, cachedLoop) && cachedWorld is { disposed: false }) return cachedWorld;
            var w = loop.GetSystem<PhysicsWorld>();
            if (w is null || w.disposed)
            {
                w = new PhysicsWorld();
                loop.AddSystem(w);
            }
            cachedLoop = loop;
            cachedWorld = w;
            return w;
        }
    }

    internal readonly World world;
    private bool disposed;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> vehicles = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<WheelCollider> dirtyWheels = new();
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly uint[] ignoreLayers = new uint[32];
    private int nextColliderId = 1;
    private bool structureDirty;
    private float stepDt = 0.02f;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            AllowDeactivation = true,
        };
        // before the game's filters and handlers: they never see the warm-up's bodies
        ContactStorage.Reserve(world, stepDt);
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = StaticPairs.Keep;
        world.PreSubStep += OnPreSubStep;
        InitQueries();
    }

    /// <summary>World gravity in m/s².</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.Warn("Physics.gravity: non-finite value ignored"); return; }
            world.Gravity = value;
        }
    }

    /// <summary>Whether queries report triggers when they do not say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A body whose origin falls below this height is lost (see <see cref="BodyLost"/>).</summary>
    public float LostHeight { get; set; } = -100f;

    /// <summary>Raised for every lost body (NaN pose or fell below <see cref="LostHeight"/>), after the body's own event.</summary>
    public event Action<Rigidbody>? BodyLost;

    /// <summary>Bodies in the world (for diagnostics and benchmarks).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ---------------- layers ----------------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Warn($"IgnoreLayerCollision: layers {a}, {b} must be 0..31"); return; }
        if (ignore) { ignoreLayers[a] |= 1u << b; ignoreLayers[b] |= 1u << a; }
        else { ignoreLayers[a] &= ~(1u << b); ignoreLayers[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (ignoreLayers[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (ignoreLayers[a] & (1u << b)) == 0;

    /// <summary>Layers that collide with <paramref name="layer"/>, as a mask.</summary>
    internal int CollisionMask(int layer) => (int)~ignoreLayers[layer];

    // ---------------- registration ----------------

    internal void AddCollider(Collider c)
    {
        if (disposed || c.registered) return;
        if (UnparkCollider(c)) return;
        c.world = this;
        c.registered = true;
        c.id = nextColliderId++;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.parked)
        {
            if (c.body is { } owner) LeaveParkedBody(c, owner);
            c.parked = false;
            c.body = null;
            return;
        }
        if (!c.registered) return;
        c.deferred = false;
        var body = c.body;
        DetachShapes(c);
        c.registered = false;
        colliders.Remove(c);
        if (c.dirty) { dirtyColliders.Remove(c); c.dirty = false; }
        DropPairs(c, body);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.parked) { c.parkedDirty = true; return; }
        if (!c.registered || c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
        structureDirty = true;
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.parkedBody is not null) { rb.rebuildOnWake = true; return; }
        if (!rb.registered || rb.dirty) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
        structureDirty = true;
    }

    internal void MarkDirty(WheelCollider w)
    {
        if (!w.registered || w.dirty) return;
        w.dirty = true;
        dirtyWheels.Add(w);
        structureDirty = true;
    }

    /// <summary>Every collider and wheel at or below the body's object looks for its owner again.</summary>
    internal void MarkSubtreeDirty(Rigidbody rb)
    {
        var root = rb.transform;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].transform.IsChildOf(root)) MarkDirty(colliders[i]);
        MarkDirty(rb);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.registered) return;
        if (UnparkRigidbody(rb)) return;
        rb.world = this;
        rb.registered = true;
        // bodies and colliders share one id space: trigger pairs name a body where they stand for all its colliders
        rb.id = nextColliderId++;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        ContactStorage.Reserve(b, moving: true);
        rb.body = b;
        ApplyConstraints(rb);
        var t = rb.transform;
        t.GetPositionAndRotation(out var p, out var r);
        b.Position = p;
        b.Orientation = r;
        b.Velocity = rb.storedVelocity;
        b.AngularVelocity = rb.storedAngularVelocity;
        rb.comLocal = Vector3.Zero;
        rb.prevPos = rb.currPos = rb.restPos = p;
        rb.prevRot = rb.currRot = rb.restRot = r;
        rb.lastVersion = t.Version;
        rb.wasAwake = true;
        bodies.Add(rb);
        MarkSubtreeDirty(rb);
        // wheels below may now belong to this body
        var wheels = rb.GetComponentsInChildren<WheelCollider>();
        for (int i = 0; i < wheels.Length; i++) MarkDirty(wheels[i]);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.parkedBody is not null) { DropParked(rb); return; }
        if (!rb.registered) return;
        rb.storedVelocity = rb.body!.Velocity;
        rb.storedAngularVelocity = rb.body.AngularVelocity;
        rb.registered = false;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            ForgetShapes(c);
            c.body = null;
            MarkDirty(c);
        }
        rb.colliders.Clear();
        for (int i = rb.wheels.Count - 1; i >= 0; i--)
        {
            var w = rb.wheels[i];
            w.vehicle = null;
            MarkDirty(w);
        }
        rb.wheels.Clear();
        vehicles.Remove(rb);
        if (rb.dirty) { dirtyBodies.Remove(rb); rb.dirty = false; }
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
        rb.drawn = false;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (disposed || w.registered) return;
        w.world = this;
        w.registered = true;
        MarkDirty(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.registered) return;
        w.registered = false;
        if (w.dirty) { dirtyWheels.Remove(w); w.dirty = false; }
        if (w.vehicle is { } rb)
        {
            rb.wheels.Remove(w);
            if (rb.wheels.Count == 0) vehicles.Remove(rb);
            w.vehicle = null;
        }
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        var c = rb.constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        rb.body!.AllowedMotion = axes;
    }

    // ---------------- structure ----------------

    /// <summary>Joins pending colliders, bodies and wheels (queries call it, so objects made this frame are found).</summary>
    internal void SyncPending()
    {
        if (structureDirty && !disposed) ApplyStructure();
        if (wokenBodies.Count > 0) PlaceWoken();
    }

    /// <summary>Static colliders that join in batches (see <see cref="StaticsPerStep"/>).</summary>
    private readonly List<Collider> deferredStatics = new();
    private bool deferStatics;

    /// <summary>How many far static colliders of a large arrival join per step, so a town streaming in costs no long frame.</summary>
    public int StaticsPerStep { get; set; } = 24;
    /// <summary>Static colliders that have joined the world so far (a count that only grows; tools watch it for load work).</summary>
    public long StaticJoins { get; private set; }
    /// <summary>Static colliders still waiting to join (a streamed-in scene is not fully solid until this is 0).</summary>
    public int PendingStatics => deferredStatics.Count;

    /// <summary>Static colliders closer than this to a moving body join at once.</summary>
    public float DeferDistance { get; set; } = 150f;

    private bool FarFromMovers(Collider c)
    {
        var centre = c.ApproximateCentre;
        float limit = DeferDistance * DeferDistance;
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            any = true;
            var d = rb.currPos - centre;
            d.Y = 0f;
            if (d.LengthSquared() < limit) return false;
        }
        return any;
    }

    /// <summary>Joins the next batch of waiting static colliders (start of each step), at most
    /// <see cref="StaticsPerStep"/> colliders and, past the first, <see cref="StaticShapesPerStep"/> shapes.</summary>
    private void JoinDeferred()
    {
        int joined = 0, shapes = 0;
        while (deferredStatics.Count > 0 && joined < StaticsPerStep && shapes < StaticShapesPerStep)
        {
            int last = deferredStatics.Count - 1;
            var c = deferredStatics[last];
            deferredStatics.RemoveAt(last);
            if (!c.deferred) continue;
            c.deferred = false;
            if (!c.registered || c.staticBody is not null || c.body is not null) continue;
            BuildStatic(c);
            joined++;
            shapes += Math.Max(1, c.shapes.Count);
        }
    }

    /// <summary>Shapes of waiting static colliders that join per step (a collider is never split).</summary>
    public int StaticShapesPerStep { get; set; } = 600;

    /// <summary>Static bodies with more shapes than this leave the world over several steps.</summary>
    private const int RetireAbove = 32;
    private readonly Queue<RigidBody> retiring = new();
    private readonly List<RigidBodyShape> retireScratch = new();
    private readonly List<Arbiter> arbiterScratch = new();

    /// <summary>Shapes of removed static scenery that leave the broad phase per step.</summary>
    public int RetireShapesPerStep { get; set; } = 1500;
    /// <summary>Removed static bodies whose shapes are still leaving the broad phase (they touch nothing meanwhile).</summary>
    public int RetiringStatics => retiring.Count;

    /// <summary>Takes a big static body out of play now and out of the world a slice per step: its shapes
    /// stop answering queries and pairing at once (see <see cref="ShapeOwner.Of"/>), and its contacts go now.</summary>
    private void Retire(RigidBody b)
    {
        b.Tag = ShapeOwner.Retired;
        arbiterScratch.Clear();
        foreach (var a in b.Contacts) arbiterScratch.Add(a);
        for (int i = 0; i < arbiterScratch.Count; i++) world.Remove(arbiterScratch[i]);
        arbiterScratch.Clear();
        retiring.Enqueue(b);
    }

    private void DrainRetired()
    {
        int budget = RetireShapesPerStep;
        while (retiring.Count > 0 && budget > 0)
        {
            var b = retiring.Peek();
            var shapes = b.Shapes;
            int n = shapes.Count;
            if (n <= budget)
            {
                world.Remove(b);
                retiring.Dequeue();
                budget -= Math.Max(1, n);
                continue;
            }
            // from the end, so the body's shape list only shrinks at its tail
            retireScratch.Clear();
            for (int i = n - budget; i < n; i++) retireScratch.Add(shapes[i]);
            b.RemoveShapes(retireScratch, MassInertiaUpdateMode.Preserve);
            retireScratch.Clear();
            budget = 0;
        }
    }

    private void ApplyStructure()
    {
        // many static colliders at once (a map scene) with something already moving: let far ones wait
        deferStatics = dirtyColliders.Count > 64;
        structureDirty = false;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            if (!c.registered) continue;
            DetachShapes(c);
            var owner = FindOwner(c.transform);
            if (owner is not null && c.StaticOnly && !owner.isKinematic)
            {
                Log.WarnOnce("mesh-dyn:" + c.GetInstanceID(), $"MeshCollider on '{c.name}' belongs to a dynamic body; it stays static");
                owner = null;
            }
            if (owner is null)
            {
                // a whole town arriving at once joins a batch per step, far pieces first in line
                if (deferStatics && c.isTrigger == false && FarFromMovers(c)) { c.deferred = true; deferredStatics.Add(c); }
                else BuildStatic(c);
            }
            else
            {
                c.body = owner;
                owner.colliders.Add(c);
                MarkDirty(owner);
            }
        }
        dirtyColliders.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirty = false;
            if (rb.registered) RebuildBody(rb);
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyWheels.Count; i++)
        {
            var w = dirtyWheels[i];
            w.dirty = false;
            if (!w.registered) continue;
            var owner = FindOwner(w.transform);
            if (!ReferenceEquals(owner, w.vehicle))
            {
                if (w.vehicle is { } old)
                {
                    old.wheels.Remove(w);
                    if (old.wheels.Count == 0) vehicles.Remove(old);
                }
                w.vehicle = owner;
                if (owner is not null)
                {
                    owner.wheels.Add(w);
                    if (!vehicles.Contains(owner)) vehicles.Add(owner);
                }
                else Log.WarnOnce("wheel-nobody:" + w.GetInstanceID(), $"WheelCollider on '{w.name}' has no Rigidbody above it; it does nothing");
            }
            if (owner is not null) w.UpdateMount(owner);
        }
        dirtyWheels.Clear();
        // a rebuild above may have dirtied more (bodies of re-homed colliders)
        if (dirtyColliders.Count > 0 || dirtyBodies.Count > 0 || dirtyWheels.Count > 0) ApplyStructure();
    }

    private static Rigidbody? FindOwner(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var list = t.gameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.registered) return rb;
        }
        return null;
    }

    /// <summary>Takes the collider's shapes out of the world (static body removed, or the owning body rebuilt).</summary>
    private void DetachShapes(Collider c)
    {
        ForgetShapes(c);
        if (c.staticBody is not null)
        {
            // a town's road or ground mesh holds thousands of proxies; taking them all out at once stalls a frame
            if (c.staticBody.Shapes.Count > RetireAbove) Retire(c.staticBody);
            else world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        if (c.body is { } rb)
        {
            rb.colliders.Remove(c);
            c.body = null;
            if (rb.registered) MarkDirty(rb);
        }
    }

    private void ForgetShapes(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++) byShapeId.Remove(c.shapes[i].ShapeId);
        c.shapes.Clear();
    }

    private void BuildStatic(Collider c)
    {
        var t = c.transform;
        t.GetPositionAndRotation(out var p, out var r);
        var scale = t.lossyScale;
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        // asleep before its shapes join: an awake static body pairs every overlapping piece of a town in the
        // broad phase for a second, and the pair table then shrinks step by step (allocating) as it falls asleep
        world.ForceSleepIsland(b.Island);
        b.Tag = c;
        b.Position = p;
        b.Orientation = r;
        ContactStorage.Reserve(b, moving: false);
        ApplyMaterial(b, c.sharedMaterial);
        shapeScratch.Clear();
        try { c.BuildShapes(shapeScratch, scale, Vector3.Zero, Quaternion.Identity); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' could not build its shape: {e.Message}"); shapeScratch.Clear(); }
        if (shapeScratch.Count > 0) b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            c.shapes.Add(shapeScratch[i]);
            byShapeId[shapeScratch[i].ShapeId] = c;
        }
        shapeScratch.Clear();
        c.staticBody = b;
        StaticJoins++;
        c.lastVersion = t.Version;
        c.lastScale = scale;
        staticColliders.Add(c);
    }

    private static void ApplyMaterial(RigidBody b, PhysicsMaterial? m)
    {
        b.Friction = m is null ? 0.6f : Math.Clamp(m.dynamicFriction, 0f, 10f);
        b.Restitution = m is null ? 0f : Math.Clamp(m.bounciness, 0f, 1f);
    }

    /// <summary>Rebuilds a body's compound shape, centre of mass and inertia from its colliders, keeping its velocity.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        t.GetPositionAndRotation(out var rbPos, out var rbRot);
        var inv = Quaternion.Conjugate(rbRot);
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        PhysicsMaterial? material = null;

        // first pass in the object frame: shapes and the centre of mass they imply
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ForgetShapes(c);
            material ??= c.sharedMaterial;
            BuildInBody(c, rbPos, inv, Vector3.Zero);
            if (c.isTrigger) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                if (c.shapes[s] is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out _, out var com, out var m);
                comSum += (Vector3)com * m;
                massSum += m;
            }
        }
        var comLocal = rb.HasExplicitCenterOfMass ? rb.ExplicitCenterOfMass : massSum > 0f ? comSum / massSum : Vector3.Zero;
        if (comLocal != Vector3.Zero)
        {
            for (int i = 0; i < rb.colliders.Count; i++)
            {
                var c = rb.colliders[i];
                if (c.StaticOnly) { ForgetShapes(c); BuildInBody(c, rbPos, inv, comLocal); continue; }
                for (int s = 0; s < c.shapes.Count; s++)
                    if (c.shapes[s] is ColliderShape cs) cs.Translation -= comLocal;
            }
        }
        rb.comLocal = comLocal;

        // inertia about the centre of mass from the solid shapes, scaled to the body's mass
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        shapeScratch.Clear();
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            for (int s = 0; s < c.shapes.Count; s++)
            {
                shapeScratch.Add(c.shapes[s]);
                if (c.isTrigger || c.shapes[s] is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out var I, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, I);
                shapeMass += m;
            }
        }
        if (shapeScratch.Count > 0) b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        float mass = rb.mass;
        if (shapeMass > 0f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        b.SetMassInertia(inertia, mass, false);
        ApplyMaterial(b, material);

        var v = b.Velocity;
        var w = b.AngularVelocity;
        b.Position = rbPos + Vector3.Transform(comLocal, rbRot);
        b.Orientation = rbRot;
        b.Velocity = v;
        b.AngularVelocity = w;
        rb.currPos = rb.prevPos = rbPos;
        rb.currRot = rb.prevRot = rbRot;
        rb.lastVersion = t.Version;
        for (int i = 0; i < rb.wheels.Count; i++) rb.wheels[i].UpdateMount(rb);
    }

    private void BuildInBody(Collider c, Vector3 rbPos, Quaternion invRbRot, Vector3 com)
    {
        var ct = c.transform;
        ct.GetPositionAndRotation(out var cp, out var cr);
        var framePos = Vector3.Transform(cp - rbPos, invRbRot) - com;
        var frameRot = Quaternion.Normalize(invRbRot * cr);
        shapeScratch.Clear();
        try { c.BuildShapes(shapeScratch, ct.lossyScale, framePos, frameRot); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' could not build its shape: {e.Message}"); shapeScratch.Clear(); }
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            c.shapes.Add(shapeScratch[i]);
            byShapeId[shapeScratch[i].ShapeId] = c;
        }
        shapeScratch.Clear();
    }

    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => ShapeOwner.Of(proxy);

    internal bool TryGetCollider(ulong shapeId, out Collider c) => byShapeId.TryGetValue(shapeId, out c!);
}
