/*
 * Checks that the chase camera keeps out of buildings and keeps the bus in sight, once with the
 * bus parked close in front of a shophouse and once while it drives under a town gate. Both tests
 * find the obstacle in the loaded scene, place the bus relative to it, let the host run so that
 * physics and camera settle, and then probe the camera position with physics queries against the
 * Building layer. Distances are measured from the scene's own objects, but the slab of the gate's
 * banner is given as fixed numbers.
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
        var v = SandboxDrive.Load(host);
        var cam = Platform.Core.Object.FindObjectOfType<VehicleCamera>()!;
        int building = LayerMask.GetMask("Building");
        // a shophouse on the south straight, its front to the road: the bus stands in front of it, nose out
        var wall = Platform.Core.Object.FindObjectsOfType<BoxCollider>()
            .Where(b => b.gameObject.layer == LayerMask.NameToLayer("Building") && b.transform.position.X is > -200f and < -50f && b.transform.position.Z < -205f)
            .OrderBy(b => b.transform.position.Z).Last();
        // The wall's front on the +Z side, which is where the road lies. This takes the box as
        // unrotated, unscaled and centred on its transform.
        float face = wall.transform.position.Z + wall.size.Z * 0.5f;
        // Heading 0 faces +Z, so the bus's tail points at the wall 7.5 m behind its position. The
        // ground here need not be road, hence onRoad: false.
        SandboxDrive.Place(host, v, new Vector3(wall.transform.position.X, 0f, face + 7.5f), 0f, 0f, onRoad: false);
        host.Advance(2f);

        var p = cam.transform.position;
        output.WriteLine($"wall face at z {face:F1}, bus at {v.transform.position}, camera at {p}");
        Assert.False(Physics.CheckSphere(p, 0.2f, building, QueryTriggerInteraction.Ignore), $"the camera at {p} stands inside a building");
        // Between the wall's face and the bus: the camera is still behind the bus, but in front of
        // the wall.
        Assert.InRange(p.Z, face, v.transform.position.Z);
        Assert.False(Physics.Linecast(p, v.transform.position + Vector3.UnitY * 2f, building, QueryTriggerInteraction.Ignore), "a wall stands between the camera and the bus");

        // out on the open road the view goes back to its full distance
        SandboxDrive.Place(host, v, new Vector3(-240f, 0f, -198.2f), 90f);
        host.Advance(3f);
        // Heading 90 faces +X, so the distance behind the bus is a plain difference in X.
        float behind = v.transform.position.X - cam.transform.position.X;
        Assert.InRange(behind, cam.Current!.distance - 2f, cam.Current.distance + 4f);
    }

    /// <summary>The double-decker driven through Jakarta's welcome gate: it passes under, and the chase views stay out of the banner.</summary>
    [Fact]
    public void DrivingUnderTheTownGate_TheDoubleDeckerClearsIt_AndTheChaseViewsNeverEnterTheBanner()
    {
        SaveManager.IsSDD = true;
        Lintas.Game.Content.GameScenes.RegisterAll();
        Platform.Scenes.SceneManager.LoadScene(Lintas.Game.Content.Scenes.EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && Platform.Scenes.SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 30f));
        // The ray and line tests below only hit colliders that have joined the physics.
        Assert.True(host.StepUntil(() => PhysicsWorld.Current.PendingStatics == 0, 10f));
        var v = BusElementAssistant.Vehicle!;
        var cam = BusElementAssistant._Instance!.cam!;
        var signs = Platform.Core.Object.FindObjectsOfType<Platform.Rendering.MeshRenderer>()
            .Where(r => r.gameObject.name == "Sign SELAMAT DATANG DI JAKARTA").Select(r => r.transform).ToList();
        Assert.Equal(2, signs.Count);
        // The two signs share a name, so the gate's middle is taken halfway between them; the
        // direction of travel comes from the first.
        var centre = (signs[0].position + signs[1].position) * 0.5f;
        var fwd = signs[0].forward;
        var side = Vector3.Cross(Vector3.UnitY, fwd);
        int building = LayerMask.GetMask("Building");

        // the beam is solid to the camera and clears the tallest bus (statics join the physics near a body)
        BusElementAssistant.SpawnBus(centre - fwd * 40f + side * 2f + Vector3.UnitY * 0.3f, Quaternion.LookRotation(fwd, Vector3.UnitY));
        host.Advance(1f);
        // The ray starts 0.5 m above the gate's base point and goes straight up, so its first hit
        // is the underside of whatever spans the road.
        Assert.True(Physics.Raycast(centre + Vector3.UnitY * 0.5f, Vector3.UnitY, out var beam, 10f, cam.obstructionMask, QueryTriggerInteraction.Ignore), "nothing solid over the road at the gate");
        float clearance = beam.point.Y - centre.Y;
        // Height of the bus's highest box collider above its own position, to be compared with the
        // clearance above centre.
        float roof = v.GetComponents<BoxCollider>().Max(b => b.bounds.max.Y) - v.transform.position.Y;
        output.WriteLine($"gate clearance {clearance:F2} m, double-decker roof {roof:F2} m");
        Assert.True(roof < clearance - 0.4f, $"roof {roof:F2} m under a {clearance:F2} m gate");

        foreach (int view in new[] { 0, 2 })
        {
            cam.SwitchTo(view);
            // Puts the bus back 40 m before the gate, so each view sees the same approach.
            BusElementAssistant.SpawnBus(centre - fwd * 40f + side * 2f + Vector3.UnitY * 0.3f, Quaternion.LookRotation(fwd, Vector3.UnitY));
            host.Advance(2f);
            host.Input.Press(Platform.Input.KeyCode.W);
            float worst = float.MaxValue;
            Vector3 worstAt = default;
            bool blocked = false;
            // The condition also does the measuring: it runs as the host steps and keeps the worst
            // value until the bus is 32 m past, when the trailing camera should have gone through
            // too.
            Assert.True(host.StepUntil(() =>
            {
                float past = Vector3.Dot(v.transform.position - centre, fwd);
                if (past > 0f)
                {
                    // inside is positive only when the camera is within all three limits. At 3 m
                    // along the road and 6 m up it is min(-1.8, 1.1, 1.3) = -1.8, so 1.8 m clear;
                    // at 0.2 m along it is 1.0, and worst becomes -1.0 and fails.
                    var c = cam.transform.position - centre;
                    // how deep the camera stands in the beam's slab: along the road, in height, across
                    float inside = MathF.Min(1.2f - MathF.Abs(Vector3.Dot(c, fwd)), MathF.Min(c.Y - 4.9f, 7.3f - c.Y));
                    if (MathF.Abs(Vector3.Dot(c, side)) < 10f && -inside < worst) { worst = -inside; worstAt = cam.transform.position; }
                    // Or-ed in, so a single blocked frame fails the view even if the sight line
                    // clears later.
                    blocked |= Physics.Linecast(cam.transform.position, v.transform.position + Vector3.UnitY * 2.4f, building, QueryTriggerInteraction.Ignore);
                }
                return past > 32f;
            }, 20f), $"the bus stopped at {Vector3.Dot(v.transform.position - centre, fwd):F1} m from the gate at {v.speed:F0} km/h");
            host.Input.Release(Platform.Input.KeyCode.W);
            output.WriteLine($"view {view}: the camera came within {worst:F2} m of the banner's slab (at {worstAt})");
            Assert.True(worst > 0f, $"view {view}: the camera stood in the banner at {worstAt}");
            Assert.False(blocked, $"view {view}: the banner stood between the camera and the bus");
        }
    }
}
