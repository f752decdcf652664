/*
 * Exercises small widgets and managers one at a time: muting, button clicks, picture toggles, the
 * back key, the frame counter, debug rays and the shared audio manager. Each test builds bare game
 * objects, drives them by pressing buttons, sending keys or stepping the host, then reads
 * component state or the recorded sounds. Much depends on enabling and disabling, since widgets
 * start or stop listening at those moments. Objects are therefore often built inactive, filled in,
 * and only then switched on.
 */
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.UI;

public class SoundWidgetsTests : IDisposable
{
    /// <summary>
    /// The frame counter test relies on this step: it is what makes the expected reading 60.00.
    /// </summary>
    private readonly TestHost host = new(frameTime: 1f / 60f);
    private readonly RecordingSoundLibrary sounds = new();

    public SoundWidgetsTests() => SoundLibrary.Current = sounds;
    public void Dispose() => host.Dispose();

    private void Key(KeyCode key) => host.PressKey(key, 0f);

    /// <summary>
    /// Built inactive so that playOnAwake cannot act before the clip, the loop flag and
    /// AudioBehaviour are in place. The caller switches the object on when the sound should start.
    /// </summary>
    private static AudioSource Loop(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = "Railway_Bell";
        s.loop = true;
        s.playOnAwake = true;
        go.AddComponent<AudioBehaviour>();
        return s;
    }

    [Fact]
    public void MutingFromTheHud_SilencesEveryEnabledSource_AndOneEnabledLaterStartsSilent()
    {
        var ui = new GameObject("ui").AddComponent<UIManager>();
        var a = Loop("a");
        var b = Loop("b");
        var late = Loop("late");
        a.gameObject.SetActive(true);
        b.gameObject.SetActive(true);
        host.Step();
        Assert.Equal((1f, 1f), (a.volume, b.volume));

        ui.SetMute(true);
        Assert.Equal((0f, 0f), (a.volume, b.volume));
        Assert.True(sounds.Muted);
        // This source was inactive when the mute was set, so it must pick up the current state on
        // being enabled instead of waiting for the next change.
        late.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(0f, late.volume);
        Assert.All(sounds.ActiveVoices, v => Assert.Equal(0f, v.Volume));

        // The late source also returns to 1, though it was silent from its first frame, so its own
        // volume must outlast the mute.
        ui.SetMute(false);
        Assert.Equal((1f, 1f, 1f), (a.volume, b.volume, late.volume));
        // a disabled source no longer listens
        b.gameObject.SetActive(false);
        ui.SetMute(true);
        Assert.Equal(1f, b.volume);
    }

    [Fact]
    public void AButtonDisabledAndEnabledOften_StillClicksOncePerPress()
    {
        var go = new GameObject("b");
        var button = go.AddComponent<Button>();
        var click = go.AddComponent<UIButton>();
        // Enabling subscribes to the button and disabling must unsubscribe. If it did not, the
        // first subscription, these three rounds and the reactivation below would make one press
        // click five times.
        for (int i = 0; i < 3; i++) { click.enabled = false; click.enabled = true; }
        go.SetActive(false);
        go.SetActive(true);
        button.Press();
        Assert.Equal(1, sounds.CountPlayed(UIButton.DefaultSound));
        click.enabled = false;
        button.Press();
        Assert.Equal(1, sounds.CountPlayed(UIButton.DefaultSound));
    }

    [Fact]
    public void ToggleSprite_CyclesItsPictures_OnlyWhileItMayToggle()
    {
        var go = new GameObject("t");
        var img = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var t = go.AddComponent<UIToggleSprite>();
        Sprite p0 = UiSprites.white, p1 = UiSprites.circle, p2 = UiSprites.ring;
        t.sprites = [p0, p1, p2];
        var seen = new List<Sprite?>();
        // The first picture counts as shown from the start, so presses move to 1, 2, back round to
        // 0, then 1.
        for (int i = 0; i < 4; i++) { button.Press(); seen.Add(img.sprite); }
        Assert.Equal([p1, p2, p0, p1], seen);
        // The flag holds back the button's press but not a direct Toggle call, which moves on from
        // p1 to p2.
        t.canToggle = false;
        button.Press();
        Assert.Same(p1, img.sprite);
        t.Toggle(); // the scene may still step it by hand
        Assert.Same(p2, img.sprite);
    }

