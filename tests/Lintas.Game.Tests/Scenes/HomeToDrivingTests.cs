/*
 * Follows the player's path from the home scene through Play and the city choice into the driving
 * scene, using simulated mouse clicks at the buttons' real screen positions. Once the loading
 * scene is gone and the bus's HUD canvas is active, it checks that the current event system
 * belongs to the driving scene and that a HUD click still reaches the camera rig.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Scenes;

public class HomeToDrivingTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { isLoaded: true };

    /// <summary>
    /// Single throws when two active buttons share the name, so a duplicated button fails the test
    /// here.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        Object.FindObjectsOfType<Button>().Single(b => b.name == name && b.isActiveAndEnabled);

    /// <summary>
    /// Press and release get a frame each, so the UI can see the button held before it sees it let
    /// go.
    /// </summary>
    private void Click(Button b)
    {
        var at = b.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.MouseDown(at);
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void AfterHomeAndPlay_TheMouseWorksTheDrivingHud_OnceTheLoadingScreenIsGone()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        Assert.True(host.StepUntil(() => Loaded(HomeScene.SceneName) && Object.FindObjectsOfType<Button>().Any(b => b.name == "Play"), 10f));
        host.Step(5);
        Click(ButtonNamed("Play"));
        host.Step(2);
        Click(ButtonNamed("Start")); // the city choice

        Assert.True(host.StepUntil(() => Loaded(EssentialScene.SceneName) && !Loaded(LoadingScene.SceneName)
            && BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy, 60f), "Play leads to the driving HUD");
        host.Step(10);
        Assert.NotNull(EventSystem.current);
        Assert.Same(SceneManager.GetSceneByName(EssentialScene.SceneName), EventSystem.current!.gameObject.scene);

        var cam = BusElementAssistant._Instance!.cam!;
        int before = cam.CurrentIndex;
        Click(ButtonNamed("Camera"));
        Assert.NotEqual(before, cam.CurrentIndex);
    }
}
