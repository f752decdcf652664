using Lintas.Game.Content;
using Lintas.Game.Content.Models;
using Lintas.Desktop.Rendering;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.World;

/// <summary>
/// What casts the sun's shadows, on Jakarta's streets at half past three with the bus in the chase view: the map's
/// casters are picked by the sun's own box, so a minibus parked just off the screen shadows the road on it, one far
/// away casts nothing, the map holds still on the road as the bus drives, and below high quality there is no map at
/// all while the soft patches under things stay.
/// </summary>
public class SunShadowCasterTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly ITestOutputHelper output;

    public SunShadowCasterTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        SkyStart.Hours = null;
        host.Dispose();
    }

    private BusElementAssistant DriveIntoJakarta(int quality)
    {
        SaveManager.Quality = quality;
        SkyStart.Hours = 15.5f;
        _ = RenderSystem.Current;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { vehicle: not null } && SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 30f), "the bus stands in Jakarta");
        Assert.True(host.StepUntil(() => PhysicsWorld.Current.PendingStatics == 0, 10f));
        host.Advance(1f);
        return BusElementAssistant._Instance!;
    }

    private static RenderFrame Frame => RenderSystem.Current.Frame;

    private static IEnumerable<DrawItem> Casters()
    {
        var f = Frame;
        for (int i = 0; i < f.ShadowCasterCount; i++) yield return f.Items[f.ShadowCasterStart + i];
    }

    private static IEnumerable<DrawItem> OnScreen(CameraPass pass)
    {
        var f = Frame;
        for (int i = 0; i < pass.OpaqueCount; i++) yield return f.Items[pass.OpaqueStart + i];
        for (int i = 0; i < pass.TransparentCount; i++) yield return f.Items[pass.TransparentStart + i];
    }

    private static Mesh? MeshOf(MeshRenderer r) => r.GetComponent<MeshFilter>()!.sharedMesh;

    private static bool Casts(MeshRenderer r) => Casters().Any(c => ReferenceEquals(c.Mesh, MeshOf(r)) && c.Model == r.transform.localToWorldMatrix);

    [Fact]
    public void AMinibusJustOffTheScreen_ShadowsTheRoadOnIt_OneFarAwayCastsNothing_NeitherIsDrawnOnScreen()
    {
        var bus = DriveIntoJakarta(2);
        var frame = Frame;
        Assert.True(frame.SunShadowPass >= 0, "high quality at 15:30 draws the sun's shadow map");
        var pass = frame.GetPass(frame.SunShadowPass);
        Assert.Same(bus.cam!.Camera, pass.Camera);
        var view = Frustum.FromCamera(pass.Position, pass.Rotation, pass.FieldOfView, pass.Aspect, pass.NearClip, pass.FarClip);
        var sun = Vector3.Normalize(frame.Sun.Direction);
        Assert.InRange(-sun.Y, 0.4f, 0.8f); // the afternoon sun, shadows about one and a half times as long as things are tall

        // walk from the road ahead of the bus towards the sun until the ground leaves the view: park the minibus beyond
        // that edge, where none of it is on screen but the shadow of its roof falls back across the edge
        var toSun = Vector3.Normalize(new Vector3(-sun.X, 0f, -sun.Z));
        var heading = Quaternion.LookRotation(Vector3.Cross(Vector3.UnitY, toSun), Vector3.UnitY);
        var ahead = bus.vehicle!.transform.position + bus.vehicle.transform.forward * 12f;
        int notGround = LayerMask.GetMask("Player", "Vehicle");
        Assert.True(Physics.Raycast(ahead + Vector3.UnitY * 5f, -Vector3.UnitY, out var ground, 20f, ~notGround, QueryTriggerInteraction.Ignore), "the road ahead of the bus");
        var edge = ground.point;
        for (int i = 0; i < 400 && view.Contains(edge + toSun * 0.25f + Vector3.UnitY * 0.05f); i++) edge += toSun * 0.25f;

        var near = ModelSpawner.Spawn(CarModels.Create(CarKind.Angkot, 3));
        var body = near.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Bounds bounds = default;
        Vector3 shadowTip = default;
        bool found = false;
        for (float s = 0.5f; s < 6f && !found; s += 0.25f)
        {
            near.transform.SetPositionAndRotation(edge + toSun * s, heading);
            bounds = body.bounds;
            // the roof's edge away from the sun, followed down the rays to the road
            var roof = new Vector3(bounds.center.X, bounds.max.Y, bounds.center.Z) - toSun * Reach(bounds, toSun);
            shadowTip = roof + sun * ((roof.Y - edge.Y) / -sun.Y);
            found = !view.Intersects(bounds) && view.Contains(shadowTip + Vector3.UnitY * 0.05f);
        }
        output.WriteLine($"camera {pass.Position}, road edge {edge}, minibus {bounds}, its shadow reaches {shadowTip}");
        Assert.True(found, "a place off the screen whose shadow falls on it");
        Assert.True(frame.SunShadow.Overlaps(bounds, 0f), "the minibus stands inside the sun's box");

        var far = ModelSpawner.Spawn(CarModels.Create(CarKind.Angkot, 4));
        far.transform.SetPositionAndRotation(edge + toSun * 120f, heading);
        var farBody = far.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        // the minimap looks down on everything near the bus and would rightly see the minibus
        foreach (var map in Object.FindObjectsOfType<MinimapCamera>())
        {
            map.enabled = false;
            map.GetComponent<Camera>()!.enabled = false;
        }
        host.Step(1);
        frame = Frame;
        pass = frame.GetPass(frame.SunShadowPass);

        Assert.True(Casts(body), "the minibus off the screen casts its shadow onto the road on it");
        Assert.False(Casts(farBody), "a minibus 120 m away casts nothing into the map");
        Assert.DoesNotContain(OnScreen(pass), it => ReferenceEquals(it.Mesh, MeshOf(body)));
        Assert.False(body.isVisible || farBody.isVisible, "casting a shadow does not make a renderer visible");
        // its soft patch and lamps are not depth casters; ground, road and paint only take shadows
        Assert.All(Casters(), c => Assert.False(c.Material.isTransparent || c.Material.GetFloat(RenderSettings.NoSunShadow) > 0f, c.Material.name));
        Assert.Contains(Casters(), c => c.Material.name == "Facade");
        Assert.All(Casters(), c => Assert.InRange(c.Distance, 0f, SunShadowVolume.Depth));
        var rs = RenderSystem.Current.Stats;
        output.WriteLine($"casters {rs.ShadowDrawCalls} ({rs.ShadowTriangles} triangles); on screen {rs.DrawCalls} ({rs.Triangles})");
        Assert.Equal(frame.ShadowCasterCount, rs.ShadowDrawCalls);
    }

    /// <summary>
    /// The bus drives off on the autopilot: between the sun's steps the map's texels stay put on the road, a point on
    /// it only ever jumps by whole texels as the map follows the bus (edges would crawl otherwise), and the map does
    /// follow it, with the bus's surroundings among its casters all the way.
    /// </summary>
    [Fact]
    public void DrivingOff_TheMapsTexelsStayPutOnTheRoad()
    {
        var bus = DriveIntoJakarta(2);
        var pilot = BusAutopilot.Attach(bus.vehicle)!;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 30f), "the bus drives off");
        var start = bus.vehicle!.transform.position;
        var points = new[] { start, start + new Vector3(7.3f, 0f, 11.9f), start + new Vector3(-3.1f, 0f, 24.4f) };
        int size = SunShadowMap.DefaultSize;
        Vector2[]? before = null;
        Vector3 sunBefore = default;
        int steady = 0, followed = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Step(1);
            var frame = Frame;
            Assert.True(frame.SunShadowPass >= 0 && frame.ShadowCasterCount > 0, $"frame {i}: the map and its casters");
            SunShadowMap.Matrices(frame.SunShadow, size, out var view, out var projection);
            var m = view * projection;
            var now = points.Select(p => { var c = Vector4.Transform(new Vector4(p, 1f), m); return new Vector2(c.X / c.W + 1f, c.Y / c.W + 1f) * (size * 0.5f); }).ToArray();
            if (before is not null && frame.Sun.Direction == sunBefore)
            {
                steady++;
                bool moved = false;
                for (int k = 0; k < now.Length; k++)
                {
                    var d = now[k] - before[k];
                    Assert.True(MathF.Abs(d.X - MathF.Round(d.X)) < 0.05f && MathF.Abs(d.Y - MathF.Round(d.Y)) < 0.05f, $"frame {i}: the road slid by {d} texels under the map");
                    moved |= MathF.Round(d.X) != 0f || MathF.Round(d.Y) != 0f;
                }
                if (moved) followed++;
            }
            before = now;
            sunBefore = frame.Sun.Direction;
        }
        output.WriteLine($"bus drove {Vector3.Distance(start, bus.vehicle.transform.position):F0} m; {steady} frames under a steady sun, the map moved in {followed}");
        Assert.True(Vector3.Distance(start, bus.vehicle.transform.position) > 20f, "the bus drove off");
        Assert.True(steady > 200 && followed > 20, $"{steady} steady frames, {followed} in which the map followed the bus");
    }

    private static float Reach(in Bounds b, Vector3 axis) => MathF.Abs(axis.X) * b.extents.X + MathF.Abs(axis.Z) * b.extents.Z;

    /// <summary>
    /// Low and medium draw no shadow map and keep the soft patches under the bus, the traffic and the trees; high
    /// adds the map and keeps them too. The map follows the quality as the player switches it.
    /// </summary>
    [Fact]
    public void BelowHighQuality_NoShadowPass_TheBlobShadowsStay_HighAddsTheMap()
    {
        var bus = DriveIntoJakarta(0);
        var busShadow = bus.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == "Shadow" && r.GetComponent<GroundShadow>() is not null);
        var ui = UIManager.Instance!;
        foreach (var (level, set) in new (int, Action)[] { (0, () => ui.SetLowQuality(true)), (1, () => ui.SetMediumQuality(true)), (2, () => ui.SetHighQuality(true)), (1, () => ui.SetMediumQuality(true)) })
        {
            set();
            host.Step(2);
            var frame = Frame;
            var main = frame.GetPass(Enumerable.Range(0, frame.PassCount).First(i => frame.GetPass(i).Camera == bus.cam!.Camera));
            var drawn = OnScreen(main).ToList();
            Assert.True(drawn.Any(it => ReferenceEquals(it.Mesh, MeshOf(busShadow))), $"level {level}: the soft patch under the bus");
            if (level > 0) Assert.True(drawn.Any(it => it.Material.name == "Tree shadows"), $"level {level}: the soft patches under the trees");
            Assert.Equal(level == 2, frame.SunShadowPass >= 0);
            Assert.Equal(level == 2, frame.ShadowCasterCount > 0);
            Assert.Equal(level == 2, RenderSystem.Current.Stats.ShadowDrawCalls > 0);
        }
    }
}
