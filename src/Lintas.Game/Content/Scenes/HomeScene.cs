using System.Globalization;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.World;
using Lintas.Platform.Events;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Game.UI;
using Lintas.Platform.UI;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// "Home" (build index 1): the lobby. The player's bus on a turntable in the garage with the orbiting camera,
/// the main menu, garage lists, settings, statistics, the resume prompt and the start-city choice (written to
/// "StartCity"), whose Start goes through "Loading" into "Essential". Towns whose map is not installed cannot
/// be picked.
/// </summary>
public static class HomeScene
{
    public const string SceneName = "Home";
    public const int BuildIndex = 1;

    public static readonly string[] Towns = ["Jakarta", "Bandung", "Cirebon", "Semarang", "Yogyakarta"];

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        AudioManager.Ensure();
        var managers = new GameObject("Managers");
        var money = managers.AddComponent<MoneyManager>();
        var garageGo = new GameObject("LobbyBus");
        var garage = garageGo.AddComponent<LobbyBusManager>();
        GarageSet.Build(garage);

        var canvas = UiFactory.Canvas("Home");
        var go = canvas.gameObject;
        // coming back from a drive, the loading screen closes once the lobby is up
        var closer = go.AddComponent<EnabledBehaviour>();
        closer.onEnabled = new SceneEvent();
        closer.onEnabled.AddPersistentListener(Map.CloseLoadingScreen);
        var nav = go.AddComponent<SceneNavigation>();
        var lobby = managers.AddComponent<LobbyManager>();
        var menu = go.AddComponent<HomeMenu>();
        var screens = LobbyScreens.Build(canvas, lobby, garage, money, () => nav.LoadScene(LoadingScene.SceneName));
        RewardScreens.Build(canvas, lobby, screens.Navigator);
        Cloud.CloudScreen.Build(canvas, lobby, screens.Navigator, out _);
        Ads.CrossPromScreen.Build(canvas, lobby, screens.Navigator);
        // on the main panel the bus keeps clear of the buttons at the sides: cloud and more games, the rewards
        var mainView = lobby.MainPanel!.AddComponent<GarageView>();
        mainView.orbit = Object.FindObjectOfType<LobbyCameraManager>();
        var sides = lobby.MainPanel.GetComponentsInChildren<RectTransform>(true);
        mainView.left = sides.Where(t => t.name is "cloud" or "moregames").ToArray();
        mainView.right = sides.Where(t => t.name is "freegift" or "spinwheel" or "rewards").ToArray();

        // the city choice: the five towns and Start, which goes through "Loading" into the driving scene
        var cityShade = UiFactory.Fill(canvas, "LocationPanel");
        var panel = UiFactory.Panel(cityShade, "Start City", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1240f, 480f), new Color(0.08f, 0.1f, 0.14f, 0.92f));
        LobbyTexts.Bind(UiFactory.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1100f, 60f), 34, bold: true), Caption.LobbyChooseCity);
        float w = 220f, gap = 14f, x0 = -(Towns.Length - 1) * (w + gap) * 0.5f;
        for (int i = 0; i < Towns.Length; i++)
        {
            string town = Towns[i];
            var b = UiFactory.Button(panel, town, new Vector2(0.5f, 0.5f), new Vector2(x0 + i * (w + gap), 30f), new Vector2(w, 120f), town,
                null, KeyCode.Alpha1 + i, () => { menu.Select(town); lobby.Cityname(town); }, 28);
            menu.buttons.Add((town, b));
        }
        menu.status = UiFactory.Label(panel, "Chosen", "", new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(1100f, 50f), 26);
        lobby.locationLabel = menu.status;
        var start = UiFactory.Button(panel, "Start", new Vector2(0.5f, 0f), new Vector2(160f, 80f), new Vector2(360f, 96f), " ", null, KeyCode.None, () => menu.Play(nav), 36);
        start.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
        LobbyTexts.Bind(start.GetComponentInChildren<Text>(true)!, Caption.LobbyStart);
        var back = UiFactory.Button(panel, "Back", new Vector2(0.5f, 0f), new Vector2(-240f, 80f), new Vector2(260f, 96f), " ", null, KeyCode.None, () =>
        {
            cityShade.gameObject.SetActive(false);
            lobby.MainPanel?.SetActive(true);
        }, 30);
        LobbyTexts.Bind(back.GetComponentInChildren<Text>(true)!, Caption.LobbyBack);
        lobby.LocationPanel = cityShade.gameObject;
        var opened = cityShade.gameObject.AddComponent<EnabledBehaviour>();
        opened.onEnabled = new SceneEvent();
        opened.onEnabled.AddPersistentListener(menu.Recaption);
        cityShade.gameObject.SetActive(false);
        screens.Navigator.layers.Insert(screens.Navigator.layers.Count - 1, (cityShade.gameObject, start, back));
        SceneUi.Toast(canvas);
        // after the navigator, so Esc presses the back button of the screen it just found in front
        screens.Navigator.gameObject.AddComponent<AndroidBackButtonHandler>();
        UIButton.AddToAll(scene);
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

    protected override void OnEnable()
    {
        foreach (var (town, b) in buttons)
        {
            bool installed = MapScenes.IsMapScene(town);
            b.interactable = installed;
            if (b.GetComponentInChildren<Text>(true) is { } caption) caption.color = installed ? Color.white : new Color(1f, 1f, 1f, 0.35f);
        }
        Refresh(MapManager.ResolveStartMap());
        onLanguage ??= _ => Recaption();
        LocalizationManager.onLocalizationChanged += onLanguage;
    }

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    private Action<int>? onLanguage;

    /// <summary>Rewrites the status line: after a language switch, or when the choice opens after a discarded trip.</summary>
    public void Recaption() => Refresh(MapManager.ResolveStartMap());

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
                    string none = LobbyTexts.Get(Caption.LobbyNoTown);
                    Log.Warn($"Home: {chosen} is not installed and no other town is; staying here");
                    if (status) status!.text = none;
                    MessageToast.Show(none);
                    return;
                }
                Log.Warn($"Home: {chosen} is not installed; starting in {installed}");
                PreferenceStore.Current?.SetString(MapManager.StartCityKey, installed);
                Refresh(installed);
                MessageToast.Show(string.Format(CultureInfo.InvariantCulture, LobbyTexts.Get(Caption.LobbyTownMissing), chosen, installed));
            }
        }
        nav.LoadScene(LoadingScene.SceneName);
    }

    private void Refresh(string chosen)
    {
        // a saved trip goes on where it was, whichever town is picked
        string? resume = MapManager.ResumeScene();
        string lit = resume ?? chosen;
        foreach (var (town, b) in buttons)
            if (b.targetGraphic is { } g) g.color = town == lit ? UiFactory.AccentColour : UiFactory.ButtonColour;
        if (!status) return;
        status!.text = resume is not null ? string.Format(CultureInfo.InvariantCulture, LobbyTexts.Get(Caption.LobbyContinueIn), resume)
            : MapScenes.IsMapScene(chosen) ? string.Format(CultureInfo.InvariantCulture, LobbyTexts.Get(Caption.LobbyStartingIn), chosen)
            : $"{chosen} {LobbyTexts.Get(Caption.LobbyNotInstalled)}";
    }
}
