using System.Globalization;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Events;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// "Home" (build index 1): the start-city choice (written to "StartCity") and Play, which goes through
/// "Loading" into "Essential". Towns whose map is not installed cannot be picked.
/// </summary>
public static class HomeScene
{
    public const string SceneName = "Home";
    public const int BuildIndex = 1;

    public static readonly string[] Towns = ["Jakarta", "Bandung", "Cirebon", "Semarang", "Yogyakarta"];

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Home");
        SceneUi.Backdrop(canvas, new Color(0.07f, 0.11f, 0.16f, 1f));
        var go = canvas.gameObject;
        // coming back from a drive, the loading screen closes once the lobby is up
        var closer = go.AddComponent<EnabledBehaviour>();
        closer.onEnabled = new SceneEvent();
        closer.onEnabled.AddPersistentListener(Map.CloseLoadingScreen);
        var nav = go.AddComponent<SceneNavigation>();
        var menu = go.AddComponent<HomeMenu>();

        UiFactory.Label(canvas, "Logo", "LINTAS", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 170f), 130, colour: UiFactory.AccentColour, bold: true);
        var panel = UiFactory.Panel(canvas, "Start City", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1180f, 430f));
        UiFactory.Label(panel, "Title", Captions.Get(Caption.HomeTitle), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1100f, 60f), 32, bold: true).Localize(Caption.HomeTitle);
        float w = 210f, gap = 14f, x0 = -(Towns.Length - 1) * (w + gap) * 0.5f;
        for (int i = 0; i < Towns.Length; i++)
        {
            string town = Towns[i];
            var b = UiFactory.Button(panel, town, new Vector2(0.5f, 0.5f), new Vector2(x0 + i * (w + gap), 20f), new Vector2(w, 120f), town,
                null, KeyCode.Alpha1 + i, () => menu.Select(town), 28);
            menu.buttons.Add((town, b));
        }
        menu.status = UiFactory.Label(panel, "Chosen", "", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1100f, 50f), 26);
        UiFactory.Button(canvas, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 110f), Captions.Get(Caption.HomePlay), null, KeyCode.Return,
            () => menu.Play(nav), 40).Localize(Caption.HomePlay);
        UiFactory.Button(canvas, "Quit", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(200f, 80f), Captions.Get(Caption.HomeQuit), null, KeyCode.None, nav.Quit, 26).Localize(Caption.HomeQuit);
        UiFactory.Button(canvas, "Language", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(340f, 80f), Captions.Get(Caption.HomeLanguage), null, KeyCode.F2,
            LocalizationManager.ToggleLocalization, 26).Localize(Caption.HomeLanguage);
        SceneUi.Toast(canvas);
    }
}

/// <summary>
/// The start-city buttons: the chosen one is highlighted, missing towns are greyed out. A saved trip is
/// resumed where it was whatever the choice, and the status line says so. Play never goes into a town that
/// is not installed: it takes the first installed town instead, or stays with a message when there is none.
/// </summary>
internal sealed class HomeMenu : MonoBehaviour
{
    public readonly List<(string Town, Button Button)> buttons = new();
    public Text? status;
    private string shown = "";
    private Action<int>? onLanguage;

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    protected override void OnEnable()
    {
        onLanguage ??= _ => Refresh(shown);
        LocalizationManager.onLocalizationChanged += onLanguage;
        foreach (var (town, b) in buttons)
        {
            bool installed = MapScenes.IsMapScene(town);
            b.interactable = installed;
            if (b.GetComponentInChildren<Text>() is { } caption) caption.color = installed ? Color.white : new Color(1f, 1f, 1f, 0.35f);
        }
        Refresh(MapManager.ResolveStartMap());
    }

    public void Select(string town)
    {
        if (!MapScenes.IsMapScene(town)) { Log.Warn($"Home: {town} is not installed"); return; }
        PreferenceStore.Current?.SetString(MapManager.StartCityKey, town);
        Refresh(town);
    }

    public void Play(SceneNavigation nav)
    {
        string? resume = MapManager.ResumeScene();
        if (resume is null)
        {
            string chosen = MapManager.ResolveStartMap();
            if (!MapScenes.IsMapScene(chosen))
            {
                string? installed = null;
                foreach (var (town, _) in buttons)
                    if (MapScenes.IsMapScene(town)) { installed = town; break; }
                if (installed is null)
                {
                    string none = Captions.Get(Caption.HomeNoTown);
                    Log.Warn($"Home: {chosen} is not installed and no other town is; staying here");
                    if (status) status!.text = none;
                    MessageToast.Show(none);
                    return;
                }
                Log.Warn($"Home: {chosen} is not installed; starting in {installed}");
                PreferenceStore.Current?.SetString(MapManager.StartCityKey, installed);
                Refresh(installed);
                MessageToast.Show(string.Format(CultureInfo.InvariantCulture, Captions.Get(Caption.HomeNotInstalledStarting), chosen, installed));
            }
        }
        nav.LoadScene(LoadingScene.SceneName);
    }

    private void Refresh(string chosen)
    {
        // a saved trip goes on where it was, whichever town is picked
        string? resume = MapManager.ResumeScene();
        shown = chosen;
        string lit = resume ?? chosen;
        foreach (var (town, b) in buttons)
            if (b.targetGraphic is { } g) g.color = town == lit ? UiFactory.AccentColour : UiFactory.ButtonColour;
        if (!status) return;
        var line = resume is not null ? Caption.HomeContinueIn : MapScenes.IsMapScene(chosen) ? Caption.HomeStartFrom : Caption.HomeNotInstalled;
        status!.text = string.Format(CultureInfo.InvariantCulture, Captions.Get(line), resume ?? chosen);
    }
}
