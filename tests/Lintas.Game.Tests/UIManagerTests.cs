/*
 * Checks what UIManager saves, announces and plays when its handlers run, and in which order.
 * Listeners on the static events write into a list, or into the shared journal along with the
 * state they see at that moment, so a wrong order shows up as wrong text. The remaining tests
 * cover handlers called with no listener or label attached. Each test has its own host and
 * manager.
 */
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests;

public class UIManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> journal = new();
    private readonly UIManager ui;

    public UIManagerTests() => ui = new GameObject("ui").AddComponent<UIManager>();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 2)]
    [InlineData(2, false, null)]
    public void QualityToggle_SavesAndAnnounces_OnlyWhenTurnedOn(int level, bool on, int? announced)
    {
        // A known starting quality lets the switched-off case prove that nothing was saved: with
        // no announcement the value must still be 1.
        SaveManager.Quality = 1;
        var heard = new List<int>();
        UIManager.OnQualitySet += heard.Add;
        Action<bool> toggle = level switch { 0 => ui.SetLowQuality, 1 => ui.SetMediumQuality, _ => ui.SetHighQuality };
        toggle(on);
        Assert.Equal(announced is int a ? [a] : Array.Empty<int>(), heard);
        Assert.Equal(announced ?? 1, SaveManager.Quality);
    }

    [Fact]
    public void Events_DoNothing_WithoutListener()
    {
        ui.SetHighQuality(true);
        ui.ToggleTree();
        Assert.Same(ui, UIManager.Instance);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void SetMute_SavesMutesAnnouncesThenPlaysClick_ListenerAddedTwiceRunsTwice()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        // Library and saved flag are read inside the callback, so the text proves that both were
        // set before the announcement.
        Action<bool> listener = m => journal.Add($"muted {m}, library {sounds.Muted}, saved {SaveManager.Mute}");
        UIManager.OnMute += listener;
        UIManager.OnMute += listener;
        ui.SetMute(true);
        Assert.Equal(["muted True, library True, saved True", "muted True, library True, saved True"], journal);
        ui.SetMute(false);
        Assert.False(SaveManager.Mute);
        // Two SetMute calls give two clicks, although the doubled listener ran twice for each of
        // them.
        Assert.Equal(2, sounds.Played.Count(p => p.Name == "Button_OK" ));
    }

    [Fact]
    public void CloseResult_PaysAnnouncesContinueThenStartsNextTrip()
    {
        var money = new GameObject("money").AddComponent<MoneyManager>();
        ui.total = 4500;
        ui.resultGO = new GameObject("result");
        // The balance is read during the event: 14500 is the starting 10000 plus the total of
        // 4500, so payment comes before the announcement.
        UIManager.OnContinue += () => journal.Add($"continue at {money.money}");
        // This listener must stay silent; any tree toggle raised while closing would put an extra
        // entry in the journal.
        UIManager.OnTreeToggle += () => journal.Add("trees");
        GameManager.OnTripStart += () => journal.Add($"trip start, result shown {ui.resultGO.activeSelf}");
        ui.CloseResult();
        Assert.Equal(["continue at 14500", "trip start, result shown False"], journal);
    }

    [Fact]
    public void UpdatePassengerLabel_WritesBothCounters_WhenWired()
    {
        // Runs without labels or a bus, and must simply return.
        ui.UpdatePassengerLabel(); // nothing wired yet
        ui.passengerLabel = new GameObject("p1").AddComponent<Lintas.Platform.UI.Text>();
        ui.passengerLabel2 = new GameObject("p2").AddComponent<Lintas.Platform.UI.Text>();
        var bus = new GameObject("bus").AddComponent<BusElementAssistant>();
        var seats = bus.gameObject.AddComponent<IntereriorChair>();
        for (int i = 0; i < 1300; i++) seats.chairs.Add(new GameObject("seat").transform);
        bus.chairs = seats;
        // Reset has to come first, because it fills availableChairs from chairs and the next line
        // removes entries from it.
        seats.Reset();
        // Of 1300 seats 66 stay free, so the labels must show 1300 - 66 = 1234, written without a
        // thousands separator.
        seats.availableChairs.RemoveRange(0, 1234);
        ui.UpdatePassengerLabel();
        Assert.Equal(["1234", "1234"], [ui.passengerLabel.text, ui.passengerLabel2.text]);
    }
}
