using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// "Loading" (build index 2): the loading screen over the game while "Essential" and the start town come in,
/// or, after <see cref="Open"/> with "Home", while the lobby comes back.
/// </summary>
public static class LoadingScene
{
    public const string SceneName = "Loading";
    public const int BuildIndex = 2;

    /// <summary>The scene the next loading screen brings in; back to "Essential" once a screen took it.</summary>
    private static string next = EssentialScene.SceneName;

    static LoadingScene() => EngineLoop.StaticsReset += () => next = EssentialScene.SceneName;

    /// <summary>Replaces every loaded scene with the loading screen, which then brings in <paramref name="target"/>.</summary>
    public static void Open(SceneNavigation nav, string target)
    {
        next = target;
        nav.LoadScene(SceneName);
    }

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Loading", sortingOrder: 100);
        SceneUi.Backdrop(canvas);
        UiFactory.Label(canvas, "Logo", "LINTAS", new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(900f, 160f), 110, colour: UiFactory.AccentColour, bold: true);
        UiFactory.Label(canvas, "Title", Captions.Get(Caption.LoadingTitle), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(900f, 60f), 34).Localize(Caption.LoadingTitle);
        var bar = SceneUi.ProgressBar(canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(900f, 30f));
        var percent = UiFactory.Label(canvas, "Percent", LoadingManager.FormatProgress(0f), new Vector2(0.5f, 0.5f), new Vector2(0f, -125f), new Vector2(300f, 50f), 30);
        var lm = canvas.gameObject.AddComponent<LoadingManager>();
        lm.sceneName = next;
        next = EssentialScene.SceneName;
        lm.progressBar = bar;
        lm.progressValue = percent;
        var tips = canvas.gameObject.AddComponent<TipsManager>();
        tips.UseCaptionTips();
        tips.tipsLabel = UiFactory.Label(canvas, "Tips", "", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1500f, 60f), 28, TextAnchor.MiddleCenter, new Color(0.85f, 0.88f, 0.92f));
        SceneUi.Toast(canvas);
    }
}
