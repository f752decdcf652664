using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Vehicles;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

/// <summary>The factory bus climbs kerbs at a crawl, forwards and in reverse: the median of the Jakarta–Bandung road and the Sandbox road edge.</summary>
public class KerbClimbTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    private readonly ITestOutputHelper output;
    public KerbClimbTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => host.Dispose();

    /// <summary>Drives with the gas from rest for <paramref name="seconds"/>, at most <paramref name="crawl"/> km/h, and returns how far the bus got.</summary>
    private float Crawl(VehicleController v, float seconds, float crawl = 8f)
    {
        var start = v.transform.position;
        for (int i = 0; i < seconds * 50f; i++)
        {
            if (v.speed > crawl) host.Input.Release(KeyCode.W); else host.Input.Press(KeyCode.W);
            host.Step();
        }
        host.Input.Release(KeyCode.W);
        var d = v.transform.position - start;
        return new Vector3(d.X, 0f, d.Z).Length();
    }

    [Theory]
    [InlineData(1, 25f)]
    [InlineData(1, 8f)]
    [InlineData(-1, 25f)]
    [InlineData(-1, 8f)]
    public void OverTheMedianKerb_FromRest_ForwardAndInReverse(int direction, float angle)
    {
        // lanes either side of a 3.6 m median kerb 20 cm high along x = 140, heading south; the bus stands angled at it
        var v = host.Build(() =>
        {
            MapSceneBuilder.Build(MapLoader.LoadByName("JKT-BDG").Map!);
            float heading = direction > 0 ? 180f + angle : angle;
            return VehicleFactory.CreatePlayerBus(false, 0, 0, 0, 0, new Vector3(146f, 0.1f, -220f), Quaternion.Euler(0f, heading, 0f)).GetComponent<VehicleController>()!;
        });
        host.Step(30);
        if (direction < 0) v.SetDirection(-1);
        host.Step(30);
        float seconds = angle < 10f ? 30f : 14f;
        float went = Crawl(v, seconds);
        float x = v.transform.position.X;
        output.WriteLine($"{(direction > 0 ? "forward" : "reverse")}: {went:F1} m in {seconds:F0} s at a crawl at {angle:F0} degrees, now x = {x:F1}, {v.speed:F1} km/h");
        // past the median's far edge (x = 138.2) with the whole bus
        Assert.True(x < 137.5f, $"the bus did not get over the median (x = {x:F1}, {went:F1} m driven)");
        Assert.True(v.transform.up.Y > 0.95f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void UpTheRoadEdge_FromTheVerge_AtACrawl(int direction)
    {
        // the Sandbox east straight stands 35 cm above the verge beside it
        var v = SandboxDrive.Load(host);
        SandboxDrive.Place(host, v, new Vector3(361f, 0f, -60f), direction > 0 ? -60f : 120f, 0f, onRoad: false);
        host.Step(20);
        if (direction < 0) v.SetDirection(-1);
        host.Step(30);
        float went = Crawl(v, 10f);
        float x = v.transform.position.X;
        output.WriteLine($"{(direction > 0 ? "forward" : "reverse")}: {went:F1} m in 10 s at a crawl, now x = {x:F1}");
        Assert.True(x < 352f, $"the bus did not climb onto the road (x = {x:F1}, {went:F1} m driven)");
    }
}
