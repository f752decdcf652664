/*
 * Exercises the driving HUD on a rig wired with a real MoneyManager: the trip result panel, the
 * empty-fuel panel and the keyboard shortcuts. The constructor puts a recording sound library and
 * granted storage permission into static slots, and Make then builds the rig, HUD and money
 * together. Tests change bus state, raise GameManager's static operations or tap keys, and read
 * the outcome from the HUD, the vehicle and BusElementAssistant.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Services;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Bus;

public class DrivingHudTests : IDisposable
{
    private readonly TestHost host = new();

    public DrivingHudTests()
    {
        SoundLibrary.Current = new RecordingSoundLibrary();
        var permissions = new FakePermissions();
        permissions.Granted.Add(MoneyManager.WRITE_STORAGE_PERMISSION);
        DeviceServices.Permissions = permissions;
    }

    public void Dispose() => host.Dispose();

    private (BusRig rig, DrivingHud hud, MoneyManager money) Make()
    {
        MoneyManager money = null!;
        DrivingHud hud = null!;
        // The wire callback fills money and hud, so it has to run inside BusRig.Make; the tuple
        // would otherwise carry the null placeholders.
        var rig = BusRig.Make(host, wire: b =>
        {
            money = new GameObject("money").AddComponent<MoneyManager>();
            hud = DrivingHudBuilder.Build(b, money)!;
        });
        host.Step();
        return (rig, hud, money);
    }

    [Fact]
    public void TripResult_ShowsBonuses_AndContinuePaysAndStartsTheNextTrip()
    {
        var (rig, hud, money) = Make();
        // The three bonuses come from 12.99 of scaled distance (129, fraction dropped), three
        // seated passengers (675) and two telolet points (200).
        rig.Bus.totalDistance = 12.99f / 16f;
        rig.Seat(3);
        BusElementAssistant.IncreaseTeloletScore(2);
        var journal = new List<string>();
        UIManager.OnContinue += () => journal.Add($"continue {money.money}");
        GameManager.OnTripStart += () => journal.Add($"start {BusElementAssistant.TotalPassenger}");
        GameManager.EndTrip();
        var ui = hud.ui!;
        Assert.True(ui.resultGO!.activeSelf);
        Assert.Equal("1,004", ui.totalLabel!.text); // 675 + 129 + 200
        ui.CloseResult();
        // Starting from 10,000, the journal proves the order: 1,004 is already paid when
        // OnContinue runs, and passengers are already cleared when OnTripStart runs.
        Assert.Equal(["continue 11004", "start 0"], journal);
        Assert.False(ui.resultGO.activeSelf);
        Assert.Equal("11,004", money.moneyLabel!.text);
    }

    [Fact]
    public void EmptyTank_HoldsTheBus_AndRescueAddsFifteenPercentAndReleases()
    {
        var (rig, hud, _) = Make();
        int ended = 0;
        GameManager.OnEmptyFuelEnd += () => ended++;
        BusElementAssistant.Fuel = -0.02f;
        GameManager.StartEmptyFuel();
        var ui = hud.ui!;
        Assert.True(ui.emptyFuelGo!.activeSelf);
        Assert.False(rig.Vehicle.canControl);
        ui.FreeGas();
        // The rescue adds to the negative level instead of replacing it: 9.75 - 0.02 = 9.73.
        Assert.Equal(65f * 0.15f - 0.02f, BusElementAssistant.Fuel, 4);
        Assert.Equal((true, false, false, 1), (rig.Vehicle.canControl, rig.Vehicle.cutGas, ui.emptyFuelGo.activeSelf, ended));
    }

    [Fact]
    public void Keys_PressTheBusButtons_AndTheDoorOnlyWhenOffered()
    {
        var (rig, _, _) = Make();
        host.Input.Tap(Lintas.Platform.Input.KeyCode.L);
        host.Step(2);
        Assert.Equal(1, rig.Bus.lightIndex);
        host.Input.Tap(Lintas.Platform.Input.KeyCode.O);
        host.Step(2);
        Assert.False(BusElementAssistant.DoorOpen);
        BusElementAssistant.OnDoorOpen = new Lintas.Platform.Events.SceneEvent();
        BusElementAssistant.ToggleDoorButton(true);
        host.Input.Tap(Lintas.Platform.Input.KeyCode.O);
        host.Step(2);
        Assert.True(BusElementAssistant.DoorOpen);
    }
}
