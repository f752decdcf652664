using System.Globalization;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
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
        var hub = managers.AddComponent<GameManager>();
        var money = managers.AddComponent<MoneyManager>();
        managers.AddComponent<Lintas.Game.Content.Vehicles.RoadRecovery>();
        var ui = managers.AddComponent<UIManager>();
        var spbu = managers.AddComponent<SPBUManager>();
        managers.AddComponent<VideoAdsManager>();
        managers.AddComponent<QualityManager>();
        TrafficTemplates.BuildManager(managers);
        var sun = WorldLighting.DaySky();
        yield return 0.2f;

        // the bus waits out of sight until the start town's spawn point (or the trip resume) places it
        var busGo = PlayerBusSetup.CreateBus(BusReleaseOnSpawn.Parking, Quaternion.Identity, out var vcam);
        if (busGo.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        yield return 0.4f;
        var (bus, hud) = PlayerBusSetup.Wire(busGo, vcam, hub, money, ui, spbu);
        if (bus is not null)
        {
            bus.gameObject.AddComponent<BusReleaseOnSpawn>();
            if (BusAutopilot.RequestedByEnvironment()) BusAutopilot.Attach(bus.vehicle);
        }
        WeatherSetup.Build(sun, busGo);
        yield return 0.6f;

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
        mapCam.cullingMask = LayerMask.Everything & ~(1 << WeatherSetup.SkyLayer); // no stars or rain on the map
        mapCamGo.AddComponent<MinimapCamera>();
        yield return 0.8f;

        BuildHud(ui, minimapTarget, hud);

        // last, so the bus, the camera and the HUD are awake when the start town's spawn point runs
        var streamer = new GameObject("Map Manager").AddComponent<MapManager>();
        streamer.loadMap = true;
        yield return 1f;
    }

    private static void BuildHud(UIManager ui, RenderTexture minimap, DrivingHud? drivingHud)
    {
        var canvas = UiFactory.Canvas("World HUD", sortingOrder: 11);
        var frame = UiFactory.Panel(canvas, "Minimap", new Vector2(1f, 1f), new Vector2(-20f, -115f), new Vector2(300f, 300f), new Color(0.05f, 0.06f, 0.08f, 0.85f));
        var map = UiFactory.Fill(frame, "View", 8f).gameObject.AddComponent<RawImage>();
        map.renderTexture = minimap;
        map.cornerRadius = 30f;
        map.raycastTarget = false;
        var marker = UiFactory.Rect(map, "Bus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f)).gameObject.AddComponent<Image>();
        marker.sprite = UiSprites.circle;
        marker.color = UiFactory.AccentColour;
        marker.raycastTarget = false;

        var manager = ui.gameObject;
        // left side, under the fuel gauges: the right side belongs to the bus buttons and pedals
        var quality = UiFactory.Panel(canvas, "Quality", new Vector2(0f, 1f), new Vector2(20f, -230f), new Vector2(300f, 140f));
        UiFactory.Label(quality, "Title", "Grafis", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(280f, 36f), 22);
        var picker = quality.gameObject.AddComponent<HudQualityPicker>();
        string[] names = ["Rendah", "Sedang", "Tinggi"];
        Action[] set = [() => ui.SetLowQuality(true), () => ui.SetMediumQuality(true), () => ui.SetHighQuality(true)];
        KeyCode[] keys = [KeyCode.F5, KeyCode.F6, KeyCode.F7];
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Button(quality, names[i], new Vector2(0.5f, 0f), new Vector2((i - 1) * 94f, 12f), new Vector2(88f, 66f), names[i], null, keys[i], set[i], 22);
            picker.buttons[i] = b.targetGraphic;
        }

        var tools = UiFactory.Panel(canvas, "Tools", new Vector2(0f, 1f), new Vector2(20f, -380f), new Vector2(300f, 96f));
        var nav = manager.AddComponent<SceneNavigation>();
        var tow = UiFactory.Button(tools, "Derek", new Vector2(0.5f, 0.5f), new Vector2(-94f, 0f), new Vector2(88f, 70f), "Derek", null, KeyCode.F8, null, 22);
        tow.onClick.AddPersistentListener(() => { if (MapManager._Instance) MapManager._Instance!.MoveBusPosition(); });
        UiFactory.Button(tools, "Pohon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 70f), "Pohon", null, KeyCode.F9, ui.ToggleTree, 22);
        var menu = UiFactory.Button(tools, "Menu", new Vector2(0.5f, 0.5f), new Vector2(94f, 0f), new Vector2(88f, 70f), "Menu", null, KeyCode.None, () => nav.LoadScene(HomeScene.SceneName), 22);
        if (drivingHud) drivingHud!.backButton = menu;
        SceneUi.Toast(canvas);
    }
}
