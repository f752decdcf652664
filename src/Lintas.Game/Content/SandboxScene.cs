/*
 * Assembles a drivable scene in code, step by step: the registered iterator loads the map, builds
 * it under a day sky, adds the managers, creates and wires the bus, then places the roadside
 * triggers, the spawn point and the traffic. The yielded numbers are the progress so far, and the
 * work between two yields runs only when the next value is asked for. The order matters, since the
 * bus needs the map's spawn pose and its wiring needs the managers. The spawn object also carries
 * a small component that hands over to a saved trip if one exists. The sky and sun setup stands
 * apart because the Essential scene uses it too.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Stops;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content;

/// <summary>
/// "Sandbox": a 2 km test loop with straights, curves, a 6 % hill, a market junction and a roadside of
/// shophouses, houses, rice fields and palms. The player's bus starts at its spawn point with the driving
/// HUD and on-screen controls; two terminals end trips, a checkpoint records the town and a few cars
/// drive the lanes.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Serves both as the registered scene name and as the name the map is loaded by, so a rename
    /// has to match a map.
    /// </summary>
    public const string SceneName = "Sandbox";
    /// <summary>
    /// Ties the streamer's start map to the spawn point's location, and is also the town the
    /// checkpoint carries; the three take it from here so that they agree.
    /// </summary>
    public const string TownName = "Sandbox";
    /// <summary>Where along the loop the two terminals stand (metres).</summary>
    public static readonly (string Name, float Distance)[] Terminals = [("Terminal Lintas Timur", 300f), ("Terminal Lintas Barat", 1350f)];

    public static void Register() => SceneRegistry.Register(SceneName, 11, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        // A map that fails to load stops the build here with the loader's error, before the sky,
        // managers or bus are created.
        var loaded = MapLoader.LoadByName(SceneName);
        if (!loaded.Ok) throw new InvalidDataException(loaded.Error);
        yield return 0.15f;
        WorldLighting.DaySky();
        BuiltMap? built = null;
        // The finished map arrives through the callback, so the steps must be run to the end
        // before it is read. Their progress is squeezed into 0.15 to 0.6: a step at 0.5 reports
        // 0.15 + 0.45 * 0.5 = 0.375.
        foreach (var p in MapSceneBuilder.BuildSteps(loaded.Map!, b => built = b)) yield return 0.15f + 0.45f * p;
        var map = built!;

        // The managers come before the bus because the wiring below takes four of them as
        // arguments.
        var managers = new GameObject("Managers");
        var hub = managers.AddComponent<GameManager>();
        var money = managers.AddComponent<MoneyManager>();
        managers.AddComponent<RoadRecovery>();
        var ui = managers.AddComponent<UIManager>();
        var spbu = managers.AddComponent<SPBUManager>();
        managers.AddComponent<VideoAdsManager>();
        // no streaming here: the streamer only names the loop as the start town its spawn point places the bus in
        managers.AddComponent<MapManager>().startMap = TownName;

        var bus = PlayerBusSetup.CreateBus(map.SpawnPosition, map.SpawnRotation, out var camera);
        yield return 0.8f;
        var (_, hud) = PlayerBusSetup.Wire(bus, camera, hub, money, ui, spbu);
        // The HUD is null when the object could not be wired as a player bus; the settings are
        // then left out and the scene still completes. Unlike in the Essential scene, no action
        // for moving the bus is passed.
        if (hud) DrivingHudBuilder.AddSettings(hud!, ui, null);

        // The map must contain a road with this name: the terminals and the checkpoint are
        // measured along it, and a missing one would fail at the first placement.
        var loop = map.Network.Road("loop")!;
        foreach (var (name, d) in Terminals) PlaceTerminal(loop, name, d);
        PlaceCheckpoint(loop, 60f);
        PlaceSpawn(map);
        PlaceTraffic(map);
        yield return 1f;
    }

    private static Vector3 KerbLane(RoadInfo road, float d) => road.Path.OffsetPoint(d, road.LaneOffset(0, true));
    /// <summary>
    /// Drops the slope from the road's direction so that triggers and signs stay upright on the
    /// hill: a tangent of (0, 0.06, 1) turns into (0, 0, 1).
    /// </summary>
    private static Quaternion Along(RoadInfo road, float d)
    {
        var t = road.Path.TangentAt(d);
        t.Y = 0f;
        return Quaternion.LookRotation(t);
    }

    /// <summary>A terminal bay on the kerb lane: its trigger, the yellow instruction column and the gathering point on the pavement.</summary>
    private static void PlaceTerminal(RoadInfo road, string name, float d)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Trigger") };
        // The object sits 1.5 m above the lane, so the 4 m high box reaches from 0.5 m below the
        // road to 3.5 m above it. Children that belong at road level take the 1.5 m off again in
        // their local position.
        go.transform.SetPositionAndRotation(KerbLane(road, d) + new Vector3(0f, 1.5f, 0f), Along(road, d));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(road.Data.laneWidth + road.Data.shoulder * 2f, 4f, 30f);
        var instruction = Marker(go.transform, "Instruction", new Vector3(-3.5f, 2.5f, 0f), new Color(1f, 0.8f, 0.1f, 0.75f));
        var gather = new GameObject("Gathering Point");
        gather.transform.SetParent(go.transform, false);
        // Negative x is the pavement side. With a 3.5 m lane and a 1 m shoulder the point lies
        // 1.75 + 1 + 4 = 6.75 m from the lane's middle.
        gather.transform.localPosition = new Vector3(-(road.Data.laneWidth * 0.5f + road.Data.shoulder + 4f), -1.5f, 0f);
        var point = gather.AddComponent<PassengerWaypoint>();
        // shelter, so the bay reads as a terminal from the road
        var shelter = new MeshBuilder()
            .AddBox(new Vector3(-7.5f, 2.2f, 0f), new Vector3(4f, 0.25f, 24f), null, new Color(0.2f, 0.45f, 0.75f))
            .AddBox(new Vector3(-9.2f, 0.6f, 0f), new Vector3(0.6f, 2.7f, 24f), null, new Color(0.85f, 0.85f, 0.8f));
        // Five posts at -11, -5.5, 0, 5.5 and 11 m, inside the roof's 24 m length.
        for (int i = -2; i <= 2; i++) shelter.AddBox(new Vector3(-6f, 0.45f, i * 5.5f), new Vector3(0.2f, 3.3f, 0.2f), null, new Color(0.6f, 0.6f, 0.62f));
        var shelterGo = new GameObject("Shelter");
        shelterGo.transform.SetParent(go.transform, false);
        shelterGo.transform.localPosition = new Vector3(0f, -1.5f, 0f);
        shelterGo.AddComponent<MeshFilter>().sharedMesh = shelter.ToMesh("Terminal shelter");
        shelterGo.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Terminal" };
        var sign = new GameObject("Sign");
        sign.transform.SetParent(go.transform, false);
        // Half a metre beyond the roof's end at -12 m, so the shelter does not cover it.
        sign.transform.localPosition = new Vector3(-7.5f, 1.9f, -12.5f);
        sign.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Quad(8f, 1.2f);
        sign.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit)
        {
            name = "Terminal sign",
            mainTexture = ProceduralTextures.Text(name.ToUpperInvariant(), 2, Color.white, new Color(0.1f, 0.3f, 0.6f)),
            doubleSided = true,
        };
        var t = go.AddComponent<TerminalBehaviour>();
        t.map = name;
        t.instruction = instruction;
        t.rendevouzPoint = point;
        t.speedThreshold = 0;
    }

    private static GameObject Marker(Transform parent, string name, Vector3 local, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().AddCylinder(Vector3.Zero, 0.35f, 5f, 12)
            .AddMesh(MeshBuilder.Cone(0.9f, 1.4f, 12), new Vector3(0f, 4.4f, 0f), Quaternion.Euler(180f, 0f, 0f), Vector3.One).ToMesh("Marker"); // an arrow pointing down at the bay
        // The glow is 60 % of the colour: the terminal's yellow (1, 0.8, 0.1) emits (0.6, 0.48,
        // 0.06).
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Transparent) { name = name, color = colour, emissionColor = colour * 0.6f };
        return go;
    }

    private static void PlaceCheckpoint(RoadInfo road, float d)
    {
        var go = new GameObject("Checkpoint " + TownName) { layer = LayerMask.NameToLayer("Trigger") };
        // Centred on the road's path rather than on a lane, with a box as wide as the whole road,
        // so both directions pass through it.
        go.transform.SetPositionAndRotation(road.Path.PointAt(d) + new Vector3(0f, 2f, 0f), Along(road, d));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(road.HalfWidth * 2f, 5f, 4f);
        var cp = go.AddComponent<CheckPoint>();
        cp.map = TownName;
        // Entering the trigger is what saves the location; the town must be set on the component
        // for that.
        cp.OnPlayerEnter.AddPersistentListener(cp.SaveLocation);
    }

    private static void PlaceSpawn(BuiltMap map)
    {
        var go = new GameObject("Spawn Point " + TownName);
        go.transform.SetPositionAndRotation(map.SpawnPosition, map.SpawnRotation);
        go.AddComponent<SpawnPoint>().location = TownName;
        go.AddComponent<SandboxResume>();
    }

    /// <summary>Cars on both directions of the loop and one on the market road, each following its lane.</summary>
    private static void PlaceTraffic(BuiltMap map)
    {
        var kinds = new[] { CarKind.Sedan, CarKind.Hatchback, CarKind.Mpv, CarKind.Pickup, CarKind.Angkot, CarKind.Sedan };
        int n = 0;
        for (int c = 0; c < map.Network.Chains.Count; c++)
        {
            var chain = map.Network.Chains[c];
            // Chains of other roads get no vehicles.
            if (chain.Road != "loop") continue;
            for (int k = 0; k < 3; k++)
            {
                // Spreads three vehicles a third of the chain apart, shifted by 9 points, and by 5
                // more against the forward direction so that the two sides do not line up. With 90
                // points the second vehicle starts at 30 + 9 = 39 forward and at 44 backward; the
                // remainder wraps starts past the end.
                int i = (k * chain.Points.Count / 3 + 9 + (chain.Forward ? 0 : 5)) % chain.Points.Count;
                var p = chain.Points[i];
                var q = chain.Points[(i + 1) % chain.Points.Count];
                var dir = q - p; dir.Y = 0f;
                // The count runs on across chains, so the third vehicle placed is the one bus and
                // the rest are cars.
                var car = n == 2
                    ? VehicleFactory.CreateAiBus(3, p + new Vector3(0f, 0.4f, 0f), Quaternion.LookRotation(dir))
                    : VehicleFactory.CreateCar(kinds[n % kinds.Length], 100 + n, p + new Vector3(0f, 0.4f, 0f), Quaternion.LookRotation(dir));
                var ai = car.GetComponent<AiCarController>()!;
                ai.points.AddRange(chain.Points);
                ai.loop = chain.Closed;
                // Cycles through 45, 50 and 55, so neighbours on a chain differ in speed.
                ai.maxSpeed = 45f + (n % 3) * 5f;
                // The vehicle stands on point i facing the next one, so it heads there first
                // instead of for the point beneath it.
                ai.currentWaypointIndex = (i + 1) % chain.Points.Count;
                n++;
            }
        }
    }
}

/// <summary>Resumes an interrupted trip at its saved spot, one frame after the sandbox came up.</summary>
internal sealed class SandboxResume : MonoBehaviour
{
    protected override void Start()
    {
        // Without a saved position nothing happens, and the bus stays where the spawn point puts
        // it.
        if (SaveStore.Current.Exists(SaveManager.LAST_POS)) BusElementAssistant.ContinueLastSession();
    }
}

/// <summary>Sun, sky, ambient light and haze of a clear Javanese day.</summary>
public static class WorldLighting
{
    public static readonly Color DayZenith = new(0.25f, 0.5f, 0.9f);
    public static readonly Color DayHorizon = new(0.78f, 0.86f, 0.95f);

    /// <summary>
    /// Changes the global render settings and creates a new sun on each call, so call it once per
    /// scene. The light is returned for callers that go on to drive it, as the Essential scene does
    /// with its weather.
    /// </summary>
    public static Light DaySky()
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.fog = true;
        // The haze takes the sky's horizon colour, so distant ground fades into the sky without a
        // visible edge.
        RenderSettings.fogColor = DayHorizon;
        RenderSettings.fogStartDistance = 180f;
        RenderSettings.fogEndDistance = 850f;
        RenderSettings.skybox = RenderSettings.CreateSky(DayZenith, DayHorizon, new Color(0.02f, 0.03f, 0.08f), new Color(0.1f, 0.1f, 0.2f));
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        RenderSettings.sun = light;
        return light;
    }
}
