/*
 * Answers ray, swept-sphere, swept-box and overlap queries against Jitter's dynamic tree and turns
 * the results into colliders and RaycastHit values. A public cast checks its input, calls
 * SyncPending so that newly added objects are found, stores its filter settings through SetQuery
 * and then casts, while the tree calls back into Accept. The list queries gather raw candidates
 * and call Accept themselves. Filter fields, the candidates list and the two scratch lists are
 * shared, so one query must finish before another starts, and a returned list is overwritten by
 * the next query of its kind. InitQueries must run before the first cast.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Query filters read these fields; the world is single-threaded, so one set suffices.
    private int qMask;
    private bool qTriggers;
    private RigidBody? qIgnore;
    /// <summary>
    /// Set by Accept as a side effect and read by RayCore after a miss; it must be false before a
    /// ray starts, or a miss triggers two pointless extra casts.
    /// </summary>
    private bool qSawTriangle;
    /// <summary>
    /// The four delegates are created once and kept, so a cast does not allocate a new delegate for
    /// its filters.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private readonly List<RaycastHit> hitScratch = new(16);
    private readonly List<Collider> overlapScratch = new(16);
    private static readonly Comparison<RaycastHit> byDistance = (a, b) => a.distance.CompareTo(b.distance);
    private static readonly IComparer<RaycastHit> byDistanceComparer = Comparer<RaycastHit>.Create(byDistance);

    /// <summary>Distance a ray is moved sideways to try again after it slipped through a shared mesh edge.</summary>
    private const float EdgeRetryOffset = 1e-3f;

    /// <summary>
    /// Called from the constructor; the filter delegates stay null until it has run.
    /// </summary>
    private void InitQueries()
    {
        rayPre = Accept;
        rayPost = r => r.Normal.LengthSquared() > 0f; // a ray that starts inside a shape does not report it
        sweepPre = Accept;
        sweepPost = r => r.Lambda > 0f; // shapes overlapping at the start are not hits
    }

    /// <summary>
    /// Decides from the q fields whether a shape takes part. It serves as the pre-filter of rays
    /// and sweeps and is called by hand in the list queries, so a rule added here reaches both. A
    /// mask of 0 rejects everything.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c is null || !c.registered) return false;
        if ((qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !qTriggers) return false;
        if (qIgnore is not null && ReferenceEquals(((RigidBodyShape)proxy).RigidBody, qIgnore)) return false;
        // Comes after the other tests, so a triangle the query would ignore anyway does not cause
        // a retry.
        if (proxy is MeshTriangleShape) qSawTriangle = true;
        return true;
    }

    /// <summary>
    /// Must come after SyncPending and right before the cast, because the fields hold the settings
    /// of one query. UseGlobal is resolved here against QueriesHitTriggers, and a null ignore body
    /// switches that test off.
    /// </summary>
    private void SetQuery(int mask, QueryTriggerInteraction q, Rigidbody? ignore)
    {
        qMask = mask;
        qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        qIgnore = ignore?.body;
        qSawTriangle = false;
    }

    /// <summary>
    /// Returns the direction at unit length, which is what lets callers read the cast's lambda as a
    /// distance: (0, 0, 5) becomes (0, 0, 1). An infinite maxDistance is accepted, NaN is refused
    /// with a warning, and a negative one gives no hit without a log line.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, string what, out Vector3 dir)
    {
        dir = default;
        if (!Vector3.AllFinite(origin) || !Vector3.AllFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.WarnOnce("q-nan:" + what, $"Physics.{what}: non-finite origin, direction or distance; no hit");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-9f) { Log.WarnOnce("q-zero:" + what, $"Physics.{what}: zero direction; no hit"); return false; }
        if (maxDistance < 0f) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>Nearest ray hit; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q, Rigidbody? ignoreBody)
    {
        hit = default;
        if (disposed || !ValidRay(origin, direction, maxDistance, "Raycast", out var dir)) return false;
        SyncPending();
        SetQuery(layerMask, q, ignoreBody);
        return RayCore(origin, dir, maxDistance, out hit);
    }

    /// <summary>A wheel's suspension ray: own body excluded, no triggers, the wheel layer's collision row as mask.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 dir, float length, RigidBody self, int layer, out RaycastHit hit)
    {
        // Fills the filter fields directly, since the body to ignore is already a Jitter body.
        // ValidRay and SyncPending are skipped here, so the caller must pass finite values and a
        // unit direction, and pending objects are not joined.
        qMask = CollisionMask(layer);
        qTriggers = false;
        qIgnore = self;
        qSawTriangle = false;
        return RayCore(origin, dir, length, out hit);
    }

    private bool RayCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (CastOnce(origin, dir, maxDistance, out hit)) return true;
        // Without an accepted triangle on the way there is no shared edge to slip through, so an
        // ordinary miss costs one cast.
        if (!qSawTriangle) return false;
        // a ray exactly through a shared mesh edge misses both triangles: nudge it off the edge
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        // The helper axis switches to X for steep rays because the cross product of near-parallel
        // vectors has almost no length to normalise. For a ray straight down, (0, -1, 0), side
        // becomes (0, 0, 1) and other becomes (-1, 0, 0).
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(dir, side);
        // The two retries move along perpendicular diagonals, about 1.4 mm each, so an edge
        // running along one diagonal is still left by the other. The reported point lies on the
        // shifted ray.
        if (CastOnce(origin + (side + other) * EdgeRetryOffset, dir, maxDistance, out hit)) return true;
        return CastOnce(origin + (side - other) * EdgeRetryOffset, dir, maxDistance, out hit);
    }

    private bool CastOnce(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // From 1e30 upwards, infinity included, the overload without a length limit is used, so no
        // huge number enters the tree's arithmetic.
        bool found = maxDistance >= 1e30f
            ? world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is null) return false;
        hit.collider = ShapeOwner.Of(proxy);
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        // Stays -1 for shapes that are not mesh triangles; 0 is a possible index, so it cannot
        // mean "none".
        hit.triangleIndex = proxy is MeshTriangleShape t ? t.Index : -1;
        return hit.collider is not null;
    }

    /// <summary>Every hit along the ray, nearest first, into the world's scratch list.</summary>
    internal List<RaycastHit> RaycastAllCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared before the checks, so a refused query returns an empty list and not the hits of
        // the previous one.
        hitScratch.Clear();
        if (disposed || !ValidRay(origin, direction, maxDistance, "RaycastAll", out var dir)) return hitScratch;
        SyncPending();
        SetQuery(layerMask, q, null);
        candidates.Clear();
        JVector o = origin, d = dir;
        world.DynamicTree.Query(candidates, o, d);
        // The tree query takes neither a filter nor a maximum distance, so the loop applies
        // Accept, the exact shape test and the range itself. The zero-normal test matches rayPost:
        // a shape the ray starts in is left out.
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var n, out var lambda)) continue;
            if (lambda < 0f || lambda > maxDistance || n.LengthSquared() == 0f) continue;
            hitScratch.Add(new RaycastHit
            {
                collider = ShapeOwner.Of(proxy), distance = lambda, point = origin + dir * lambda, normal = n,
                triangleIndex = proxy is MeshTriangleShape t ? t.Index : -1,
            });
        }
        // List.Sort is not stable, so hits at equal distance may come out in either order.
        hitScratch.Sort(byDistanceComparer);
        return hitScratch;
    }

    /// <summary>Sweeps a sphere; the hit point lies on the surface that was hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed || !ValidRay(origin, direction, maxDistance, "SphereCast", out var dir)) return false;
        // Written as a negated comparison so that NaN is refused too, since NaN > 0 is false.
        if (!(radius > 0f) || !float.IsFinite(radius)) { Log.WarnOnce("q-radius", $"Physics.SphereCast: radius {radius} must be positive"); return false; }
        SyncPending();
        SetQuery(layerMask, q, null);
        JVector o = origin, d = dir;
        bool found = maxDistance >= 1e30f
            ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return FillSweep(found, proxy, pB, n, lambda, out hit);
    }

    /// <summary>Sweeps a box (half extents, orientation).</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed || !ValidRay(center, direction, maxDistance, "BoxCast", out var dir)) return false;
        // Adding the four components tests them together: one NaN or infinity makes the sum
        // non-finite.
        if (!Vector3.AllFinite(halfExtents) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
        {
            Log.WarnOnce("q-box", "Physics.BoxCast: non-finite extents or orientation; no hit");
            return false;
        }
        SyncPending();
        SetQuery(layerMask, q, null);
        JVector he = Collider.Abs(halfExtents), o = center, d = dir;
        JQuaternion ori = Quaternion.Normalize(orientation);
        bool found = maxDistance >= 1e30f
            ? world.DynamicTree.SweepCastBox(he, ori, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : world.DynamicTree.SweepCastBox(he, ori, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return FillSweep(found, proxy, pB, n, lambda, out hit);
    }

    /// <summary>
    /// Shared end of both sweeps. pointB is the contact on the shape that was hit, not on the swept
    /// one, and lambda is a distance because the sweep direction has unit length.
    /// </summary>
    private static bool FillSweep(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is null) return false;
        var c = ShapeOwner.Of(proxy);
        if (c is null) return false;
        var n = (Vector3)normal;
        float len = n.Length();
        hit.collider = c;
        hit.point = pointB;
        // Flipped and scaled to unit length: a sweep normal of (0, -2, 0) is reported as (0, 1,
        // 0). A normal too short to divide by becomes zero instead of NaN.
        hit.normal = len > 1e-9f ? -n / len : Vector3.Zero; // the sweep normal points into the surface
        hit.distance = lambda;
        hit.triangleIndex = proxy is MeshTriangleShape t ? t.Index : -1;
        return true;
    }

    /// <summary>Colliders overlapping a sphere, each once, into the world's scratch list.</summary>
    internal List<Collider> OverlapSphereCore(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, bool firstOnly)
    {
        overlapScratch.Clear();
        if (disposed) return overlapScratch;
        if (!Vector3.AllFinite(position) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.WarnOnce("q-sphere", $"Physics.OverlapSphere: bad position or radius {radius}; nothing found");
            return overlapScratch;
        }
        // A zero radius is allowed and tested as a tiny sphere, so the narrow phase has a volume
        // to work with; the search box keeps the given radius.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        OverlapCore(ref sphere, box, position, Quaternion.Identity, layerMask, q, firstOnly);
        return overlapScratch;
    }

    internal List<Collider> OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        overlapScratch.Clear();
        if (disposed) return overlapScratch;
        if (!Vector3.AllFinite(center) || !Vector3.AllFinite(halfExtents) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
        {
            Log.WarnOnce("q-obox", "Physics.OverlapBox: non-finite input; nothing found");
            return overlapScratch;
        }
        var he = Vector3.Max(Collider.Abs(halfExtents), new Vector3(1e-4f));
        var rot = Quaternion.Normalize(orientation);
        var boxShape = SupportPrimitives.CreateBox(he);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // Half size of the world-aligned box around the rotated one. The matrix rows are the
        // rotated local axes, so world X adds up the first column, and likewise for Y and Z. Half
        // extents (1, 2, 3) turned 90 degrees about Y give (3, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        OverlapCore(ref boxShape, new JBoundingBox(center - ext, center + ext), center, rot, layerMask, q, false);
        return overlapScratch;
    }

    /// <summary>
    /// Finds candidates by bounding box, then confirms them with an exact test at the body's pose.
    /// The caller must have cleared overlapScratch and built a box that encloses the support shape,
    /// since anything outside the box is not looked at.
    /// </summary>
    private void OverlapCore<T>(ref T support, JBoundingBox box, Vector3 position, Quaternion rotation, int layerMask, QueryTriggerInteraction q, bool firstOnly)
        where T : struct, ISupportMappable
    {
        SyncPending();
        SetQuery(layerMask, q, null);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        JQuaternion ori = rotation;
        JVector pos = position;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } b) continue;
            // Cannot be null here, because Accept has already refused shapes without an owner.
            var c = ShapeOwner.Of(proxy)!;
            // A collider can own many shapes, such as mesh triangles. Checking before the exact
            // test saves that work once one of them has matched.
            if (overlapScratch.Contains(c)) continue;
            ref var d = ref b.Data;
            if (!NarrowPhase.Overlap(support, shape, ori, d.Orientation, pos, d.Position)) continue;
            overlapScratch.Add(c);
            if (firstOnly) return;
        }
    }

    /// <summary>
    /// Sorts the first count entries, nearest first; the rest of the array is left alone, so a
    /// partly filled buffer can be passed.
    /// </summary>
    internal static void SortHits(RaycastHit[] hits, int count) => Array.Sort(hits, 0, count, byDistanceComparer);
}
