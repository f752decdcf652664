using System.Globalization;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// "Essential" (build index 3): the game scene that lives through the whole drive: the managers, the sun
/// and sky, the player bus with its camera, the minimap and the HUD. Its <see cref="MapManager"/> streams
/// in the start town, whose marker then closes the loading screen.
/// </summary>
public static class EssentialScene
{
    public const string SceneName = "Essential";
    public const int BuildIndex = 3;
    public const int MinimapResolution = 256;

    public static void Register() => SceneRegistry.Register(SceneName, BuildIndex, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        var managers = new GameObject("Game Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<MoneyManager>();
        var ui = managers.AddComponent<UIManager>();
        managers.AddComponent<QualityManager>();
        WorldLighting.DaySky();
        yield return 0.2f;

        var bus = PlaceholderBus.Create();
        yield return 0.6f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 900f;
        var vcam = camGo.AddComponent<VehicleCamera>();
        vcam.target = bus.transform;
        vcam.targetBody = bus.body;
        vcam.views.Add(new VehicleCameraView { name = "Chase", mode = VehicleCameraMode.Chase, distance = 15f, height = 5f });
        vcam.views.Add(new VehicleCameraView { name = "Cabin", mode = VehicleCameraMode.Cabin, anchor = PlaceholderBus.Find(bus.transform, "CabinCamera"), fieldOfView = 70f });
        vcam.views.Add(new VehicleCameraView { name = "Far", mode = VehicleCameraMode.Chase, distance = 28f, height = 10f });
        vcam.views.Add(new VehicleCameraView { name = "Door", mode = VehicleCameraMode.Fixed, anchor = PlaceholderBus.Find(bus.transform, "DoorCamera"), orbit = false });

        var minimapTarget = new RenderTexture(MinimapResolution, MinimapResolution) { name = "Minimap" };
        var mapCamGo = new GameObject("Minimap Camera");
        mapCamGo.transform.SetPositionAndRotation(new Vector3(0f, 300f, 0f), Quaternion.Euler(90f, 0f, 0f));
        var mapCam = mapCamGo.AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 110f;
        mapCam.nearClipPlane = 1f;
        mapCam.farClipPlane = 400f;
        mapCam.clearFlags = CameraClearFlags.SolidColor;
        mapCam.backgroundColor = new Color(0.3f, 0.42f, 0.25f, 1f);
        mapCam.targetTexture = minimapTarget;
        mapCamGo.AddComponent<MinimapCamera>();
        yield return 0.8f;

        BuildHud(ui, minimapTarget, bus);

        // last, so the bus, the camera and the HUD are awake when the start town's spawn point runs
        var streamer = new GameObject("Map Manager").AddComponent<MapManager>();
        streamer.loadMap = true;
        yield return 1f;
    }

    private static void BuildHud(UIManager ui, RenderTexture minimap, VehicleController bus)
    {
        var canvas = UiFactory.Canvas("HUD", sortingOrder: 10);
        var frame = UiFactory.Panel(canvas, "Minimap", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(330f, 330f), new Color(0.05f, 0.06f, 0.08f, 0.85f));
        var map = UiFactory.Fill(frame, "View", 8f).gameObject.AddComponent<RawImage>();
        map.renderTexture = minimap;
        map.cornerRadius = 30f;
        map.raycastTarget = false;
        var marker = UiFactory.Rect(map, "Bus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f)).gameObject.AddComponent<Image>();
        marker.sprite = UiSprites.circle;
        marker.color = UiFactory.AccentColour;
        marker.raycastTarget = false;

        var speed = UiFactory.Label(canvas, "Speed", "0 km/h", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(320f, 80f), 52, TextAnchor.MiddleLeft, bold: true);
        speed.gameObject.AddComponent<HudSpeed>().Bind(bus, speed);

        var manager = ui.gameObject;
        var quality = UiFactory.Panel(canvas, "Quality", new Vector2(1f, 1f), new Vector2(-30f, -380f), new Vector2(330f, 150f));
        UiFactory.Label(quality, "Title", "Grafis", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(300f, 40f), 24);
        var picker = quality.gameObject.AddComponent<HudQualityPicker>();
        string[] names = ["Rendah", "Sedang", "Tinggi"];
        Action[] set = [() => ui.SetLowQuality(true), () => ui.SetMediumQuality(true), () => ui.SetHighQuality(true)];
        KeyCode[] keys = [KeyCode.F5, KeyCode.F6, KeyCode.F7];
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Button(quality, names[i], new Vector2(0.5f, 0f), new Vector2((i - 1) * 104f, 14f), new Vector2(96f, 70f), names[i], null, keys[i], set[i], 22);
            picker.buttons[i] = b.targetGraphic;
        }

        var tools = UiFactory.Panel(canvas, "Tools", new Vector2(1f, 1f), new Vector2(-30f, -550f), new Vector2(330f, 110f));
        var tow = UiFactory.Button(tools, "Derek", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(150f, 86f), "Derek", null, KeyCode.F8, null, 24);
        tow.onClick.AddPersistentListener(() => { if (MapManager._Instance) MapManager._Instance!.MoveBusPosition(); });
        UiFactory.Button(tools, "Pohon", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(150f, 86f), "Pohon", null, KeyCode.F9, ui.ToggleTree, 24);

        var nav = manager.AddComponent<SceneNavigation>();
        UiFactory.Button(canvas, "Home", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(150f, 70f), "Menu", null, KeyCode.None, () => nav.LoadScene(HomeScene.SceneName), 24);
        SceneUi.Toast(canvas);
    }
}

/// <summary>Highlights the quality button of the level in use.</summary>
internal sealed class HudQualityPicker : MonoBehaviour
{
    public readonly Graphic?[] buttons = new Graphic?[3];
    private Action<int>? handler;

    protected override void OnEnable()
    {
        Show(SaveManager.Quality);
        handler ??= Show;
        UIManager.OnQualitySet += handler;
    }

    protected override void OnDisable()
    {
        if (handler is not null) UIManager.OnQualitySet -= handler;
    }

    private void Show(int level)
    {
        int shown = level is 1 or 2 ? level : 0;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } g) g.color = i == shown ? UiFactory.AccentColour : UiFactory.ButtonColour;
    }
}

/// <summary>The HUD speed readout; the text changes only when the whole km/h figure does.</summary>
internal sealed class HudSpeed : MonoBehaviour
{
    private VehicleController? bus;
    private Text? label;
    private int shown = -1;

    public void Bind(VehicleController vehicle, Text text) { bus = vehicle; label = text; }

    protected override void Update()
    {
        if (bus is null || label is null) return;
        int kmh = (int)MathF.Round(bus.speed);
        if (kmh == shown) return;
        shown = kmh;
        label.text = kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
    }
}
