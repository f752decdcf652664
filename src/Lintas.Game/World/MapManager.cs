using System.Globalization;
using System.Collections;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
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
    /// <summary>A scene on its way whose roads pass this close to a placed bus holds it until it is in.</summary>
    public const float NearLoadDistance = 150f;

    static MapManager() => EngineLoop.StaticsReset += () => { _Instance = null; loadedMap = new List<string>(); inFlight.Clear(); quietSince = -1f; waitingSince = -1f; };

    /// <summary>The start town of this game (from "StartCity"); null without a live manager.</summary>
    public static string? StartMap => _Instance ? _Instance!.startMap : null;

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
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
        if (MapScenes.IsMapScene(first) && SavedPlace.IsTown(first)) startMap = first;
        AddScene(first, true);
    }

    /// <summary>The map scene that holds the saved trip's place; null when no trip is saved or its place is unusable (then dropped).</summary>
    public static string? ResumeScene() =>
        SavedPlace.TryRead(out var pos, out _) ? SavedPlace.SceneHolding(pos, SaveManager.LastMap) : null;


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
        string message = MapScenes.ErrorFor(name) ?? string.Format(CultureInfo.InvariantCulture, UI.Captions.Get(UI.Caption.LoadFailed), name);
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
        else PlaceAndSettle(vehicle, pos, rot);

        var cam = FindObjectOfType<VehicleCamera>();
        if (cam) cam!.Reset();

        var traffic = AIManager._Instance;
        if (traffic && traffic!.isActiveAndEnabled) traffic.Recycle();
        else Log.InfoOnce("MapManager.noTraffic", "MapManager.MoveBusPosition: no traffic population to clear");
    }

    /// <summary>
    /// Puts a vehicle at a pose and holds it still until the road there is in: the map scene holding the place
    /// is loaded when it was streamed out, and a detail zone the vehicle now stands in switches its road on.
    /// Then it is stood on the ground, upright and at rest, and let go.
    /// </summary>
    public void PlaceAndSettle(VehicleController vehicle, Vector3 position, Quaternion rotation)
    {
        Place(vehicle, position, rotation);
        string? scene = SavedPlace.SceneHolding(position, SaveManager.LastMap);
        if (scene is not null && !loadedMap.Contains(scene)) AddScene(scene, false);
        if (vehicle.body is { } body && !body.isKinematic)
        {
            body.isKinematic = true;
            StartCoroutine(ReleaseWhenReady(body));
        }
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
    /// True once a bus placed at its body's position may be let go: no map scene with roads near it is on its
    /// way and none has been for <see cref="SettleTime"/> (the zones the bus stands in have reported it and
    /// their roads are in), so no road or ground is built into it after it starts to fall. Call each physics
    /// step while it waits.
    /// </summary>
    public static bool WorldReadyAround(Rigidbody body)
    {
        // only a scene whose roads come near the bus can be built into it; farther loads do not hold it
        var at = body.position;
        foreach (var name in inFlight)
            if (SavedPlace.NearRoadsOf(name, at, NearLoadDistance)) { quietSince = -1f; return false; }
        float now = Time.time;
        if (waitingSince < 0f) waitingSince = now;
        if (quietSince < 0f) { quietSince = now; return false; }
        if (now - quietSince < SettleTime) return false;
        // the road under the bus may belong to a scene its zones have not asked for yet
        if (!TryGround(body, out _) && now - waitingSince < GroundWait) return false;
        if (now - waitingSince >= GroundWait && !TryGround(body, out _)) Log.Warn($"MapManager: no road came up under the bus at {at} in {GroundWait:F0} s; it is let go");
        quietSince = -1f;
        waitingSince = -1f;
        return true;
    }

    /// <summary>How long a placed bus waits for a road under it before it is let go all the same.</summary>
    public const float GroundWait = 20f;
    private static float waitingSince = -1f;

    // the bus's own colliders share its layer
    private static bool TryGround(Rigidbody body, out float ground)
    {
        ground = float.NegativeInfinity;
        if (!Physics.Raycast(body.position + new Vector3(0f, 6f, 0f), -Vector3.UnitY, out var hit, 20f, ~(1 << body.gameObject.layer), QueryTriggerInteraction.Ignore))
            return false;
        ground = hit.point.Y;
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
        TryGround(body, out float ground);
        if (float.IsFinite(ground)) pos.Y = ground + RideHeight;
        else Log.Warn($"MapManager: no ground under the bus at {pos}; it is let go where it is");
        root.SetPositionAndRotation(pos, rot);
        body.position = pos;
        body.rotation = rot;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        Log.Info($"MapManager: the bus stands at ({pos.X:F0}, {pos.Y:F1}, {pos.Z:F0}) after {Time.time:F1} s");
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
