/*
 * Tests ray, shape-cast and overlap queries on small static scenes. Many tests share the lane that
 * Lane builds, so their expected distances follow from its sizes and positions. The rest build
 * their own scene for own-body filtering, late transform sync and mesh edges. The lane is built
 * inside a host's Build, before the first query.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;
using P = Lintas.Platform.Physics.Physics;

namespace Lintas.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 5, a solid box at 10 (layer 8), a solid box at 20 (layer 9).</summary>
    private static void Lane()
    {
        // The boxes are 1 deep, so their front faces are at Z 4.5, 9.5 and 19.5. The trigger stays
        // on layer 0.
        Make.Box("trigger", new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: true);
        Make.Box("near", new Vector3(0, 0, 10), new Vector3(2, 2, 1), layer: 8);
        Make.Box("far", new Vector3(0, 0, 20), new Vector3(2, 2, 1), layer: 9);
    }

    /// <summary>
    /// Collide and Ignore decide by themselves; UseGlobal follows queriesHitTriggers, so the last
    /// two cases differ only in that setting.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "near")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "near")]
    public void Raycast_TriggerInteraction_DecidesWhetherTriggersAreHit(QueryTriggerInteraction q, bool globalHitsTriggers, string expected)
    {
        using var host = new TestHost();
        host.Build(Lane);
        P.queriesHitTriggers = globalHitsTriggers;

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, P.AllLayers, q));
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        // The ray runs along +Z from the origin, so the hit's Z equals its distance.
        Assert.Equal(hit.point.Z, hit.distance, 3);
    }

    /// <summary>
    /// The mask has one bit per layer: 1 &lt;&lt; 8 picks layer 8 alone and so passes over the
    /// trigger on layer 0. Nothing is on layer 10.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, "near")]
    [InlineData(1 << 9, "far")]
    [InlineData(1 << 10, null)]
    public void Raycast_LayerMask_SelectsLayers(int mask, string? expected)
    {
        using var host = new TestHost();
        host.Build(Lane);
        bool found = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);
        Assert.Equal(expected is not null, found);
        if (found) Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void Raycast_MaxDistanceAndAll_ReportHitsInOrder()
    {
        using var host = new TestHost();
        host.Build(Lane);
        // With the trigger ignored the first face is at 9.5, just beyond the limit of 9.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, P.AllLayers, QueryTriggerInteraction.Ignore));
        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ * 3f, 100f);
        Assert.Equal(new[] { "trigger", "near", "far" }, all.Select(h => h.collider!.name));
        // Room for two of the three hits: the count stops at the buffer's length and the nearest
        // two are kept.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal("near", buffer[1].collider!.name);
        // The line ends at 12, beyond the near box's face at 9.5 and short of the far one.
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 12), out var line, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", line.collider!.name);
    }

    [Fact]
    public void Raycast_OwnBodyFilter_SkipsTheBodyTheRayPassesThrough()
    {
        using var host = new TestHost();
        var car = host.Build(() =>
        {
            Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var root = new GameObject("car");
            root.transform.position = new Vector3(0, 1, 0);
            var roof = new GameObject("roof");
            roof.transform.SetParent(root.transform, false);
            roof.transform.localPosition = new Vector3(0, 0.5f, 0);
            roof.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 2);
            root.AddComponent<BoxCollider>();
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            return rb;
        });

        var from = new Vector3(0, 3, 0);
        Assert.True(P.Raycast(from, -Vector3.UnitY, out var plain));
        Assert.Equal("roof", plain.collider!.name);
        // The collider is the roof child, but the hit's body and transform are those of the root
        // that carries the Rigidbody.
        Assert.Same(car, plain.rigidbody);
        Assert.Same(car.transform, plain.transform);
        Assert.True(P.Raycast(from, -Vector3.UnitY, out var filtered, 10f, P.AllLayers, QueryTriggerInteraction.UseGlobal, car));
        Assert.Equal("ground", filtered.collider!.name);
        // The ray starts at 3 and the ground's top is at -0.5 + 0.5 = 0. Both the roof and the
        // root box lie on the way and are skipped.
        Assert.Equal(3f, filtered.distance, 3);
        // a ray that starts inside a shape does not report that shape
        Assert.True(P.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out var inside));
        Assert.Equal("ground", inside.collider!.name);
    }

    [Fact]
    public void ShapeQueries_FindWhatTheyTouch()
    {
        using var host = new TestHost();
        host.Build(Lane);

        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var sphere, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", sphere.collider!.name);
        // Distance is the travel of the sphere's centre: 9.5 - 0.5 = 9. The point is the contact
        // on the face, at 9.5.
        Assert.Equal(9.0f, sphere.distance, 2);
        Assert.Equal(9.5f, sphere.point.Z, 2);
        Assert.Equal(-1f, sphere.normal.Z, 3);
        // The mask leaves out layer 8, so the cast passes through the near box standing in its
        // path.
        Assert.True(P.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out var box, Quaternion.Identity, 100f, 1 << 9));
        Assert.Equal("far", box.collider!.name);

        // The sphere reaches back to 11 - 0.6 = 10.4, just inside the near box, which ends at
        // 10.5. The next one reaches only 11.6 and touches nothing.
        Assert.Equal(new[] { "near" }, P.OverlapSphere(new Vector3(0, 0, 11), 0.6f).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 12), 0.4f));
        // The vector holds half extents, so the box covers Z 4.9 to 10.1. Sorting by name makes
        // the check independent of the order of the results.
        Assert.Equal(new[] { "trigger", "near" }, P.OverlapBox(new Vector3(0, 0, 7.5f), new Vector3(1, 1, 2.6f)).Select(c => c.name).OrderByDescending(n => n));
        // The sphere's lowest point is at 0.9, under the box's top at 1.
        Assert.True(P.CheckSphere(new Vector3(0, 1.2f, 10), 0.3f));
        var bounds = P.OverlapSphere(new Vector3(0, 0, 20), 0.1f)[0].bounds;
        Assert.Equal(20f, bounds.center.Z, 2);
        Assert.Equal(2f, bounds.size.X, 1);
        Assert.False(P.CheckSphere(new Vector3(0, 0, 5), 0.3f, P.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Raycast_MovedStaticCollider_IsFoundAfterSync()
    {
        using var host = new TestHost();
        var box = host.Build(() => Make.Box("box", new Vector3(0, 0, 5), Vector3.One));
        host.Step(3);
        box.transform.position = new Vector3(0, 0, 50);
        // A moved transform alone does not move the static shape: the ray still hits the old face
        // at 5 - 0.5 = 4.5 until SyncTransforms runs.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var stale));
        Assert.Equal(4.5f, stale.distance, 3);
        P.SyncTransforms();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var fresh));
        Assert.Equal(49.5f, fresh.distance, 3);
    }

    [Fact]
    public void Raycast_ThroughSharedMeshEdge_StillHitsTheSurface()
    {
        using var host = new TestHost();
        host.Build(() =>
        {
            var road = new GameObject("road").AddComponent<MeshCollider>();
            // two triangles sharing the diagonal (0,0,0)-(2,0,2), wound opposite ways on purpose; any mesh-like object works
            road.sharedMesh = new MeshLike([new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)], [0, 1, 2, 0, 2, 3]);
            Assert.Equal(2, road.triangleCount);
        });
        // The first two points lie exactly above the shared diagonal, where X equals Z; the third
        // is inside one triangle.
        foreach (var p in new[] { new Vector3(1, 1, 1), new Vector3(0.5f, 1, 0.5f), new Vector3(1.5f, 1, 0.2f) })
        {
            Assert.True(P.Raycast(p, -Vector3.UnitY, out var hit, 5f), $"missed at {p}");
            // The normal faces the side the ray comes from, whatever the corner order: for the
            // first triangle (2,0,0) × (2,0,2) points to -Y.
            Assert.Equal(Vector3.UnitY, hit.normal);
            Assert.Equal(1f, hit.distance, 3);
        }
    }

    private sealed record MeshLike(Vector3[] vertices, int[] triangles);

    [Fact]
    public void Queries_BadInput_LogAndFindNothing()
    {
        using var host = new TestHost();
        host.Build(Lane);
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(P.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
        Assert.Equal(0, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, null!));
        // One warning for each bad call: NaN origin, zero direction, negative radius and null
        // buffer.
        Assert.Equal(4, host.Warnings.Count());
    }
}