    [Fact]
    public void BackKey_PressesTheFrontDialogsButton_ThenTheOneUnderIt_ThenTheDefault_AndNothingWhenInactive()
    {
        int menu = 0, result = 0, notice = 0;
        Button Make(string name, Action click)
        {
            var b = new GameObject(name).AddComponent<Button>();
            b.onClick.AddPersistentListener(click);
            return b;
        }
        var menuButton = Make("Menu", () => menu++);
        menuButton.transform.SetParent(UiFactory.Canvas("hud").transform, false); // shortcuts work on a shown canvas
        menuButton.shortcut = KeyCode.Escape;
        var handler = host.Build(() =>
        {
            var h = new GameObject("back").AddComponent<AndroidBackButtonHandler>();
            h.defaultButton = menuButton;
            return h;
        });
        // The dialog stays inactive until its target knows its button, because showing the dialog
        // is what puts that button in line for the back key.
        GameObject Dialog(string name, Action click)
        {
            var d = new GameObject(name);
            d.SetActive(false);
            var b = Make(name + "Close", click);
            b.transform.SetParent(d.transform, false);
            d.AddComponent<BackButtonTarget>().button = b;
            return d;
        }
        var resultDialog = Dialog("Result", () => result++);
        var noticeDialog = Dialog("Notice", () => notice++);

        // The dialog shown last takes the key. Meanwhile the menu button's own shortcut is
        // cleared, otherwise one Escape would press both the dialog's button and the menu's.
        resultDialog.SetActive(true);
        noticeDialog.SetActive(true);
        Assert.Equal(KeyCode.None, menuButton.shortcut);
        Key(KeyCode.Escape);
        Assert.Equal((0, 0, 1), (menu, result, notice));
        // Hiding the front dialog hands the key to the one below it. When the last is hidden, the
        // default button is the action button again and gets its shortcut back.
        noticeDialog.SetActive(false);
        Key(KeyCode.Escape);
        Assert.Equal((0, 1, 1), (menu, result, notice));
        resultDialog.SetActive(false);
        Assert.Same(menuButton, AndroidBackButtonHandler.ActionButton);
        Assert.Equal(KeyCode.Escape, menuButton.shortcut);
        Key(KeyCode.Escape); // the menu's own shortcut, pressed once
        Assert.Equal((1, 1, 1), (menu, result, notice));

        // Adds 10 so that a wrong press would stand out in the count. An inactive button swallows
        // the key: it is not pressed, and the menu is not pressed in its place.
        var hidden = Make("Hidden", () => notice += 10);
        hidden.gameObject.SetActive(false);
        AndroidBackButtonHandler.RegisterActionButton(hidden);
        Key(KeyCode.Escape);
        Assert.Equal((1, 1, 1), (menu, result, notice));
        AndroidBackButtonHandler.ResetButton();
        Assert.Same(menuButton, AndroidBackButtonHandler.ActionButton);
        Assert.True(handler);
    }

    [Fact]
    public void FrameCounter_ReadsASteadyRateAboutFourTimesASecond_WithTwoDecimals()
    {
        var misc = new GameObject("misc").AddComponent<MiscManager>();
        misc.fpsLabel = new GameObject("fps").AddComponent<Text>();
        var readings = new List<string>();
        misc.ShowFps(true);
        Assert.Equal("FPS: -", misc.fpsLabel.text);
        // Emptied here and after each reading, so any text found after a step is a new reading.
        // The "-" shown before the first measurement is thus left out.
        misc.fpsLabel.text = "";
        // A quarter of a second is about 15 frames. 68 frames hold four readings even at 17 frames
        // apart (4 * 17 = 68), while a fifth would need at least 75.
        for (int i = 0; i < 68; i++)
        {
            host.Step();
            if (misc.fpsLabel.text.Length == 0) continue;
            readings.Add(misc.fpsLabel.text);
            misc.fpsLabel.text = "";
        }
        Assert.Equal(["FPS: 60.00", "FPS: 60.00", "FPS: 60.00", "FPS: 60.00"], readings);
        Key(MiscManager.FpsKey);
        Assert.False(misc.isFPS || misc.fpsLabel.gameObject.activeSelf);
    }

    [Fact]
    public void DebugRays_DrawOnlyWithTheDebugSwitch_AndOnlyForTheFrameTheyWereAskedIn()
    {
        MiscManager.DrawRay(Vector3.Zero, Vector3.UnitX, Color.red); // no manager: nothing
        var misc = new GameObject("misc").AddComponent<MiscManager>();
        MiscManager.DrawRay(Vector3.Zero, Vector3.UnitX, Color.red);
        Assert.Empty(misc.GetComponentsInChildren<LineRenderer>());
        misc.isDebug = true;
        MiscManager.DrawRay(Vector3.Zero, Vector3.UnitX, Color.red);
        // The request shows in the frame that follows it. The next step comes with no new request,
        // so the line is switched off.
        host.Step();
        var line = Assert.Single(misc.GetComponentsInChildren<LineRenderer>());
        Assert.True(line.enabled);
        host.Step();
        Assert.False(line.enabled);
    }

    [Fact]
    public void SoundFront_IsOneForTheWholeGame_AndAppliesTheSavedMute()
    {
        // Saved before the manager exists, so the recorder can only be muted by the manager
        // applying the saved value as it starts.
        SaveManager.Mute = true;
        var first = host.Build(AudioManager.Ensure);
        Assert.True(sounds.Muted);
        // The newcomer is destroyed and the first stays the instance, so references to it remain
        // good and Ensure returns it again.
        var second = host.Build(() => new GameObject("again").AddComponent<AudioManager>());
        Assert.False(second);
        Assert.Same(first, AudioManager.Instance);
        Assert.Same(first, AudioManager.Ensure());
        first.Play("Get_Money");
        Assert.True(sounds.WasPlayed("Get_Money"));

        var go = new GameObject("cheer");
        // Placed away from the origin, so the recorded position proves that the sound is played
        // where its object stands.
        go.transform.position = new Vector3(3f, 0f, 4f);
        go.AddComponent<PlaySoundOnStart>().audioID = "Bocah_Cheer";
        // Has no audioID, and its start must get through the same step without one.
        new GameObject("quiet").AddComponent<PlaySoundOnStart>();
        host.Step();
        Assert.Equal(new Vector3(3f, 0f, 4f), sounds.Played.Single(p => p.Name == "Bocah_Cheer").Position);
    }
}
