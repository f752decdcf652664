using System.Collections;
using Lintas.Game.Core;
using Lintas.Game.Stops;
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

    static MapManager() => EngineLoop.StaticsReset += () => { _Instance = null; loadedMap = new List<string>(); inFlight.Clear(); };

    /// <summary>The start town of this game (from "StartCity"); null without a live manager.</summary>
    public static string? StartMap => _Instance ? _Instance!.startMap : null;

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void OnEnable()
    {
        if (!loadMap) return;
        startMap = ResolveStartMap();
        AddScene(startMap, true);
    }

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

        var store = SaveStore.Current;
        Vector3 pos; Quaternion rot;
        if (store is not null && store.Exists(SaveManager.LAST_POS)) { pos = SaveManager.LastPosition; rot = SaveManager.LastRotation; }
        else if (startMap is not null && MapScenes.TryGetSpawn(startMap, out pos, out rot)) { }
        else { pos = Vector3.Zero; rot = Quaternion.Identity; }

        var vehicle = BusElementAssistant.Vehicle;
        if (vehicle is null) Log.Warn("MapManager.MoveBusPosition: no player bus to tow");
        else Place(vehicle, pos, rot);

        var cam = FindObjectOfType<VehicleCamera>();
        if (cam) cam!.Reset();

        var recycle = WorldHooks.RecycleTraffic;
        if (recycle is null) Log.Info("MapManager.MoveBusPosition: no traffic to clear");
        else recycle();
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
