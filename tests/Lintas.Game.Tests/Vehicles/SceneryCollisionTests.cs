/*
 * Drives the bus at a roadside post in the Sandbox and checks that it ends up short of it. Posts
 * are recognised by the footprint of their box collider, and the loop looks for one with a clear
 * run-up. Only the first suitable post is driven at; if none qualifies the test fails instead of
 * passing without a drive.
 */
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

public class SceneryCollisionTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly ITestOutputHelper output;
    public SceneryCollisionTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => host.Dispose();

    /// <summary>The bus driven at a palm trunk or a lamp post of the Sandbox roadside stops against it instead of passing through.</summary>
    [Theory]
    [InlineData("palm", 0.36f)]
    [InlineData("lamp post", 0.18f)]
    public void FactoryBus_DrivenAtATrunkOrPost_IsStoppedByIt(string what, float width)
    {
        var v = SandboxDrive.Load(host);
        var building = LayerMask.NameToLayer("Building");
        // Width and depth must both match within 1 cm, which tells a 0.36 m trunk from a 0.18 m
        // post.
        var posts = Platform.Core.Object.FindObjectsOfType<BoxCollider>()
            .Where(b => b.gameObject.layer == building && MathF.Abs(b.size.X - width) < 0.01f && MathF.Abs(b.size.Z - width) < 0.01f).ToList();
        Assert.NotEmpty(posts);
        // drive along the row at the last one of it: nothing else stands in the 16 m before it
        static Vector3 Flat(Vector3 a) => new(a.X, 0f, a.Z);
        foreach (var post in posts)
        {
            var p = Flat(post.transform.position);
            var nearest = posts.Where(o => o != post).MinBy(o => Vector3.Distance(Flat(o.transform.position), p));
            // With a single post there is no neighbour to give a direction.
            if (nearest is null) continue;
            // Points from this post to its nearest neighbour; the bus comes from the opposite
            // side, where the row should be empty.
            var dir = Vector3.Normalize(Flat(nearest.transform.position) - p);
            // A negative dot product means the other post lies on the approach side; within 20 m
            // it could stop the bus first.
            if (posts.Any(o => o != post && Vector3.Dot(Flat(o.transform.position) - p, dir) < 0f && Vector3.Distance(Flat(o.transform.position), p) < 20f)) continue;
            var start = p - dir * 16f;
            // The sphere spans heights 0 to 4 m around the start, so the bus is not placed inside
            // a building.
            if (Physics.CheckSphere(new Vector3(start.X, 2f, start.Z), 2f, 1 << building, QueryTriggerInteraction.Ignore)) continue;
            // Atan2 takes X first because heading 0 is +Z: a direction of +X gives 90 degrees.
            float heading = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            SandboxDrive.Place(host, v, start, heading, 0f, onRoad: false);
            host.Step(10);
            host.Input.Press(KeyCode.W);
            host.Advance(8f);
            host.Input.Release(KeyCode.W);
            // Signed distance along the approach: -16 at the start, 0 at the post, positive beyond
            // it.
            float along = Vector3.Dot(Flat(v.transform.position) - p, dir);
            output.WriteLine($"{what} at {post.transform.position}: bus centre {along:F1} m along the line past it, {v.speed:F1} km/h");
            // The limit applies to the bus's own position, which must stay over 4 m short because
            // its front reaches the post first.
            Assert.True(along < -4f, $"the bus went through the {what} at {post.transform.position} (centre {along:F1} m past it)");
            return;
        }
        Assert.Fail($"no {what} with open ground before it");
    }
}
