using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>"Splash" (build index 0): the logo and a filling bar, then on to "Home".</summary>
public static class SplashScene
{
    public const string SceneName = "Splash";
    public const int BuildIndex = 0;
    public const float Seconds = 1.5f;

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        NotificationManager.Ensure();
        var canvas = UiFactory.Canvas("Splash");
        SceneUi.Backdrop(canvas);
        UiFactory.Label(canvas, "Logo", "LINTAS", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(1200f, 220f), 180, colour: UiFactory.AccentColour, bold: true);
        UiFactory.Label(canvas, "Tagline", Captions.Get(Caption.SplashTagline), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1400f, 60f), 30, colour: new Color(0.85f, 0.88f, 0.92f)).Localize(Caption.SplashTagline);
        var bar = SceneUi.ProgressBar(canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(760f, 26f));
        var nav = canvas.gameObject.AddComponent<SceneNavigation>();
        var splash = canvas.gameObject.AddComponent<SplashScreen>();
        splash.bar = bar;
        splash.navigation = nav;
    }
}

/// <summary>Fills the splash bar over <see cref="SplashScene.Seconds"/>, then opens "Home" once.</summary>
internal sealed class SplashScreen : MonoBehaviour
{
    public Image? bar;
    public SceneNavigation? navigation;
    private float elapsed;
    private bool done;

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.unscaledDeltaTime;
        if (bar) bar!.fillAmount = elapsed / SplashScene.Seconds;
        if (elapsed < SplashScene.Seconds) return;
        done = true;
        navigation?.LoadScene(HomeScene.SceneName);
    }
}
