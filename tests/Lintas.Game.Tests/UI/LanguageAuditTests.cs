using System.Globalization;
using System.Text.RegularExpressions;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.Tests.Road;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.UI;

/// <summary>
/// Every screen of the lobby and the driving HUD, walked as a player does: each text on screen follows a language
/// switch at once (or is a name, a number or a key), and the numbers read the same whatever the machine's culture.
/// </summary>
public class LanguageAuditTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public LanguageAuditTests() => SoundLibrary.Current = new RecordingSoundLibrary();

    public void Dispose() => host.Dispose();

    private void Key(KeyCode key) => host.PressKey(key, 0.3f);

    private void Click(Component c)
    {
        var at = c.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.MouseDown(at);
        host.Step();
        host.Input.MouseUp();
        host.Step(2);
    }

    /// <summary>Every text on screen now, by its label.</summary>
    private static Dictionary<Text, string> OnScreen() =>
        Object.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToDictionary(t => t, t => t.text);

    private static string PathOf(Component c)
    {
        var parts = new List<string>();
        for (var t = c.transform; t is not null; t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static readonly HashSet<string> SameInBoth = Enum.GetValues<Caption>()
        .Where(c => Captions.Get(c, 0) == Captions.Get(c, 1)).Select(c => Captions.Get(c, 0)).ToHashSet();

    // names, numbers and keys read the same in both languages
    private static bool Neutral(string s) =>
        SameInBoth.Contains(s) || HomeScene.Towns.Contains(s) || s is "English" or "Bahasa Indonesia" or "- Driver Name -" or "Esc / Enter"
        || s.StartsWith("Lintas ", StringComparison.Ordinal) // the names of the games the lobby promotes
        || Regex.IsMatch(s, @"^[^\p{L}]*$") // numbers, prices, times, "1/8"
        || Regex.IsMatch(s, @"^[A-Z0-9][A-Za-z0-9]{0,5}$") // keys and codes: Tab, Esc, F10, SHD, HUD, LINTAS
        || Regex.IsMatch(s, @"^(Livery\n\d+|Strobo-\d+|Telolet \d|([\d.,]+ )?k?m)$");

    /// <summary>
    /// Switches to Indonesian and back on the screen as it is: every text that is not a name, a number or a key must
    /// change in the same frame, and come back.
    /// </summary>
    private void AuditScreen(string screen, Action<int>? switchTo = null)
    {
        switchTo ??= LocalizationManager.SetLocalization;
        var english = OnScreen();
        Assert.True(english.Count > 0, screen);
        switchTo(LocalizationManager.Indonesian);
        var indonesian = OnScreen();
        var same = english.Where(e => indonesian.TryGetValue(e.Key, out var id) && id == e.Value && !Neutral(e.Value))
            .Select(e => $"{PathOf(e.Key)} = \"{e.Value}\"").ToList();
        Assert.True(same.Count == 0, $"{screen}: texts that stay in English: {string.Join("; ", same)}");
        switchTo(LocalizationManager.English);
        var back = OnScreen();
        var stuck = english.Where(e => back.TryGetValue(e.Key, out var en) && en != e.Value).Select(e => $"{PathOf(e.Key)} = \"{back[e.Key]}\"").ToList();
        Assert.True(stuck.Count == 0, $"{screen}: texts that stay in Indonesian: {string.Join("; ", stuck)}");
    }

    /// <summary>
    /// The lobby from the main panel through the garage's eight lists (with a locked item's buy button), the settings,
    /// the statistics, the not-enough-money popup, the resume prompt and the city choice; <paramref name="visit"/>
    /// sees each screen.
    /// </summary>
    private void WalkTheLobby(Action<string> visit)
    {
        SaveStore.Current.Save(120_000, MoneyManager.MONEY_KEY);
        SaveManager.Distance = 1234.6f;
        SaveManager.Income = 1_234_567;
        SaveManager.Passenger = 4321;
        SaveManager.PlayTime = new TimeSpan(1, 2, 3);
        SaveManager.LastPosition = new Vector3(1f, 2f, 3f);
        Lintas.Game.Ads.AdManager.SpinAndWin = Lintas.Game.Ads.AdManager.RewardsPanel = "true";
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var garage = LobbyBusManager._Instance!;
        var lobby = Object.FindObjectOfType<LobbyManager>()!;
        visit("home");

        Key(KeyCode.G);
        for (int list = 0; list < 8; list++)
        {
            Key(KeyCode.Alpha1 + list);
            // a locked item shows its buy button and price
            var locked = list switch
            {
                0 => garage.liveryBtns[1], 1 => garage.velgBtns[1], 2 => garage.klaksonBtns[1], 3 => garage.teloletBtns[2],
                4 => garage.fBumpBtns[1], 5 => garage.rBumpBtns[1], 6 => garage.stroboBtns[1], _ => null,
            };
            if (locked is not null) locked.btn!.Press();
            else garage.sddButton!.GetComponent<Button>()!.Press();
            host.Step(2);
            visit("garage " + list);
        }
        // too little money for the strobe
        Key(KeyCode.Alpha7);
        garage.stroboBtns[1].btn!.Press();
        Key(KeyCode.B);
        Assert.True(MoneyManager._Instance!.notEnoughMoneyGO!.activeSelf);
        visit("not enough money");
        Key(KeyCode.Return);
        Key(KeyCode.Escape);

        Key(KeyCode.O);
        Assert.True(lobby.bottomMenusScreen[1]!.activeSelf);
        visit("settings");
        Key(KeyCode.Escape);
        Key(KeyCode.T);
        Assert.True(lobby.bottomMenusScreen[2]!.activeSelf);
        visit("statistics");
        Key(KeyCode.Escape);

        // the side screens: free gift, spin wheel, rewards panel, cloud backup, more games
        foreach (var (key, name) in (ReadOnlySpan<(KeyCode, string)>)[(KeyCode.H, "free gift"), (KeyCode.J, "spin wheel"), (KeyCode.R, "rewards"),
            (KeyCode.K, "cloud backup"), (KeyCode.M, "more games")])
        {
            Key(key);
            Assert.False(lobby.MainPanel!.activeSelf, name);
            visit(name);
            // a popup over the screen (the one-game offer) goes first
            for (int i = 0; i < 3 && !lobby.MainPanel.activeSelf; i++) Key(KeyCode.Escape);
            Assert.True(lobby.MainPanel.activeSelf, name);
        }

        Key(KeyCode.Return); // Play: the unfinished trip is offered first
        Assert.True(lobby.lastSessionScreen!.activeSelf);
        visit("last trip");
        Key(KeyCode.Delete);
        Assert.True(lobby.LocationPanel!.activeSelf);
        visit("city");
    }

    [Fact]
    public void EveryLobbyScreen_SwitchesLanguageLive()
    {
        WalkTheLobby(screen => AuditScreen(screen));
        // and through the settings' own choice, by the keys a player uses
        Key(KeyCode.Escape);
        Key(KeyCode.O);
        var lobby = Object.FindObjectOfType<LobbyManager>()!;
        AuditScreen("settings by its toggles", i => lobby.languageToggle[i]!.isOn = true);

        // Start: the loading screen, its title and its tip
        Key(KeyCode.Escape);
        Key(KeyCode.Return);
        Assert.True(lobby.LocationPanel!.activeSelf);
        host.Input.Press(KeyCode.Return);
        host.Step();
        host.Input.Release(KeyCode.Return);
        Assert.True(host.StepUntil(() => Object.FindObjectOfType<Lintas.Game.World.LoadingManager>() is not null, 5f));
        var title = Object.FindObjectsOfType<Text>().Single(t => t.name == "Title" && t.transform.parent!.name == "Loading");
        Assert.True(host.StepUntil(() => title.isActiveAndEnabled, 5f));
        Assert.Equal("Loading the trip...", title.text);
        host.Advance(TipsManager.FirstTipDelay + 0.1f);
        Assert.StartsWith("Tips: ", Object.FindObjectsOfType<Text>().Single(t => t.name == "Tips").text);
        AuditScreen("loading");
    }

    [Fact]
    public void TheDrivingHud_AndItsSettings_SwitchLanguageLive_FromTheSettingsPanel()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy && BusElementAssistant.Spawned, 60f));
        host.Step(10);
        var bus = BusElementAssistant._Instance!;
        bus.ToggleLight(); // "Low beam" / "Dekat": a state caption
        host.Step(2);
        Button Named(string name) => Object.FindObjectsOfType<Button>().Single(b => b.name == name && b.isActiveAndEnabled);
        string CaptionOf(string name) => Named(name).transform.Find("Caption")!.GetComponent<Text>()!.text;
        var objective = Object.FindObjectOfType<HudObjective>()!;
        Assert.StartsWith("Pick up passengers at ", objective.message!.text);

        Click(Named("Settings"));
        Toggle Language(int i) => Object.FindObjectsOfType<Toggle>().Single(t => t.name == (i == 0 ? "English" : "Bahasa Indonesia") && t.isActiveAndEnabled);
        Assert.True(Language(0).isOn);
        AuditScreen("hud with settings", i =>
        {
            Click(Language(i));
            host.Step(10);
        });

        Click(Language(LocalizationManager.Indonesian));
        host.Step(10);
        Assert.Equal(LocalizationManager.Indonesian, PreferenceStore.Current.GetInt(LocalizationManager.KEY, -1));
        Assert.Equal(("Dekat", "Kiri", "Kamera", "Hidup", "Menu"), (CaptionOf("Lights"), CaptionOf("SeinKiri"), CaptionOf("Camera"), CaptionOf("Engine"), CaptionOf("Menu")));
        Assert.StartsWith("Jemput penumpang di ", objective.message!.text);
        Click(Named("Close"));
        Assert.Equal("MESIN HIDUP", Object.FindObjectOfType<DrivingHud>()!.engineLabel!.text);
        BusElementAssistant.ToggleDoorButton(true);
        host.Step(5);
        Assert.Equal("Buka Pintu", CaptionOf("Door"));
        // the composed lines (the door's state, the engine, the objective) follow on the next frame
        LocalizationManager.SetLocalization(LocalizationManager.English);
        host.Step(2);
        AuditScreen("hud with the door", i =>
        {
            LocalizationManager.SetLocalization(i);
            host.Step(2);
        });

        // the road's dialogs over the HUD, one after the other
        void Dialog(string name, Action open, Action close)
        {
            open();
            host.Step(5);
            AuditScreen(name, i =>
            {
                LocalizationManager.SetLocalization(i);
                host.Step(2);
            });
            close();
            host.Step(5);
        }
        var ui = UIManager.Instance!;
        Dialog("fine", GameManager.StartTilang, ui.FreeTilang);
        Dialog("toll", GameManager.StartTollPayment, ui.FreeToll);
        Dialog("empty tank", GameManager.StartEmptyFuel, ui.FreeGas);
        Dialog("traffic offer", () => GameManager.StartTrafficStuck(Captions.Get(Caption.TrafficOffer)), () => GameManager.EndTrafficStuck(""));
        Dialog("trip result", GameManager.EndTrip, ui.CloseResult);
        Dialog("money packs", () => MoneyManager._Instance!.notEnoughMoneyGO!.SetActive(true), () => MoneyManager._Instance!.notEnoughMoneyGO!.SetActive(false));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("id-ID")]
    public void TheLobbyAndATripResult_ReadInTheGamesNumberFormats_WhateverTheMachineCulture(string culture)
    {
        var (was, wasUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // the machine's own formats differ from the game's under id-ID, so the check below means something
            if (culture == "id-ID") Assert.Equal("120.000", 120_000.ToString("N0", CultureInfo.CurrentCulture));
            var seen = new List<(string Screen, string Path, string Text)>();
            void Read(string screen) => seen.AddRange(OnScreen().Select(e => (screen, PathOf(e.Key), e.Value)));
            WalkTheLobby(Read);
            SceneRegistry.Register(EmptyScene, 90, _ => { });
            SceneManager.LoadScene(EmptyScene);
            host.Step(2);
            var r = RoadRig.Make(host, 10000);
            r.Rig.Bus.totalDistance = 1234.5f / BusElementAssistant.DistanceScale;
            r.Rig.Seat(3);
            GameManager.EndTrip();
            host.Step(2);
            Read("result");

            string Shown(string screen, string path) => seen.Single(l => l.Screen == screen && l.Path.EndsWith("/" + path, StringComparison.Ordinal)).Text;
            // thousands separators and no decimals for amounts, a time span for the play time
            Assert.Equal("120,000", Shown("home", "Money/Value"));
            Assert.Equal("100,000", Shown("garage 0", "Buy/Price"));
            Assert.Equal("1,000,000", Shown("garage 6", "Buy/Price"));
            Assert.Equal("1,000,000", Shown("garage 7", "BuySDD/Price"));
            Assert.Equal(("1/8", "2/8"), (Shown("garage 0", "List_livery/Unlocked"), Shown("garage 3", "List_telolet/Unlocked")));
            Assert.Contains(seen, l => l.Screen == "garage 0" && l.Text == "Livery\n02");
            Assert.Equal("1,234,567", Shown("statistics", "incomeValue"));
            Assert.Equal("4,321", Shown("statistics", "passengersValue"));
            Assert.Equal("1,235", Shown("statistics", "distanceValue"));
            Assert.Equal("01:02:03", Shown("statistics", "playtimeValue"));
            // the trip: two decimals for the distance, amounts grouped
            var ui = r.Ui;
            Assert.Equal(("1,234.50", "12,345", "675", "13,020"), (ui.distanceResult!.text, ui.distanceBonusResult!.text, ui.passengerBonusResult!.text, ui.totalLabel!.text));
            // and nothing anywhere in the machine's own grouping or decimal comma
            var local = seen.Where(l => Regex.IsMatch(l.Text, @"\d\.\d{3}(?!\d)|^\d+,\d{1,2}$")).Select(l => $"{l.Screen} {l.Path} = {l.Text}").ToList();
            Assert.True(local.Count == 0, string.Join("; ", local));
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
            CultureInfo.CurrentUICulture = wasUi;
        }
    }

    private const string EmptyScene = "LanguageAuditEmpty";
}
