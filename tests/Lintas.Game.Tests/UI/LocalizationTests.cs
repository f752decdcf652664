/*
 * Drives the game's texts through a TestHost and checks what the labels say when the language, the
 * saved index or the machine culture changes. LocalizationManager holds the language and
 * PreferenceStore keeps it, while labels, captions and storage notices read from them. Some tests
 * open the home scene through OpenHome and read the screen with Shown; others build one label or a
 * trip rig. The recorder has to be the current sound library before a language is chosen, because
 * clicks are counted as well. Disposing the host ends each test.
 */
using System.Globalization;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.Tests.Road;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.UI;

/// <summary>The two languages: a fresh install in English, live switching, unknown indexes, numbers whatever the culture.</summary>
public class LocalizationTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly RecordingSoundLibrary sounds = new();

    /// <summary>
    /// Field initialisers run before this body, so host already exists when the static library is
    /// pointed at the recorder. xUnit makes a new instance for each test, so click counts start
    /// afresh.
    /// </summary>
    public LocalizationTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts a label only if it is active and enabled, so text in closed panels does not appear.
    /// ToList fixes the result at the moment of the call; call again after a language change.
    /// </summary>
    private static List<string> Shown() =>
        Object.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text).ToList();

    private void OpenHome()
    {
        // The scenes are registered before one is loaded by name. Half a second is about 15 frames
        // at this host's 1/30 s step, which lets the scene come up before labels are read.
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
    }

    [Fact]
    public void FreshInstall_IsEnglish_AndTheLobbysLanguageChoiceSwitchesTheScreenLive_AndIsKept()
    {
        OpenHome();
        Assert.Equal(LocalizationManager.English, LocalizationManager.Localization);
        Assert.Contains("Garage", Shown());

        // Taken after the scene has opened, so the later check measures just the one click that
        // the language choice adds.
        int clicks = sounds.CountPlayed("Button_OK");
        Object.FindObjectsOfType<LobbyManager>().Single().SetLanguage(LocalizationManager.Indonesian);
        // the same frame: no reload, no restart
        var shown = Shown();
        Assert.Contains("Garasi", shown);
        Assert.DoesNotContain("Garage", shown);
        Assert.Equal(clicks + 1, sounds.CountPlayed("Button_OK"));
        Assert.Equal(LocalizationManager.Indonesian, PreferenceStore.Current.GetInt(LocalizationManager.KEY, -1));

        // With the stores restarted, Indonesian has to come from what was saved. The toggle then
        // goes back to English on the scene that is still open.
        host.RestartStores();
        Assert.Equal(LocalizationManager.Indonesian, LocalizationManager.Localization);
        LocalizationManager.ToggleLocalization();
        Assert.Contains("Garage", Shown());
    }

    [Fact]
    public void Toggles_OnlyTheSwitchedOnOneActs_AndADisabledLabelCatchesUpWhenEnabled()
    {
        var label = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("T");
            return UiFactory.Label(canvas, "Probe", "", Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f)).Localize(Caption.Continue);
        });
        Assert.Equal("Continue", label.text);
        // A toggle that is being switched off also reports, with false. Such a call must neither
        // change the language nor click, or one choice in a pair would act twice.
        LocalizationManager.SetEnglish(false);
        LocalizationManager.SetBahasa(false);
        Assert.Equal(("Continue", 0), (label.text, sounds.CountPlayed("Button_OK")));

        // While inactive the label misses the change and still reads "Continue"; enabling it makes
        // it read the current language, giving "Lanjut".
        label.gameObject.SetActive(false);
        LocalizationManager.SetBahasa(true);
        Assert.Equal("Continue", label.text);
        label.gameObject.SetActive(true);
        Assert.Equal("Lanjut", label.text);
        LocalizationManager.SetEnglish(true);
        Assert.Equal("Continue", label.text);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(99)]
    public void AnUnknownLanguageIndex_ShowsEnglish(int saved)
    {
        // Saved before the scene opens, so the labels meet the bad index on their first display.
        // The cases lie just above the two known indexes, below them, and far above.
        PreferenceStore.Current.SetInt(LocalizationManager.KEY, saved);
        OpenHome();
        Assert.Equal(LocalizationManager.English, LocalizationManager.Localization);
        Assert.Contains("Garage", Shown());
        // Captions.Get receives the raw index here, so it must fall back by itself and not lean on
        // LocalizationManager. The toggle below then starts from English and lands on Indonesian.
        Assert.Equal("Trip complete", Captions.Get(Caption.ResultTitle, saved));
        LocalizationManager.ToggleLocalization();
        Assert.Contains("Garasi", Shown());
        // a label told of an unknown index keeps to English too
        var garage = Object.FindObjectsOfType<LocalizedText>().First(t => t.label!.text == "Garasi");
        garage.SetText(saved);
        Assert.Equal("Garage", garage.label!.text);
    }

    [Theory]
    [InlineData("id-ID")]
    [InlineData("en-US")]
    public void TripResultAndHome_ReadTheSameWhateverTheMachineCulture(string culture)
    {
        // Restored in the finally block, so a failed assertion cannot leave a foreign culture
        // behind for code that runs later.
        var (was, wasUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var r = RoadRig.Make(host, 10000);
            // Dividing by the scale makes the displayed distance come out at 1234.5. Under id-ID,
            // culture-bound formatting would give "1.234,50" instead of "1,234.50".
            r.Rig.Bus.totalDistance = 1234.5f / BusElementAssistant.DistanceScale;
            r.Rig.Seat(3);
            GameManager.EndTrip();
            var ui = r.Ui;
            Assert.Equal(("1,234.50", "12,345", "675"), (ui.distanceResult!.text, ui.distanceBonusResult!.text, ui.passengerBonusResult!.text));
            // The total is the two bonuses: 12,345 + 675 = 13,020. Added to the 10,000 the rig was
            // made with, that gives the 23,020 checked after the result closes.
            Assert.Equal("13,020", ui.totalLabel!.text);
            var title = ui.resultGO!.GetComponentsInChildren<Text>().First(t => t.name == "Title");
            Assert.Equal("Trip complete", title.text);
            LocalizationManager.SetBahasa(true);
            Assert.Equal(("Perjalanan Selesai", "13,020"), (title.text, ui.totalLabel!.text));
            ui.CloseResult();
            Assert.Equal(23020, r.Money.money);

            OpenHome();
            Assert.Contains("Garasi", Shown());
            Assert.Equal("0.00", Lintas.Game.World.LoadingManager.FormatProgress(0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
            CultureInfo.CurrentUICulture = wasUi;
        }
    }

    [Fact]
    public void EveryStorageNotice_HasWordsInBothLanguages_AndTheEnglishIsTheStoresOwn()
    {
        // Text is left out because it has no wording of its own: Words returns null for it, as the
        // last assertion shows.
        foreach (var kind in Enum.GetValues<StorageNotice>().Where(k => k != StorageNotice.Text))
        {
            string[] args = ["settings", "disk full", "preferences.json.damaged-1"];
            var english = StorageNoticeWords.Words(kind, args)!;
            // Words follows the language in force at the call, so each round switches to
            // Indonesian and back; the next round, and the exact English checks after the loop,
            // rely on that.
            LocalizationManager.SetBahasa(true);
            var indonesian = StorageNoticeWords.Words(kind, args)!;
            LocalizationManager.SetEnglish(true);
            // A brace left in either text would mean a placeholder that was not filled from the
            // three arguments.
            Assert.DoesNotContain("{", english + indonesian);
            Assert.NotEqual(english, indonesian);
            // what the file holds opens a sentence with a capital
            Assert.False(indonesian.StartsWith("pengaturan", StringComparison.Ordinal), indonesian);
        }
        Assert.Equal("Your progress could not be saved (disk full). The game goes on and the last saved progress is kept; it is saved again once writing works.",
            StorageNoticeWords.Words(StorageNotice.SaveFailed, ["progress", "disk full"]));
        Assert.Equal(Lintas.Desktop.DesktopHost.SecondCopyNotice, StorageNoticeWords.Words(StorageNotice.SecondCopy, ["progress"]));
        Assert.Null(StorageNoticeWords.Words(StorageNotice.Text, []));
    }
}
