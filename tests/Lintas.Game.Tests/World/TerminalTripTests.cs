/*
 * Plays one whole trip: the autopilot drives from Jakarta to Cirebon, the bus is set down in the
 * terminal bay, the door is opened and the result is closed for payment. The steps depend on each
 * other: the traffic limit is changed once the settings are applied, and the autopilot is removed
 * before the bus is braked by hand. The bonus is worked out from the distance before the result
 * closes, because the distance is back at zero afterwards.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class TerminalTripTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    [Fact]
    public void DrivingJakartaToCirebon_EndsAtTheCirebonTerminal_AndPaysTheDistanceBonus()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var bus = BusElementAssistant.Vehicle!;
        var b = BusElementAssistant._Instance!;
        Assert.True(b.chairs!.chairs.Count > 0 && b.driverSeat && b.fuelImg && b.fuelImg2 && b.totalChairLabel, "the factory bus has its seats, driver seat and gauges");
        Assert.Equal(PlayerBusBuilder.TankLitres, BusElementAssistant.MaxFuel);

        // the interface's first run announces the saved quality, which sets the traffic limit
        Assert.True(host.StepUntil(() => UIManager.Instance is { SettingsApplied: true }, 20f));
        // the trip is timed on the road: pooled traffic would hold the autopilot behind slower cars
        AIManager._Instance!.maxAI = int.MinValue;
        var pilot = BusAutopilot.Attach(bus)!;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 30f), "the bus stands in Jakarta");
        Assert.Equal("Jakarta", SaveManager.Start_Location);
        // Taken before the drive, so the payment can be checked as a difference.
        int moneyBefore = MoneyManager._Instance!.money;
        Assert.True(host.StepUntil(() => pilot.CurrentScene == "Cirebon", 480f), $"the bus drives to Cirebon (at {bus.transform.position})");
        float driven = BusElementAssistant.TotalDistance;
        Assert.True(driven > 50f, $"{driven} units shown after the road to Cirebon");
        // The driver goes too, or it could overwrite the throttle and brake set below. Destroy
        // takes effect at the end of a frame, hence the step.
        Object.Destroy(pilot.driver);
        Object.Destroy(pilot);
        host.Step();

        // into the Cirebon bay, door side to the kerb, and stop
        var terminal = Object.FindObjectsOfType<TerminalBehaviour>().Single(t => t.map == "Cirebon");
        var bay = terminal.GetComponent<BoxCollider>()!;
        // The collider's centre is in local space and has to be turned into a world position for
        // the ray.
        var centre = bay.transform.TransformPoint(bay.center);
        // The ray starts 20 above the bay's centre and is 40 long, so it finds ground down to 20
        // below it.
        Assert.True(Physics.Raycast(centre + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var ground, 40f), "the bay has a road under it");
        bus.throttleInput = 0f;
        bus.brakeInput = 1f;
        // Set down 0.3 above the hit point so the bus settles onto the road instead of starting
        // inside it. Taking the terminal's rotation puts the door on the side the terminal
        // accepts.
        BusElementAssistant.SpawnBus(ground.point + new Vector3(0f, 0.3f, 0f), terminal.transform.rotation);
        Assert.True(host.StepUntil(() => b.doorButton && b.doorButton!.activeSelf, 10f), "the terminal offers the door");

        BusElementAssistant.ToggleDoor();
        host.Step();
        var ui = Lintas.Game.UI.UIManager.Instance!;
        // The cast drops the fraction, so a product of 812.9 pays 812.
        int bonus = (int)(BusElementAssistant.TotalDistance * PlayerBusBuilder.DistanceBonusPerUnit);
        Assert.True(bonus > 0);
        Assert.Equal(bonus, BusElementAssistant.DistanceBonus);
        // The label groups thousands with a comma whatever the machine's culture: 1234 reads
        // "1,234".
        Assert.Equal(bonus.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), ui.distanceBonusResult!.text);

        ui.CloseResult();
        host.Step();
        // At least the bonus, which leaves room for other income earned since the start.
        Assert.True(MoneyManager._Instance!.money >= moneyBefore + bonus, $"paid {MoneyManager._Instance.money - moneyBefore}, bonus {bonus}");
        Assert.Equal("Cirebon", SaveManager.Start_Location);
        Assert.Equal(0f, BusElementAssistant.TotalDistance);
    }
}
