/*
 * Loads the Sandbox map and checks how far the chase camera stands from the bus in two places:
 * close in front of a shophouse, then on open road. Both halves share one host, bus and camera, so
 * the second also shows the view recovering from the first.
 */
using Lintas.Game.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

public class ChaseCameraTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly ITestOutputHelper output;
    public ChaseCameraTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => host.Dispose();

    [Fact]
    public void BusParkedNoseOutFromAShophouse_ChaseViewPullsInFrontOfTheWall_AndBackOutOnTheRoad()
    {
        // The scene must be loaded before the searches below, which look for objects already in
        // it.
        var v = SandboxDrive.Load(host);
        var cam = Platform.Core.Object.FindObjectOfType<VehicleCamera>()!;
        int building = LayerMask.GetMask("Building");
        // a shophouse on the south straight, its front to the road: the bus stands in front of it, nose out
        var wall = Platform.Core.Object.FindObjectsOfType<BoxCollider>()
            .Where(b => b.gameObject.layer == LayerMask.NameToLayer("Building") && b.transform.position.X is > -200f and < -50f && b.transform.position.Z < -205f)
            .OrderBy(b => b.transform.position.Z).Last();
        // Centre plus half the depth gives the front face only for an unrotated, unscaled box
        // centred on its transform.
        float face = wall.transform.position.Z + wall.size.Z * 0.5f;
        // Heading 0 points the bus along +Z, away from the wall, so a camera trailing at full
        // distance would end up in the building.
        SandboxDrive.Place(host, v, new Vector3(wall.transform.position.X, 0f, face + 7.5f), 0f, 0f, onRoad: false);
        host.Advance(2f);

        var p = cam.transform.position;
        output.WriteLine($"wall face at z {face:F1}, bus at {v.transform.position}, camera at {p}");
        Assert.False(Physics.CheckSphere(p, 0.2f, building, QueryTriggerInteraction.Ignore), $"the camera at {p} stands inside a building");
        Assert.InRange(p.Z, face, v.transform.position.Z);
        Assert.False(Physics.Linecast(p, v.transform.position + Vector3.UnitY * 2f, building, QueryTriggerInteraction.Ignore), "a wall stands between the camera and the bus");

        // out on the open road the view goes back to its full distance
        SandboxDrive.Place(host, v, new Vector3(-240f, 0f, -198.2f), 90f);
        host.Advance(3f);
        // At heading 90 the bus faces +X, so a camera behind it has the smaller X and this is
        // positive.
        float behind = v.transform.position.X - cam.transform.position.X;
        Assert.InRange(behind, cam.Current!.distance - 2f, cam.Current.distance + 4f);
    }
}
