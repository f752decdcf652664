using System.Collections;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Scheduling;
using Lintas.Platform.Storage;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.World;

/// <summary>
/// Streams the towns and connection roads: loads the start town when enabled, restores an interrupted
/// trip one frame after the start town is in, keeps the list of scenes loaded through <see cref="AddScene"/>,
/// and offers the tow back to the last saved position. One per game scene; main thread only.
/// </summary>
public sealed class MapManager : MonoBehaviour
{
    public const string DefaultStartMap = "Jakarta";
    public const string StartCityKey = "StartCity";
    public const string LoadingScene = "Loading";

    public static MapManager? _Instance;

    /// <summary>Names of the scenes loaded through <see cref="AddScene"/> and not yet removed.</summary>
    public static List<string> loadedMap = new();

    // Loads still on their way; a name removed and wanted again meanwhile is kept by the load already running.
    private static readonly HashSet<string> inFlight = new(StringComparer.Ordinal);

    public bool loadMap;
    public bool start;
    public string? startMap;
    public string targetMap = "BDG";
    public string? lastMap;
    public AsyncOperation? asyncOP;
    /// <summary>Free tows left; only decides whether the tow writes its diagnostic line.</summary>
    public int derekCount = 1;

    // when the map loads around a placed bus last fell quiet; -1 while a load is on its way
    private static float quietSince = -1f;

    /// <summary>How long no map load may be on its way before a placed bus is let go (the zones it stands in have reported it by then).</summary>
    public const float SettleTime = 0.2f;

    static MapManager() => EngineLoop.StaticsReset += () => { _Instance = null; loadedMap = new List<string>(); inFlight.Clear(); quietSince = -1f; };

    /// <summary>The start town of this game (from "StartCity"); null without a live manager.</summary>
    public static string? StartMap => _Instance ? _Instance!.startMap : null;

    protected override void Awake()
    {
        _Instance = this;
        SpawnPoint.StartMapSource = StartMapOrPreference;
    }

