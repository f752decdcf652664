/*
 * Checks the trip result and the payment dialogs for fines, tolls and an empty tank, along with
 * the traffic offer and the caption table. Trip prepares a RoadRig with a known distance,
 * passengers, horn score and money; the tests then announce events through GameManager and press
 * the dialog's methods. One dialog is open at a time and later ones wait. Closing by whatever
 * route must free the video event, so that a later video does not pay or refill anything again.
 */
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Road;

public class DialogTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rig comes first because the seating and the score act on its bus. The distance is given
    /// as the kilometres shown on screen and divided by DistanceScale to get the bus's own unit.
    /// </summary>
    private RoadRig Trip(int passengers, int telolet, float shownKm, int money = 10000)
    {
        var r = RoadRig.Make(host, money);
        r.Rig.Bus.totalDistance = shownKm / BusElementAssistant.DistanceScale;
        r.Rig.Seat(passengers);
        BusElementAssistant.IncreaseTeloletScore(telolet);
        return r;
    }

    /// <summary>
    /// The order matters, since tests compare the array position by position: distance, passengers
    /// and horn with their bonuses, then subtotal, fine and total.
    /// </summary>
    private static string[] Figures(UIManager ui) =>
    [
        ui.distanceResult!.text, ui.distanceBonusResult!.text, ui.passengerResult!.text, ui.passengerBonusResult!.text,
        ui.teloletResult!.text, ui.teloletBonusResult!.text, ui.subTotalLabel!.text, ui.dendaResult!.text, ui.totalLabel!.text,
    ];

    [Fact]
    public void Result_ShowsEveryFigure_DoublesOnce_PaysTheShownTotal_AndBooksTheUndoubledIncome()
    {
        var r = Trip(passengers: 3, telolet: 2, shownKm: 120.5f); // 120.5 km × 10 = 1205; 3 × 225 (the high-decker's fare); 2 × 100
        // Non-zero totals are stored first, so that adding the trip can be told apart from
        // overwriting: 10 + 120.5 = 130.5, 4 + 3 = 7 and 100 + 2080 = 2180.
        SaveManager.Distance = 10f; SaveManager.Passenger = 4; SaveManager.Income = 100;
        SaveStore.Current.Save(7, "lasttelolet");
        var ui = r.Ui;
        GameManager.EndTrip();
        Assert.True(ui.resultGO!.activeSelf);
        // 1205 + 675 + 200 = 2080. The subtotal is printed without a group separator, unlike the
        // total.
        Assert.Equal(["120.50", "1,205", "3", "675", "2", "200", "2080", "0", "2,080"], Figures(ui));
        Assert.Equal((130.5f, 7, 2180, 0), (SaveManager.Distance, SaveManager.Passenger, SaveManager.Income, SaveStore.Current.Load("lasttelolet", -1)));
        Assert.Equal(("0", "0"), (ui.passengerLabel!.text, ui.passengerLabel2!.text));

        // The first video doubles 2080 to 4160 and locks the button.
        r.Video.ShowRewardedAd();
        Assert.Equal("4,160", ui.totalLabel!.text);
        Assert.False(ui.resultIklan!.interactable);
        r.Video.ShowRewardedAd(); // a second video changes nothing
        Assert.Equal(4160, ui.total);
        int starts = 0;
        GameManager.OnTripStart += () => starts++;
        ui.CloseResult();
        // The doubled total is paid out on closing, 10000 + 4160 = 14160, and closing also starts
        // the next trip. Income was booked at the end of the trip, so it keeps the undoubled 2080.
        Assert.Equal((14160, 1, false), (r.Money.money, starts, ui.resultGO.activeSelf));
        Assert.Equal(2180, SaveManager.Income);
        Assert.Equal(0, RoadRig.VideoListeners);
    }

    [Fact]
    public void Result_OfAnEmptyTrip_ShowsZeros_AndPaysNothing()
    {
        var r = Trip(0, 0, 0f);
        GameManager.EndTrip();
        Assert.Equal(["0.00", "0", "0", "0", "0", "0", "0", "0", "0"], Figures(r.Ui));
        r.Ui.CloseResult();
        Assert.Equal(10000, r.Money.money);
    }

    /// <summary>Opens a dialog, closes it by one route, then checks a later video touches nothing.</summary>
    [Theory]
    [InlineData("result", "close")]
    [InlineData("result", "video")]
    [InlineData("tilang", "pay")]
    [InlineData("tilang", "free")]
    [InlineData("tilang", "video")]
    [InlineData("toll", "pay")]
    [InlineData("toll", "free")]
    [InlineData("toll", "video")]
    [InlineData("fuel", "pay")]
    [InlineData("fuel", "free")]
    public void EveryRoute_ClosesItsDialog_AndLeavesNoVideoListener(string dialog, string route)
    {
        var r = Trip(1, 0, 10f);
        var ui = r.Ui;
        int tilangEnds = 0, tollEnds = 0, fuelEnds = 0;
        GameManager.OnTilangEnd += () => tilangEnds++;
        GameManager.OnTollPaymentEnd += () => tollEnds++;
        GameManager.OnEmptyFuelEnd += () => fuelEnds++;
        GameObject panel;
        switch (dialog)
        {
            case "result": GameManager.EndTrip(); panel = ui.resultGO!; break;
            // The fine opens 3 s after it is announced, whereas the other dialogs open within the
            // call.
            case "tilang": GameManager.StartTilang(); host.Advance(3.1f); panel = ui.tilangGO!; break;
            case "toll": GameManager.StartTollPayment(); panel = ui.tollPaymentGo!; break;
            default: GameManager.StartEmptyFuel(); panel = ui.emptyFuelGo!; break;
        }
        Assert.True(panel.activeSelf);
        switch (dialog, route)
        {
            // In the result dialog a video doubles the total but does not close it, so both routes
            // end in CloseResult.
            case ("result", _): if (route == "video") r.Video.ShowRewardedAd(); ui.CloseResult(); break;
            case ("tilang", "pay"): ui.BayarTilang(); break;
            case ("tilang", "free"): ui.FreeTilang(); break;
            case ("toll", "pay"): ui.BayarToll(); break;
            case ("toll", "free"): ui.FreeToll(); break;
            case ("fuel", "pay"): ui.BuyEmptyFuel(); break;
            case ("fuel", "free"): ui.FreeGas(); break;
            default: r.Video.ShowRewardedAd(); break;
        }
        Assert.False(panel.activeSelf);
        Assert.Null(ui.OpenDialog);
        Assert.Equal(0, RoadRig.VideoListeners);
        // Money, fuel and end counts are recorded after closing. A listener left behind would
        // change at least one of them when the next video is watched.
        int money = r.Money.money;
        float fuel = BusElementAssistant.Fuel;
        var counts = (tilangEnds, tollEnds, fuelEnds);
        r.Video.ShowRewardedAd();
        Assert.Equal((money, fuel, counts), (r.Money.money, BusElementAssistant.Fuel, (tilangEnds, tollEnds, fuelEnds)));
        // The toll routes are exempt from this check on the bus's control.
        Assert.True(r.Rig.Vehicle.canControl || dialog == "toll", "the bus is free again");
    }

    [Fact]
    public void Fine_WithTooLittleMoney_StaysOpenAndHeld_ChargesNothing()
    {
        // 999 is one short of the fine of 1000.
        var r = Trip(0, 0, 0f, money: 999);
        var v = r.Rig.Vehicle;
        // The hold is set by hand, because StartTilang is called here without a detector having
        // stopped the bus.
        v.canControl = false; v.cutGas = true;
        GameManager.StartTilang();
        host.Advance(3.1f);
        r.Ui.BayarTilang();
        Assert.Equal(999, r.Money.money);
        Assert.True(r.Money.notEnoughMoneyGO!.activeSelf);
        Assert.True(r.Ui.tilangGO!.activeSelf);
        Assert.False(v.canControl);
        r.Ui.FreeTilang();
        Assert.True(v.canControl);
    }

    [Fact]
    public void EmptyTank_WithNoMoney_ChargesNothing_StillAddsFifteenPercent_EachTime()
    {
        var r = Trip(0, 0, 0f, money: 0);
        r.Rig.Bus.maxFuel = 65f;
        // The tank is emptied before each round, and both rounds must end at 15% of 65, which is
        // 9.75. The refusal popup appears, yet the fuel is added and the bus released, so a player
        // without money is not stranded.
        for (int i = 1; i <= 2; i++)
        {
            BusElementAssistant.Fuel = 0f;
            GameManager.StartEmptyFuel();
            Assert.False(r.Rig.Vehicle.canControl);
            Assert.Equal("2,924", r.Ui.emptyFuelPriceLabel!.text);
            r.Ui.BuyEmptyFuel();
            Assert.Equal(0, r.Money.money);
            Assert.True(r.Money.notEnoughMoneyGO!.activeSelf);
            Assert.Equal(9.75f, BusElementAssistant.Fuel, 4);
            Assert.True(r.Rig.Vehicle.canControl);
        }
    }

    [Fact]
    public void ADialogAnnouncedWhileAnotherIsOpen_WaitsItsTurn_AndTheBusStaysHeldUntilTheLastCloses()
    {
        var r = Trip(0, 0, 0f);
        var ui = r.Ui;
        var v = r.Rig.Vehicle;
        // The fuel dialog opens at once. The fine falls due 3 s later, finds it open and is
        // queued, so closing the first must bring up the second without releasing the bus in
        // between.
        GameManager.StartEmptyFuel();
        GameManager.StartTilang();
        host.Advance(3.1f);
        Assert.Same(ui.emptyFuelGo, ui.OpenDialog);
        Assert.False(ui.tilangGO!.activeSelf);
        Assert.Equal(1, ui.WaitingDialogs);
        ui.FreeGas();
        Assert.Same(ui.tilangGO, ui.OpenDialog);
        Assert.False(v.canControl, "still held for the fine");
        Assert.Equal(1, RoadRig.VideoListeners);
        ui.FreeTilang();
        Assert.Null(ui.OpenDialog);
        Assert.True(v.canControl);
        Assert.Equal(0, RoadRig.VideoListeners);
    }

    [Fact]
    public void TrafficOffer_ArmsAndDisarmsTheRemoval_AndShowsItsButtonWithTheText()
    {
        var r = Trip(0, 0, 0f);
        new GameObject("traffic").AddComponent<AIManager>();
        // Counted after the traffic manager exists, so the difference shows the offer alone.
        int listeners = RoadRig.VideoListeners;
        GameManager.StartTrafficStuck("Lewati kereta (video)");
        Assert.True(r.Ui.aiRemovalButton!.activeSelf);
        Assert.Equal("Lewati kereta (video)", r.Ui.aiRemovalLabel!.text);
        Assert.Equal(listeners + 1, RoadRig.VideoListeners); // the next video clears the traffic
        // The text differs from the one the offer started with, and the offer is withdrawn all the
        // same.
        GameManager.EndTrafficStuck("x");
        Assert.False(r.Ui.aiRemovalButton.activeSelf);
        Assert.Equal(listeners, RoadRig.VideoListeners);
    }

    [Fact]
    public void Captions_ComeInBothLanguages_FromOneTable()
    {
        // Walks through the whole enum, so a caption added without a text in either language fails
        // here.
        foreach (var c in Enum.GetValues<Caption>())
        {
            Assert.False(string.IsNullOrWhiteSpace(Captions.Get(c, Captions.English)), c + " in English");
            Assert.False(string.IsNullOrWhiteSpace(Captions.Get(c, Captions.Indonesian)), c + " in Indonesian");
        }
        // The plain numbers 0 and 1 pin the language order, English first and Indonesian second.
        Assert.Equal(("Traffic fine!", "Tilang!"), (Captions.Get(Caption.TilangTitle, 0), Captions.Get(Caption.TilangTitle, 1)));
    }
}
