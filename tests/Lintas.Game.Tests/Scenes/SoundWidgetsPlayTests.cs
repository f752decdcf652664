using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Scenes;

/// <summary>The sound widgets in the driving scene on the factory bus: clicks, the back key over a dialog, mute across a restart.</summary>
public class SoundWidgetsPlayTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    private static Button ButtonNamed(string name) =>
        Object.FindObjectsOfType<Button>().Single(b => b.name == name && b.isActiveAndEnabled);

    private void Click(Button b)
    {
        var at = b.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.MouseDown(at);
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    private void Key(KeyCode key) => host.PressKey(key, 0f);

    /// <summary>
    /// The recorder goes in before the scene loads, so that scene start-up already works with it.
    /// The earlier UIManager is remembered because the static instance may still point to it on the
    /// second call; waiting for a different one with its settings applied keeps the test from
    /// reading the old scene's state.
    /// </summary>
    private RecordingSoundLibrary Drive()
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        var old = UIManager.Instance;
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => UIManager.Instance is { SettingsApplied: true } ui && !ReferenceEquals(ui, old) && BusElementAssistant._Instance is { } b
            && b.uiCanvas && b.uiCanvas!.activeInHierarchy, 30f), $"the driving scene brings the bus and its HUD: ui {UIManager.Instance?.SettingsApplied} new {!ReferenceEquals(UIManager.Instance, old)} bus {BusElementAssistant._Instance?.uiCanvas?.activeInHierarchy} " + string.Join(" | ", host.Warnings.TakeLast(5)));
        host.Step(10);
        return sounds;
    }

    [Fact]
    public void OnTheRoad_ButtonsClick_EscClosesTheTollThroughItsPayButton_AndMuteSurvivesARestart()
    {
        GameScenes.RegisterAll();
        var sounds = Drive();

        // every HUD button clicks; the camera with its shutter instead
        sounds.ClearRecords();
        Click(ButtonNamed("Lights"));
        Assert.Equal(1, sounds.CountPlayed(UIButton.DefaultSound));
        sounds.ClearRecords();
        Click(ButtonNamed("Camera"));
        Assert.Equal((1, 0), (sounds.CountPlayed("Camera_Click"), sounds.CountPlayed(UIButton.DefaultSound)));
        var dialogButtons = UIManager.Instance!.tollPaymentGo!.GetComponentsInChildren<Button>(true);
        Assert.All(dialogButtons, b => Assert.NotNull(b.GetComponent<UIButton>()));

        // the wipers' strokes are heard only from the cabin, in whichever view order the camera has
        var cam = BusElementAssistant._Instance!.cam!;
        var wiper = BusElementAssistant._Instance.GetComponentInChildren<WiperSound>(true)!;
        var heard = new List<(bool Cabin, bool Heard)>();
        for (int i = 0; i < 4; i++)
        {
            sounds.ClearRecords();
            wiper.WiperUp();
            wiper.WiperDown();
            heard.Add((cam.IsCabin, sounds.WasPlayed("Wiper_Up") && sounds.WasPlayed("Wiper_Down")));
            cam.NextView();
            host.Step();
        }
        Assert.Contains(heard, h => h.Cabin);
        Assert.Contains(heard, h => !h.Cabin);
        Assert.All(heard, h => Assert.Equal(h.Cabin, h.Heard));

        // Esc over the toll dialog pays it (its registered way out) and does not leave for the lobby
        MoneyManager._Instance!.money = 100_000;
        int before = MoneyManager._Instance.money;
        GameManager.StartTollPayment();
        host.Step(2);
        var toll = UIManager.Instance.tollPaymentGo!;
        Assert.True(toll.activeInHierarchy);
        var menu = ButtonNamed("Menu");
        Assert.Equal(KeyCode.None, menu.shortcut);
        Key(KeyCode.Escape);
        Assert.False(toll.activeSelf, "Esc pressed the toll's pay button");
        Assert.True(MoneyManager._Instance.money < before);
        host.Step(5);
        Assert.False(SceneManager.GetSceneByName(LoadingScene.SceneName) is { isLoaded: true }, "the same Esc did not also press Menu");
        Assert.Same(menu, AndroidBackButtonHandler.ActionButton);
        Assert.Equal(KeyCode.Escape, menu.shortcut);

        // the HUD's mute button silences the mixer and the scene's sources, and is saved
        Click(ButtonNamed("Mute"));
        Assert.True(SaveManager.Mute && sounds.Muted);
        Assert.All(Object.FindObjectsOfType<AudioBehaviour>(), a => Assert.Equal(0f, a.audio!.volume));

        // a restart: new stores on the same files, a fresh mixer and sound front, the driving scene again
        SceneManager.UnloadSceneAsync(EssentialScene.SceneName);
        // the unload waits behind the two roads out of the town, which are still streaming in (a step a frame)
        Assert.True(host.StepUntil(() => !(SceneManager.GetSceneByName(EssentialScene.SceneName) is { isLoaded: true }), 20f));
        host.RestartStores();
        Object.DestroyImmediate(AudioManager.Instance!.gameObject);
        var after = Drive();
        Assert.True(SaveManager.Mute);
        Assert.True(after.Muted, "the saved mute silences the new mixer");
        Assert.Equal((true, false), (UIManager.Instance!.Motebg[0]!.activeSelf, UIManager.Instance.Motebg[1]!.activeSelf));
    }

    [Fact]
    public void InTheLobby_ButtonsClickOnce_AndEscGoesBackFromTheCityChoice()
    {
        GameScenes.RegisterAll();
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        SceneManager.LoadScene(HomeScene.SceneName);
        Assert.True(host.StepUntil(() => Object.FindObjectsOfType<Button>().Any(b => b.name == "Play" && b.isActiveAndEnabled), 10f));
        host.Step(5);
        // Hidden panels count too, so a button that only appears later in the lobby is also
        // checked for its click component.
        Assert.All(Object.FindObjectsOfType<Button>(true), b => Assert.NotNull(b.GetComponent<UIButton>()));
        sounds.ClearRecords();
        Click(ButtonNamed("Play"));
        Assert.Equal(1, sounds.CountPlayed(UIButton.DefaultSound));
        var lobby = Object.FindObjectOfType<Lintas.Game.Lobby.LobbyManager>()!;
        Assert.True(lobby.LocationPanel!.activeSelf);
        host.Step();
        sounds.ClearRecords();
        Key(KeyCode.Escape);
        Assert.False(lobby.LocationPanel.activeSelf);
        Assert.True(lobby.MainPanel!.activeSelf);
        // Going back with Escape sounds the common click once, just as pressing a button with the
        // mouse does.
        Assert.Equal(1, sounds.CountPlayed(UIButton.DefaultSound));
    }
}