    private static string StartMapOrPreference() => StartMap ?? ResolveStartMap();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_Instance, this)) return;
        _Instance = null;
        SpawnPoint.StartMapSource = null;
    }

    /// <summary>
    /// Loads the start town, or, when a trip was saved, the town or connection road that holds its place
    /// (whatever the start-city choice). An unusable saved place is dropped here, before any spawn point wakes.
    /// </summary>
    protected override void OnEnable()
    {
        if (!loadMap) return;
        startMap = ResolveStartMap();
        string first = ResumeScene() ?? startMap;
        if (MapScenes.IsMapScene(first) && IsTown(first)) startMap = first;
        AddScene(first, true);
    }

    /// <summary>The map scene that holds the saved trip's place; null when no trip is saved or its place is unusable (then dropped).</summary>
    public static string? ResumeScene() =>
        SavedPlace.TryRead(out var pos, out _) ? SavedPlace.SceneHolding(pos, SaveManager.LastMap) : null;

    private static bool IsTown(string name) => Content.Maps.MapLoader.LoadByName(name).Map?.kind == "town";

    protected override void OnDisable()
    {
        loadedMap.Clear();
        inFlight.Clear();
    }

    /// <summary>The "StartCity" preference when it names a town; otherwise "Jakarta", with a log line.</summary>
    public static string ResolveStartMap()
    {
        var store = PreferenceStore.Current;
        string city = store is null ? DefaultStartMap : store.GetString(StartCityKey, DefaultStartMap);
        if (city == DefaultStartMap || MapScenes.IsMapScene(city)) return city;
        Log.Warn($"MapManager: start city '{city}' is not a known town; starting in {DefaultStartMap}");
        return DefaultStartMap;
    }

    /// <summary>
    /// Loads <paramref name="name"/> additively unless it is already in <see cref="loadedMap"/>. The load
    /// runs on the live manager over the coming frames; a start-town load then restores a saved trip at the
    /// end of the frame after the town came up. A name that cannot be loaded is dropped from the list,
    /// logged and shown to the player.
    /// </summary>
    public static void AddScene(string name, bool isStart)
    {
        var m = _Instance;
        if (!m || !m!.isActiveAndEnabled) { Log.Warn($"MapManager.AddScene({name}): no active map manager"); return; }
        if (string.IsNullOrEmpty(name)) { Log.Warn("MapManager.AddScene: empty scene name"); return; }
        m.start = isStart;
        if (loadedMap.Contains(name)) return;
        loadedMap.Add(name);
        m.lastMap = string.IsNullOrEmpty(m.targetMap) ? m.startMap : m.targetMap;
        m.targetMap = name;
        if (inFlight.Contains(name)) return;
        m.StartCoroutine(m.LoadSequence(name, isStart));
    }

    // The start flag is this call's own: a connection load started meanwhile must not cancel the trip restore.
    private IEnumerator LoadSequence(string name, bool isStart)
    {
        inFlight.Add(name);
        asyncOP = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        if (asyncOP is null) { inFlight.Remove(name); LoadFailed(name, isStart); yield break; }
        yield return asyncOP;
        inFlight.Remove(name);
        if (SceneManager.GetSceneByName(name) is null) { LoadFailed(name, isStart); yield break; }
        if (!loadedMap.Contains(name))
        {
            // removed while it was still loading
            SceneManager.UnloadSceneAsync(name);
            yield break;
        }
        if (!isStart || !SaveStore.Current.Exists(SaveManager.LAST_POS)) yield break;
        yield return new WaitForEndOfFrame();
        BusElementAssistant.ContinueLastSession();
    }

    private void LoadFailed(string name, bool isStart)
    {
        loadedMap.Remove(name);
        string message = MapScenes.ErrorFor(name) ?? $"{name} could not be loaded";
        Log.Error($"MapManager: {message}");
        MessageToast.Show(message);
        // without its town the loading screen would never close
        if (isStart) Map.CloseLoadingScreen();
    }

    /// <summary>Unloads <paramref name="name"/> and forgets it. A scene still loading is unloaded when it arrives.</summary>
    public static void RemoveScene(string name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warn("MapManager.RemoveScene: empty scene name"); return; }
        if (!inFlight.Contains(name)) SceneManager.UnloadSceneAsync(name);
        loadedMap.Remove(name);
    }

    /// <summary>
    /// The tow: uses one free tow (or writes "show init" when none is left), puts the bus at the saved
    /// position and rotation, resets the vehicle camera and clears the waypoint-driven traffic.
    /// Without a saved position the bus goes back to the start town's spawn point (the origin if it has none).
    /// </summary>
    public void MoveBusPosition()
    {
        if (derekCount > 0) derekCount--;
        else Log.Info("show init");

        Vector3 pos; Quaternion rot;
        if (SavedPlace.TryRead(out pos, out rot)) { }
        else if (startMap is not null && MapScenes.TryGetSpawn(startMap, out pos, out rot)) { }
        else { pos = Vector3.Zero; rot = Quaternion.Identity; }
        // onto the lane nearest the saved place, facing along it
        if (SavedPlace.TryNearestLane(pos, rot, out var lanePos, out var laneRot)) { pos = lanePos; rot = laneRot; }

        var vehicle = BusElementAssistant.Vehicle;
        if (vehicle is null) Log.Warn("MapManager.MoveBusPosition: no player bus to tow");
        else
        {
            Place(vehicle, pos, rot);
            // the place may lie in a scene streamed out meanwhile: the bus waits, held still, until it is in
            string? scene = SavedPlace.SceneHolding(pos, SaveManager.LastMap);
            if (scene is not null && !loadedMap.Contains(scene)) AddScene(scene, false);
            if (vehicle.body is { } body && !body.isKinematic)
            {
                body.isKinematic = true;
                StartCoroutine(ReleaseWhenReady(body));
            }
        }

        var cam = FindObjectOfType<VehicleCamera>();
        if (cam) cam!.Reset();

        var recycle = WorldHooks.RecycleTraffic;
        if (recycle is null) Log.Info("MapManager.MoveBusPosition: no traffic to clear");
        else recycle();
    }

    private static IEnumerator ReleaseWhenReady(Rigidbody body)
    {
        var step = new WaitForFixedUpdate();
        while (body && !WorldReadyAround(body)) yield return step;
        if (!body) yield break;
        SettleOnGround(body);
        body.isKinematic = false;
    }

    /// <summary>
    /// True once a bus placed at its body's position may be let go: no map scene is on its way and none has
    /// been for <see cref="SettleTime"/> (the zones the bus stands in have reported it and their roads are in),
    /// so no road or ground is built into it after it starts to fall. Call each physics step while it waits.
    /// </summary>
    public static bool WorldReadyAround(Rigidbody body)
    {
        if (inFlight.Count > 0) { quietSince = -1f; return false; }
        float now = Time.time;
        if (quietSince < 0f) { quietSince = now; return false; }
        if (now - quietSince < SettleTime) return false;
        quietSince = -1f;
        return true;
    }

    /// <summary>How far above the ground the bus's root stands on its wheels.</summary>
    public const float RideHeight = 0.3f;

    /// <summary>
    /// Stands a waiting bus upright on the ground under it (its wheels on the road), at rest: a saved place
    /// may be a roof's height up (saved while flipped) or under a surface that differs a little.
    /// </summary>
    public static void SettleOnGround(Rigidbody body)
    {
        var root = body.transform;
        var rot = SavedPlace.Upright(body.rotation);
        var pos = body.position;
        var hits = Physics.RaycastAll(pos + new Vector3(0f, 6f, 0f), -Vector3.UnitY, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float ground = float.NegativeInfinity;
        foreach (var h in hits)
        {
            if (h.collider is null || h.collider.transform.IsChildOf(root)) continue;
            if (h.point.Y > ground) ground = h.point.Y;
        }
        if (float.IsFinite(ground)) pos.Y = ground + RideHeight;
        else Log.Warn($"MapManager: no ground under the bus at {pos}; it is let go where it is");
        root.SetPositionAndRotation(pos, rot);
        body.position = pos;
        body.rotation = rot;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
    }

    /// <summary>Teleports a vehicle to a pose with its motion stopped.</summary>
    public static void Place(VehicleController vehicle, Vector3 position, Quaternion rotation)
    {
        var body = vehicle.body;
        if (body)
        {
            body!.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = position;
            body.rotation = rotation;
        }
        else vehicle.transform.SetPositionAndRotation(position, rotation);
    }
}
