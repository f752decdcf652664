using System.Globalization;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Stops;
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
/// and sky, the player bus with its camera, the passenger templates, the minimap and the HUD. Its <see cref="MapManager"/> streams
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
        AudioManager.Ensure();
        var managers = new GameObject("Game Managers");
        var hub = managers.AddComponent<GameManager>();
        var money = managers.AddComponent<MoneyManager>();
        managers.AddComponent<Lintas.Game.Content.Vehicles.RoadRecovery>();
        var ui = managers.AddComponent<UIManager>();
        var spbu = managers.AddComponent<SPBUManager>();
        managers.AddComponent<VideoAdsManager>();
        managers.AddComponent<QualityManager>();
        var traffic = TrafficTemplates.BuildManager(managers);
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
        // the people who wait at the stops and ride the bus, asleep until a stop or the resume takes one
        var people = new GameObject("Passenger Templates");
        people.SetActive(false);
        traffic.passengers.AddRange(PassengerBuilder.Templates(people.transform));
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

        BuildHud(ui, minimapTarget, mapCam.orthographicSize, hud);

        // last, so the bus, the camera and the HUD are awake when the start town's spawn point runs
        var streamer = new GameObject("Map Manager").AddComponent<MapManager>();
        streamer.loadMap = true;
        UIButton.AddToAll(scene);
        yield return 1f;
    }

    private static void BuildHud(UIManager ui, RenderTexture minimap, float mapRadius, DrivingHud? drivingHud)
    {
        var canvas = UiFactory.Canvas("World HUD", sortingOrder: 11);
        SceneUi.Toast(canvas);
        if (!drivingHud) return;
        DrivingHudBuilder.AddMinimap(drivingHud!, minimap, mapRadius);
        DrivingHudBuilder.AddSettings(drivingHud!, ui, () => { if (MapManager._Instance) MapManager._Instance!.MoveBusPosition(); });
        OutwardBuilder.Build(drivingHud!);
        TutorialBuilder.Build(drivingHud!);
        Widgets(canvas, ui.gameObject, drivingHud!.backButton);
    }

    // the back key presses the front dialog's way out, else Menu; F4 shows the frame counter
    private static void Widgets(Canvas canvas, GameObject manager, Button? menu)
    {
        manager.AddComponent<AndroidBackButtonHandler>().defaultButton = menu;
        var misc = manager.AddComponent<MiscManager>();
        misc.fpsLabel = UiFactory.Label(canvas, "FPS", "FPS: -", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(260f, 36f), 24, TextAnchor.MiddleCenter, Color.white, true);
        misc.fpsLabel.raycastTarget = false;
        misc.fpsLabel.gameObject.SetActive(false);
    }
}
