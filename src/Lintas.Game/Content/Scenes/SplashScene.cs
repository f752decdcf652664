/*
 * Builds the start-up screen in a single pass when the scene registry runs the callback that
 * Register hands it. Build draws the widgets on one canvas and passes those that change at run
 * time to an Ads.LoadingScene component. That component holds the references afterwards, and the
 * two buttons call back into it. The logo image, notice line and both panels start switched off.
 */
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// "Splash" (build index 0): the start-up screen. Its bar fills while the remote configuration arrives; the
/// ad components are set up from it and the screen moves on to "Home" as the start-up rules allow.
/// </summary>
public static class SplashScene
{
    public const string SceneName = "Splash";
    public const int BuildIndex = 0;

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        NotificationManager.Ensure();
        var canvas = UiFactory.Canvas("Splash");
        SceneUi.Backdrop(canvas);
        var centre = new Vector2(0.5f, 0.5f);
        var logo = UiFactory.Rect(canvas, "LogoImage", centre, new Vector2(0f, 330f), new Vector2(240f, 240f)).gameObject.AddComponent<RawImage>();
        logo.gameObject.SetActive(false);
        UiFactory.Label(canvas, "Logo", "LINTAS", centre, new Vector2(0f, 110f), new Vector2(1200f, 220f), 180, colour: UiFactory.AccentColour, bold: true);
        UiFactory.Label(canvas, "Tagline", Captions.Get(Caption.SplashTagline), centre, new Vector2(0f, -20f), new Vector2(1400f, 60f), 30, colour: new Color(0.85f, 0.88f, 0.92f)).Localize(Caption.SplashTagline);
        var bar = SceneUi.ProgressBar(canvas, centre, new Vector2(0f, -140f), new Vector2(760f, 26f));
        var notice = UiFactory.Label(canvas, "Notice", "", centre, new Vector2(0f, -200f), new Vector2(1500f, 50f), 26, colour: new Color(1f, 0.8f, 0.5f));
        notice.gameObject.SetActive(false);

        // The Ads qualifier matters: plain LoadingScene here would bind to the static class of
        // that name in this namespace, which cannot be a component.
        var loader = canvas.gameObject.AddComponent<Ads.LoadingScene>();
        loader.cooldown = bar;
        loader.logo = logo;
        loader.notice = notice;

        // Centred at -270 and 440 high, the opaque panel spans -490 to -50, so it covers the bar
        // (-153 to -127) and the notice, and stops at the tagline's lower edge.
        var redirect = UiFactory.Panel(canvas, "Redirect", centre, new Vector2(0f, -270f), new Vector2(1100f, 440f), new Color(0.08f, 0.1f, 0.14f, 1f));
        loader.textmesseg = UiFactory.Label(redirect, "Message", "", centre, new Vector2(0f, 80f), new Vector2(920f, 220f), 38);
        var go = UiFactory.Button(redirect, "RedirectButton", centre, new Vector2(0f, -140f), new Vector2(420f, 100f), " ", shortcut: KeyCode.Return, onClick: loader.Callappurl, fontSize: 38);
        // Looked up before the panel is switched off, because this call does not ask for inactive
        // children.
        loader.Buttontext = go.GetComponentInChildren<Text>();
        loader.RedirectObject = redirect.gameObject;
        redirect.gameObject.SetActive(false);

        // Shares its centre and the Return key with the redirect panel, so showing both at once
        // would overlap them and leave Return bound to two buttons.
        var hold = UiFactory.Panel(canvas, "Hold", centre, new Vector2(0f, -270f), new Vector2(1200f, 360f), new Color(0.08f, 0.1f, 0.14f, 1f));
        loader.holdText = UiFactory.Label(hold, "Message", "", centre, new Vector2(0f, 70f), new Vector2(1040f, 180f), 34);
        UiFactory.Button(hold, "Retry", centre, new Vector2(0f, -110f), new Vector2(380f, 96f), Captions.Get(Caption.StartupRetry), shortcut: KeyCode.Return, onClick: loader.Retry, fontSize: 36).Localize(Caption.StartupRetry);
        loader.HoldObject = hold.gameObject;
        hold.gameObject.SetActive(false);
    }
}
