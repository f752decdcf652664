/*
 * Checks three features that reach outside the game through DeviceServices: reminders, the rating
 * prompt and the share button. Fakes stand in for the notification, browser and share services and
 * record what was asked of them, so a fake must be installed before the action that uses it. Focus
 * drives the reminders, RatePrompt builds a bare prompt with its browser, and other tests assemble
 * a driving HUD or a share object. Answers and settings go through the preference stores, which
 * one test restarts to prove that they last.
 */
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.UI;

/// <summary>Come-back reminders on focus loss and quit, the rating prompt's saved answers, the share button.</summary>
public class NotificationRateShareTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly FakeLocalNotifications notes = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs a frame after the change, so that the caller's assertions see what the focus change led
    /// to.
    /// </summary>
    private void Focus(bool on)
    {
        host.Input.SetFocus(on);
        host.Step();
    }

    /// <summary>
    /// The cases show that the two sources are independent: the setting governs reminders 4 and 6,
    /// while a pending gift adds 7 even with the setting off.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, true)]
    public void LeavingSchedulesTheReminders_InTheLanguage_AndComingBackWithdrawsThem(bool setting, int language, bool gift)
    {
        DeviceServices.Notifications = notes;
        SaveManager.Notification = setting;
        PreferenceStore.Current.SetInt(LocalizationManager.KEY, language);
        host.Build(NotificationManager.Ensure);
        // The hook answers in seconds: 4 * 3600 is the four hours expected for reminder 7. Without
        // it no gift reminder is due.
        if (gift) NotificationManager.GiftTimeLeft = () => 4 * 3600;

        Focus(false);
        // Built in the order of scheduling, because the comparison with History is by sequence: 4,
        // 6, then 7.
        var expected = new List<ScheduledNotification>();
        if (setting)
        {
            expected.Add(language == 1
                ? new(4, "Om telolet om!!!", "Anak-anak minta telolet tuh Om, yuk bunyikan teloletnya sekarang!", TimeSpan.FromSeconds(7.2))
                : new(4, "Om telolet om!!!", "The kids are waiting for your telolet. Let's give it to them now!", TimeSpan.FromSeconds(7.2)));
            expected.Add(language == 1
                ? new(6, "Jangan lupa simpan data kamu di cloud ya.", "Simpan data kamu di cloud secara berkala ya.", TimeSpan.FromSeconds(21.6))
                : new(6, "Don't forget to save your data in cloud.", "Don't forget to save your data in cloud frequently.", TimeSpan.FromSeconds(21.6)));
        }
        if (gift)
            expected.Add(language == 1
                ? new(7, "Bonus Uang Tersedia!", "Ambil bonus uang-mu sekarang!", TimeSpan.FromHours(4))
                : new(7, "Money Bonus is Available!", "Get your money bonus now!", TimeSpan.FromHours(4)));
        Assert.Equal(expected, notes.History);

        Focus(true);
        // Coming back cancels the whole fixed set of ids, whether or not each was scheduled; 5 is
        // withdrawn although no case here schedules it. A new reminder id needs to join that set,
        // or it would stay pending.
        Assert.Equal([4, 5, 6, 7], notes.Cancelled);
        Assert.Empty(notes.Pending);
    }

    [Fact]
    public void QuittingSchedules_OneInstanceSurvivesScenes_AndAMissingServiceIsOneLogLine()
    {
        var first = host.Build(NotificationManager.Ensure);
        // A second manager must give way to the first. After the step it has been destroyed, and a
        // destroyed object converts to false.
        var second = host.Build(() => new GameObject("Another").AddComponent<NotificationManager>());
        host.Step();
        Assert.Same(first, NotificationManager.Instance);
        Assert.False(second);

        // Leaves twice with no notification service set, so scheduling is tried twice, yet the
        // warning may appear just once.
        Focus(false); Focus(true); Focus(false);
        Assert.Single(host.Warnings, w => w.Contains("notification", StringComparison.OrdinalIgnoreCase));

        DeviceServices.Notifications = notes;
        // Quitting schedules too. No gift is pending, so 4 and 6 are all that remain.
        host.Loop.NotifyQuit();
        Assert.Equal([4, 6], notes.Pending.Keys.Order());
    }

    /// <summary>
    /// Builds a RateManager whose popup starts hidden, so a test can tell that Check opened it. The
    /// returned browser records the addresses that Agree asks for.
    /// </summary>
    private (RateManager Rate, FakeBrowser Browser) RatePrompt()
    {
        var browser = new FakeBrowser();
        DeviceServices.Browser = browser;
        var rate = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("Rate");
            var r = canvas.gameObject.AddComponent<RateManager>();
            r.ratePopup = UiFactory.Fill(canvas, "RatePopup").gameObject;
            r.ratePopup.SetActive(false);
            return r;
        });
        return (rate, browser);
    }

    [Fact]
    public void RatePrompt_ComesBackAfterEveryTripUntilAgreed_AndKeepsTheAnswers()
    {
        var (rate, browser) = RatePrompt();
        Assert.Equal("", RateManager.Answer);
        RateManager.Check();
        Assert.True(rate.ratePopup!.activeSelf);

        // Both effects are checked: the answer is stored and the popup closes. The stored "Never"
        // does not stop the next Check from opening it again.
        rate.Never();
        Assert.Equal(("Never", false), (RateManager.Answer, rate.ratePopup.activeSelf));
        RateManager.Check();
        Assert.True(rate.ratePopup.activeSelf, "Never only records the answer");

        // Later sets the counter to 5. Four calls bring it down to 1 with the popup still closed;
        // the fifth reaches 0 and opens it.
        rate.Later();
        Assert.Equal(("Later", 5), (RateManager.Answer, rate.rateCounter));
        for (int i = 0; i < 4; i++) rate.CountingDown(0);
        Assert.False(rate.ratePopup.activeSelf);
        rate.CountingDown(0);
        Assert.True(rate.ratePopup.activeSelf);

        // "Already" is the one answer that keeps the prompt shut. It is checked again after a
        // store restart, so it must come from the saved value.
        rate.Agree();
        Assert.Equal([ProjectPage.Default], browser.Requested);
        Assert.Equal(("Already", false), (RateManager.Answer, rate.ratePopup.activeSelf));
        host.RestartStores();
        RateManager.Check();
        Assert.False(rate.ratePopup.activeSelf);
        Assert.Equal("Already", RateManager.Answer);
    }

    /// <summary>The project page is a content setting: only an http or https address is opened; anything else falls back with one line.</summary>
    [Theory]
    [InlineData("{\"projectPage\": \"https://example.org/lintas\"}", "https://example.org/lintas", false)]
    [InlineData("{\"projectPage\": \"http://example.org/\"}", "http://example.org/", false)]
    [InlineData("{\"about\": \"no page\"}", ProjectPage.Default, false)]
    [InlineData("{\"projectPage\": \"file:///etc/passwd\"}", ProjectPage.Default, true)]
    [InlineData("{\"projectPage\": \"javascript:alert(1)\"}", ProjectPage.Default, true)]
    [InlineData("{\"projectPage\": \"--new-window\"}", ProjectPage.Default, true)]
    [InlineData("{ broken", ProjectPage.Default, true)]
    public void ProjectPage_IsASetting_OnlyWebAddressesAreOpened(string json, string expected, bool warned)
    {
        var folder = Directory.CreateTempSubdirectory("lintas-project-");
        string path = Path.Combine(folder.FullName, ProjectPage.FileName);
        File.WriteAllText(path, json);
        // Load returns the default for every unusable content, but warns only when something was
        // wrong: a refused address or broken JSON. A readable file without the key falls back
        // silently.
        Assert.Equal(expected, ProjectPage.Load(path));
        Assert.Equal(warned, host.Warnings.Any(w => w.Contains("Project page", StringComparison.Ordinal)));
        // An absent file gives the default as well. It is loaded after the warning check, so it
        // cannot affect that result.
        Assert.Equal(ProjectPage.Default, ProjectPage.Load(Path.Combine(folder.FullName, "absent.json")));
        folder.Delete(true);

        var (rate, browser) = RatePrompt();
        Assert.Equal(ProjectPage.Address, rate.androidLink);
        // Replaces the link after loading, which bypasses the check in Load. Agree has to test the
        // address again at the moment of opening: nothing reaches the browser and a warning is
        // logged.
        rate.androidLink = "file:///etc/passwd";
        rate.Agree();
        Assert.Empty(browser.Requested);
        Assert.Contains(host.Warnings, w => w.Contains("RateManager", StringComparison.Ordinal));
    }

    [Fact]
    public void RatePrompt_OnTheDrivingHud_OpensAtTheTripResult_AndEscPressesLaterNotTheMenu()
    {
        var r = Lintas.Game.Tests.Road.RoadRig.Make(host);
        int menus = 0;
        var hud = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("DrivingHUD");
            var hud = canvas.gameObject.AddComponent<DrivingHud>();
            // The menu button has its own Escape shortcut and counts its presses, so menus shows
            // whether the key slipped past the prompt.
            hud.backButton = UiFactory.Button(canvas, "Menu", Vector2.Zero, Vector2.Zero, new Vector2(80f, 80f), "Menu", null, KeyCode.Escape, () => menus++);
            OutwardBuilder.Build(hud);
            canvas.gameObject.AddComponent<AndroidBackButtonHandler>().defaultButton = hud.backButton;
            return hud;
        });
        var rate = RateManager.Instance!;
        Assert.NotNull(hud.GetComponentsInChildren<Button>(true).SingleOrDefault(b => b.name == "Share"));
        // Ending the trip opens the result with the rating prompt over it, so two dialogs now
        // compete for the back key.
        GameManager.EndTrip();
        Assert.True(rate.ratePopup!.activeSelf);
        // One full key press, with a frame for the press and one for the release. It must answer
        // the prompt with Later and leave menus at 0.
        host.Input.Press(KeyCode.Escape);
        host.Step();
        host.Input.Release(KeyCode.Escape);
        host.Step();
        Assert.Equal(("Later", false, 0), (RateManager.Answer, rate.ratePopup.activeSelf, menus));
        // the key goes back to the trip result still open under the prompt
        Assert.Equal("Continue", AndroidBackButtonHandler.ActionButton!.name);
        r.Ui.CloseResult();
    }

    [Fact]
    public void Share_SavesTheFinishedFrame_SaysWhere_AndIgnoresASecondPressMeanwhile()
    {
        var share = new FakeShareService { ResultPath = "/home/p/Pictures/Lintas/lintas-20261224-181500.png" };
        DeviceServices.Share = share;
        var s = host.Build(() => new GameObject("Share").AddComponent<ShareImage>());
        var toast = host.Build(() => Lintas.Game.Content.Scenes.SceneUi.Toast(UiFactory.Canvas("T")));
        // Both presses fall before a frame has run. The first sets isProcessing, and the second is
        // dropped while it is set, so one picture is shared.
        s.shareImage();
        s.shareImage();
        Assert.True(s.isProcessing);
        // Sharing waits for the frame to finish, so the result is read two frames on.
        host.Step(2);
        Assert.False(s.isProcessing);
        Assert.Single(share.Shared);
        Assert.Equal("Realistic bus driving with simple control, so much FUN!!\nDownload now " + ProjectPage.Default, share.Shared[0].Text);
        Assert.Equal(share.ResultPath, s.LastPath);
        Assert.Equal("Screenshot saved to " + share.ResultPath, toast.ShownText);

        // A null path means nothing was saved. LastPath must drop the earlier path, and
        // isProcessing must clear or later presses would be ignored.
        share.ResultPath = null;
        s.shareImage();
        host.Step(2);
        Assert.Null(s.LastPath);
        Assert.False(s.isProcessing);
    }
}
