/*
 * Measures the player bus in a straight line on a flat box of road and compares the figures with
 * set ranges. Each test gets its own host, builds the bus through the shared helper, sets the
 * body's velocity or holds a key, and steps the simulation by hand. The measured numbers go to the
 * test output before the asserts, so they can be read when a range fails.
 */
using Lintas.Game.Content.Vehicles;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

/// <summary>How the factory bus pulls, coasts and stops on a long flat road.</summary>
public class DrivingFeelTests : IDisposable
{
    /// <summary>
    /// Multiplies km/h into m/s: 80 * Kmh is about 22.2.
    /// </summary>
    private const float Kmh = 1f / 3.6f;
    private readonly TestHost host = new(frameTime: 0.02f);
    private readonly ITestOutputHelper output;
    public DrivingFeelTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => host.Dispose();

    private VehicleController Bus()
    {
        var vc = host.Build(() =>
        {
            var g = new GameObject("road") { layer = LayerMask.NameToLayer("Road") };
            // The 1 m thick box is centred at y -0.5, so its top is at y 0, and it runs from z -50
            // to z 2350.
            g.transform.position = new Vector3(0f, -0.5f, 1150f);
            g.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 2400f);
            return VehicleFactory.CreatePlayerBus(false, 0, 0, 0, 0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<VehicleController>()!;
        });
        // The bus spawns 5 cm up and needs this second to settle on its wheels.
        host.Advance(1f);
        return vc;
    }

    [Theory]
    [InlineData(true, 1.0f, 2.0f)]
    [InlineData(false, 0.35f, 0.7f)]
    public void CoastingFromEighty_LosesSpeedLikeACoach(bool inGear, float min, float max)
    {
        var vc = Bus();
        if (!inGear) vc.StopEngine(); // nothing drags the wheels but the tyres and the air
        vc.body!.velocity = vc.transform.forward * (80f * Kmh);
        // Half a second passes before the first reading, so the jolt of the imposed speed stays
        // out of the rate.
        host.Step(25);
        float from = vc.speed;
        host.Advance(5f);
        // Average loss over the 5 s: from 80 to 72.5 km/h would give 1.5.
        float rate = (from - vc.speed) / 5f;
        output.WriteLine($"{(inGear ? "in gear" : "engine off")}: {from:F1} -> {vc.speed:F1} km/h in 5 s, {rate:F2} km/h per s");
        Assert.InRange(rate, min, max);
    }

    [Fact]
    public void FullThrottle_ThenFullBrake_Figures()
    {
        var vc = Bus();
        host.Input.Press(KeyCode.W);
        float reached = -1f, top = 0f;
        for (int i = 0; i < 70 * 50; i++)
        {
            host.Step();
            // Stays at -1 if 80 km/h is never reached, which then fails the range check.
            if (reached < 0f && vc.speed >= 80f) reached = i * 0.02f;
            top = MathF.Max(top, vc.speed);
        }
        host.Input.Release(KeyCode.W);
        // Speed is set to 60 directly, so the stopping distance does not depend on the top speed
        // reached.
        vc.body!.velocity = vc.transform.forward * (60f * Kmh);
        host.Step();
        var start = vc.transform.position;
        host.Input.Press(KeyCode.S);
        Assert.True(host.StepUntil(() => vc.speed < 0.1f, 15f));
        float stop = Vector3.Distance(vc.transform.position, start);
        output.WriteLine($"0-80 km/h in {reached:F1} s, top {top:F1} km/h, 60-0 in {stop:F1} m");
        Assert.InRange(reached, 15f, 40f);
        Assert.InRange(top, 90f, 105f);
        Assert.InRange(stop, 15f, 40f);
    }
}
