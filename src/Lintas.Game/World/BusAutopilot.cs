using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.World;

/// <summary>
/// Drives the player bus by itself, for soak runs and benchmarks: an <see cref="AiCarController"/> on the bus
/// follows the kerb lane through the towns and connection roads of <see cref="loopScenes"/> (town, road, town,
/// road, ...), while the real town detectors stream the scenes in and out. The route comes from the map files'
/// lane chains: in each town the shortest lane path from where the bus arrives to the junction of the next
/// connection ("simpang-NAME", checked against the town's detector for that road), then that road's kerb lane
/// towards the next town. A sequence that ends where it began is driven round and round.
/// The driver is fed a window of <see cref="WindowPoints"/> points that slides along as it goes, so a step never
/// allocates. The route is planned once the bus stands on a lane of one of the maps (after its spawn) and again
/// whenever it is moved far off its route (a tow); it keeps the tank from running dry.
/// Main thread only; turn it on in the game with <c>LINTAS_AUTOPILOT=1</c>.
/// </summary>
public sealed class BusAutopilot : MonoBehaviour
{
    public const string EnvironmentVariable = "LINTAS_AUTOPILOT";
    /// <summary>Route points handed to the driver at a time (about 10 m apart).</summary>
    public const int WindowPoints = 48;
    /// <summary>How far (m) the bus may stand from a lane point to start there, and from its route before it is re-planned.</summary>
    public const float StartReach = 20f;
    public const float LostReach = 60f;

    public static readonly string[] DefaultLoop =
        ["Jakarta", "JKT-CRB", "Cirebon", "CRB-SMG", "Semarang", "SMG-JGJ", "Yogyakarta", "BDG-JGJ", "Bandung", "JKT-BDG"];

    /// <summary>Towns and the connection roads between them, alternating, in driving order.</summary>
    public string[] loopScenes = (string[])DefaultLoop.Clone();
    /// <summary>Cruising speed of the driver, km/h.</summary>
    public float maxSpeed = 60f;
    /// <summary>Fill the tank when it drops below a quarter.</summary>
    public bool keepFuel = true;
    public AiCarController? driver;
    /// <summary>Stop before a red light's red-phase volume, as a careful driver would.</summary>
    public bool obeySignals = true;
    /// <summary>
    /// Serve the bus stops and terminals on the way as a driver would: stop in the zone, open the door when it
    /// is offered, keep it open <see cref="dwell"/> seconds, close it and drive on (<c>LINTAS_AUTOPILOT_STOPS=1</c>).
    /// </summary>
    public bool serveStops = Environment.GetEnvironmentVariable("LINTAS_AUTOPILOT_STOPS") == "1";
    public float dwell = 6f;
    /// <summary>Take a dialog's free route (or the result's Continue) once it has been open this long, in seconds.</summary>
    public float settleDialogsAfter = 1.5f;

    [NotCopied] private VehicleController? vehicle;
    [NotCopied] private Route? route;
    [NotCopied] private MapInfo?[]? maps;
    [NotCopied] private int feedIndex = -1;
    [NotCopied] private readonly List<int> windowScenes = new(WindowPoints);
    [NotCopied] private float nextAttempt;
    [NotCopied] private float dialogSince = -1f;
    [NotCopied] private int lampMask;
    [NotCopied] private Lintas.Game.Stops.TriggerCheckSpeed? served;
    [NotCopied] private float stopSince = -1f, doorSince = -1f;

    /// <summary>True when the environment asks for the autopilot (<c>LINTAS_AUTOPILOT</c> set to 1, true or on).</summary>
    public static bool RequestedByEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("on", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Puts an autopilot on the vehicle's object (or returns the one there); null with a log line when there is no vehicle.</summary>
    public static BusAutopilot? Attach(VehicleController? vehicle)
    {
        if (!vehicle) { Log.Warn("BusAutopilot.Attach: no vehicle"); return null; }
        return vehicle!.GetComponent<BusAutopilot>() ?? vehicle.gameObject.AddComponent<BusAutopilot>();
    }

    /// <summary>The scene of the stretch being driven (the one the next route point belongs to); null before the route is planned.</summary>
    public string? CurrentScene
    {
        get
        {
            if (route is null || windowScenes.Count == 0 || !driver) return null;
            int i = Math.Clamp(driver!.currentWaypointIndex, 0, windowScenes.Count - 1);
            return route.Scenes[windowScenes[i]];
        }
    }

    /// <summary>True once a route is planned.</summary>
    public bool HasRoute => route is not null;
    /// <summary>Length of the planned route in metres (one lap when it goes round).</summary>
    public float RouteLength => route?.Length ?? 0f;
    /// <summary>True when the planned route goes round and round.</summary>
    public bool IsLoop => route is not null && route.CycleStart >= 0;
    /// <summary>Times the feed went back to the start of the lap.</summary>
    public int Laps { get; private set; }
    /// <summary>True when a route that does not go round has been fed to its end.</summary>
    public bool Finished => route is not null && feedIndex < 0;

    protected override void Awake()
    {
        vehicle = GetComponent<VehicleController>();
        if (!vehicle) { Log.Warn($"BusAutopilot on {name}: no VehicleController"); return; }
        driver ??= GetComponent<AiCarController>() ?? gameObject.AddComponent<AiCarController>();
        driver.carController = vehicle;
        driver.loop = false;
        driver.points.Clear();
        driver.route.Clear();
    }

    protected override void OnEnable()
    {
        if (!driver || !vehicle) return;
        driver!.maxSpeed = maxSpeed;
        driver.enabled = true;
        vehicle!.isAIControlled = true;
    }

    protected override void OnDisable()
    {
        if (driver) driver!.enabled = false;
        if (vehicle)
        {
            vehicle!.isAIControlled = false;
            vehicle.SetInputs(0f, 0f, 0f);
        }
    }

    protected override void Update()
    {
        if (!driver || !vehicle) return;
        if (keepFuel) TopUp();
        SettleDialogs();
        driver!.maxSpeed = obeySignals ? SignalLimit(maxSpeed) : maxSpeed;
        if (serveStops) driver.maxSpeed = ServeStops(driver.maxSpeed);
        var pos = transform.position;
        if (route is null || driver.points.Count == 0 || Far(pos, driver.RoutePoint(driver.currentWaypointIndex), LostReach))
        {
            if (Time.time < nextAttempt) return;
            nextAttempt = Time.time + 0.5f;
            if (Plan(pos, transform.forward)) Log.Info(Describe());
            return;
        }
        Slide();
    }

    // a red light's red-phase volume ahead in the lane: slow down toward it and stand before it
    private float SignalLimit(float limit)
    {
        if (lampMask == 0) lampMask = 1 << Math.Max(0, LayerMask.NameToLayer("TrafficLamp"));
        var t = transform;
        var nose = t.position + t.forward * 6.5f + new Vector3(0f, 1.5f, 0f);
        if (!Physics.Raycast(nose, t.forward, out var hit, 45f, lampMask, QueryTriggerInteraction.Collide)) return limit;
        float gap = hit.distance - 1.5f;
        return gap < 1f ? 0f : MathF.Min(limit, gap * 1.6f);
    }

    // in a stop's zone: stand, open the door once it is offered, close it after the dwell, then drive on;
    // a stop that offers no door within a few seconds (the far side of the road) is passed
    private float ServeStops(float limit)
    {
        var zone = Lintas.Game.Stops.TriggerCheckSpeed.PlayerInside;
        if (zone is null || !zone) { served = null; stopSince = -1f; return limit; }
        if (ReferenceEquals(zone, served)) return limit;
        if (zone is not (Lintas.Game.Stops.HalteBehaviour or Lintas.Game.Stops.TerminalBehaviour)) return limit;
        if (stopSince < 0f) stopSince = Time.time;
        var bus = BusElementAssistant._Instance;
        if (!BusElementAssistant.DoorOpen)
        {
            if (doorSince >= 0f) { served = zone; doorSince = -1f; stopSince = -1f; return limit; }
            if (bus && bus!.doorButton && bus.doorButton!.activeSelf) { BusElementAssistant.ToggleDoor(); doorSince = Time.time; }
            else if (Time.time - stopSince > 8f) { served = zone; stopSince = -1f; return limit; }
            return 0f;
        }
        // the door stays open while the stop's people are still walking to it or up the stairs
        float open = doorSince >= 0f ? Time.time - doorSince : 0f;
        if (doorSince >= 0f && open >= dwell && (open >= dwell * 3f || !Walking(zone))) BusElementAssistant.ToggleDoor();
        return 0f;
    }

    private static bool Walking(Lintas.Game.Stops.TriggerCheckSpeed zone)
    {
        if (zone is not Lintas.Game.Stops.HalteBehaviour h) return false;
        var people = h.spawnedNPC;
        for (int i = 0; i < people.Count; i++)
            if (people[i] && people[i].gameObject.activeSelf && people[i].isWalk) return true;
        return false;
    }

    private void SettleDialogs()
    {
        var ui = Lintas.Game.UI.UIManager.Instance;
        var open = ui ? ui!.OpenDialog : null;
        if (open is null) { dialogSince = -1f; return; }
        if (dialogSince < 0f) dialogSince = Time.time;
        if (Time.time - dialogSince < settleDialogsAfter) return;
        dialogSince = -1f;
        if (ReferenceEquals(open, ui!.tilangGO)) ui.FreeTilang();
        else if (ReferenceEquals(open, ui.tollPaymentGo)) ui.FreeToll();
        else if (ReferenceEquals(open, ui.emptyFuelGo)) ui.FreeGas();
        else if (ReferenceEquals(open, ui.resultGO)) ui.CloseResult();
    }

    private static bool Far(Vector3 a, Vector3 b, float reach) => Vector3.DistanceSquared(a, b) > reach * reach;

    private static void TopUp()
    {
        var bus = BusElementAssistant._Instance;
        if (bus && bus!.maxFuel > 0f && bus.fuel < bus.maxFuel * 0.25f) bus.fuel = bus.maxFuel;
    }

    /// <summary>Drops the points the driver has passed (keeping one behind for its segment) and appends as many ahead.</summary>
    private void Slide()
    {
        var d = driver!;
        int cur = d.currentWaypointIndex;
        if (cur <= 8) return;
        int drop = cur - 1;
        d.points.RemoveRange(0, drop);
        windowScenes.RemoveRange(0, drop);
        d.currentWaypointIndex = cur - drop;
        Feed();
    }

    private void Feed()
    {
        var d = driver!;
        var r = route!;
        while (d.points.Count < WindowPoints && feedIndex >= 0)
        {
            d.points.Add(r.Points[feedIndex]);
            windowScenes.Add(r.Scene[feedIndex]);
            feedIndex++;
            if (feedIndex < r.Points.Count) continue;
            if (r.CycleStart >= 0) { feedIndex = r.CycleStart; Laps++; }
            else feedIndex = -1;
        }
        if (feedIndex >= 0 || d.currentWaypointIndex < d.points.Count - 1) d.routeFinished = false;
    }

    /// <summary>A line for the log: the scenes of the route, its length and whether it goes round.</summary>
    public string Describe()
    {
        if (route is null) return "BusAutopilot: no route";
        var sb = new System.Text.StringBuilder("BusAutopilot: ");
        int last = -1;
        for (int i = 0; i < route.Scene.Count; i++)
        {
            if (route.Scene[i] == last) continue;
            if (last >= 0) sb.Append(" -> ");
            last = route.Scene[i];
            sb.Append(route.Scenes[last]);
        }
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" ({route.Length / 1000f:F1} km, {route.Points.Count} points{(route.CycleStart >= 0 ? ", round and round" : "")})");
        return sb.ToString();
    }

    // ---- route planning (once per spawn or tow; allocates) ----

    private sealed class MapInfo
    {
        public required MapData Data;
        public required RoadNetwork Network;
        public bool IsTown => Data.kind != "connection";
    }

    private sealed class Route
    {
        public required string[] Scenes;
        public readonly List<Vector3> Points = new();
        public readonly List<int> Scene = new();
        public int CycleStart = -1;
        public float Length;

        public void Add(Vector3 p, int scene)
        {
            if (Points.Count > 0)
            {
                if (Vector3.DistanceSquared(Points[^1], p) < 1f) return;
                Length += Vector3.Distance(Points[^1], p);
            }
            Points.Add(p);
            Scene.Add(scene);
        }
    }

    /// <summary>Plans the route from where the bus stands; false (and no route) when it is on no lane of the loop's maps.</summary>
    private bool Plan(Vector3 pos, Vector3 forward)
    {
        maps ??= LoadMaps(loopScenes);
        if (!FindStart(pos, forward, out int k, out int chain, out int index)) return false;
        var r = BuildRoute(k, chain, index);
        if (r is null || r.Points.Count < 2) return false;
        route = r;
        driver!.points.Clear();
        windowScenes.Clear();
        feedIndex = 0;
        Feed();
        driver.currentWaypointIndex = 0;
        driver.routeFinished = false;
        return true;
    }

    private static MapInfo?[] LoadMaps(string[] scenes)
    {
        var list = new MapInfo?[scenes.Length];
        for (int i = 0; i < scenes.Length; i++)
        {
            // the registry's read of the file when it has one, so planning a route reads no map again
            var data = MapScenes.DataOf(scenes[i]);
            if (data is null)
            {
                var loaded = MapLoader.LoadByName(scenes[i]);
                if (!loaded.Ok) { Log.Warn($"BusAutopilot: map {scenes[i]} cannot be read ({loaded.Error}); the route ends before it"); continue; }
                data = loaded.Map!;
            }
            list[i] = new MapInfo { Data = data, Network = new RoadNetwork(data) };
        }
        return list;
    }

    private bool FindStart(Vector3 pos, Vector3 forward, out int scene, out int chain, out int index)
    {
        scene = chain = index = -1;
        float best = StartReach * StartReach;
        for (int k = 0; k < maps!.Length; k++)
        {
            var m = maps[k];
            if (m is null) continue;
            var chains = m.Network.Chains;
            for (int c = 0; c < chains.Count; c++)
            {
                if (chains[c].Lane != 0) continue;
                var pts = chains[c].Points;
                for (int i = 0; i < pts.Count; i++)
                {
                    float d = Vector3.DistanceSquared(pts[i], pos);
                    if (d >= best || Vector3.Dot(Heading(chains[c], i), forward) <= 0f) continue;
                    // a point behind would turn the driver back; the lane's next one is the one to head for
                    if (Vector3.Dot(Flat(pts[i] - pos), forward) < 0f) continue;
                    best = d; scene = k; chain = c; index = i;
                }
            }
        }
        return scene >= 0;
    }

    private Route? BuildRoute(int startScene, int startChain, int startIndex)
    {
        int n = loopScenes.Length;
        var r = new Route { Scenes = loopScenes };
        var firstAt = new int[n];
        Array.Fill(firstAt, -1);
        int k = startScene;
        LaneChain? arriving = null;
        bool first = true;
        for (int guard = 0; guard <= 2 * n + 1; guard++)
        {
            var m = maps![k];
            if (m is null) break;
            int next = k + 1 < n ? k + 1 : (IsRoundTrip() ? 0 : -1);
            if (m.IsTown)
            {
                var exit = next >= 0 ? ExitChain(k, next) : null;
                if (exit is null)
                {
                    // the end of the line: drive on along the lane the bus arrives on, as far as it goes
                    AppendTown(r, k, m, first ? (startChain, startIndex) : null, arriving, null);
                    break;
                }
                if (!AppendTown(r, k, m, first ? (startChain, startIndex) : null, arriving, exit)) break;
                arriving = exit;
            }
            else
            {
                if (firstAt[k] >= 0) { r.CycleStart = firstAt[k]; break; }
                var lane = first ? m.Network.Chains[startChain] : arriving;
                if (lane is null) break;
                if (!first) firstAt[k] = r.Points.Count;
                int from = first ? startIndex : 1;
                for (int i = from; i < lane.Points.Count - 1; i++) r.Add(lane.Points[i], k);
                if (first)
                {
                    // which town the lane runs to decides how the loop goes on from here
                    int towards = NearerEnd(lane, k);
                    if (towards != next) { Log.Warn($"BusAutopilot: the bus heads back along {loopScenes[k]}; the route stops at its end"); break; }
                }
            }
            first = false;
            if (next < 0) break;
            k = next;
        }
        return r;
    }

    private bool IsRoundTrip()
    {
        var last = maps![^1];
        var firstMap = maps[0];
        return last is not null && firstMap is not null && !last.IsTown && firstMap.IsTown && last.Data.connects.Contains(firstMap.Data.name);
    }

    /// <summary>Scene index (of the two around a connection) whose town the lane ends nearer to.</summary>
    private int NearerEnd(LaneChain lane, int k)
    {
        int n = loopScenes.Length;
        int prev = (k - 1 + n) % n, next = (k + 1) % n;
        var end = lane.Points[^1];
        float dp = TownDistance(prev, end), dn = TownDistance(next, end);
        return dn <= dp ? next : prev;
    }

    private float TownDistance(int k, Vector3 p)
    {
        var m = maps![k];
        if (m is null) return float.MaxValue;
        float best = float.MaxValue;
        foreach (var c in m.Network.Chains)
            foreach (var q in c.Points) best = MathF.Min(best, Vector3.DistanceSquared(q, p));
        return best;
    }

    /// <summary>
    /// The kerb lane of connection <paramref name="conn"/> that leaves town <paramref name="town"/>: the one starting
    /// nearest the town's junction for it (or the town itself); null with a log line when the town does not lead there.
    /// </summary>
    private LaneChain? ExitChain(int town, int conn)
    {
        var t = maps![town]!;
        var c = maps[conn];
        if (c is null) return null;
        string name = loopScenes[conn];
        bool detector = false;
        foreach (var f in t.Data.facilities)
            if (f.kind == FacilityKinds.TownDetector && f.scene == name) detector = true;
        if (!detector) { Log.Warn($"BusAutopilot: {loopScenes[town]} has no detector for {name}; the route ends there"); return null; }
        Vector3? anchor = null;
        foreach (var j in t.Data.junctions)
            if (j.id == "simpang-" + name && j.position.Length == 3) anchor = MapLoader.ToVector(j.position);
        LaneChain? best = null;
        float bd = float.MaxValue;
        foreach (var ch in c.Network.Chains)
        {
            if (ch.Lane != 0 || ch.Points.Count < 3) continue;
            float d = anchor is { } a ? Vector3.DistanceSquared(ch.Points[0], a) : TownDistance(town, ch.Points[0]);
            if (d < bd) { bd = d; best = ch; }
        }
        return best;
    }

    /// <summary>
    /// Appends the town part: the shortest lane path from the start node (or from where <paramref name="arriving"/>
    /// ends) to the last lane point before <paramref name="exit"/> turns off. Without an exit, the lane it starts on.
    /// </summary>
    private bool AppendTown(Route r, int k, MapInfo m, (int chain, int index)? start, LaneChain? arriving, LaneChain? exit)
    {
        var chains = m.Network.Chains;
        var offset = new int[chains.Count + 1];
        for (int c = 0; c < chains.Count; c++) offset[c + 1] = offset[c] + (chains[c].Lane == 0 ? chains[c].Points.Count : 0);
        int total = offset[^1];
        var cost = new float[total];
        var from = new int[total];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(from, -1);
        var queue = new PriorityQueue<int, float>();

        if (start is { } s) { int id = offset[s.chain] + s.index; cost[id] = 0f; queue.Enqueue(id, 0f); }
        else if (arriving is not null)
        {
            var arr = arriving.Points[^2];
            var arrDir = Flat(arriving.Points[^1] - arriving.Points[^2]);
            for (int c = 0; c < chains.Count; c++)
            {
                if (chains[c].Lane != 0) continue;
                for (int i = 0; i < chains[c].Points.Count; i++)
                {
                    var p = chains[c].Points[i];
                    var to = Flat(p - arr);
                    if (to.LengthSquared() > 35f * 35f || Vector3.Dot(Heading(chains[c], i), to) <= 0f || Vector3.Dot(arrDir, to) < 0f) continue;
                    int id = offset[c] + i;
                    cost[id] = to.Length();
                    queue.Enqueue(id, cost[id]);
                }
            }
        }
        if (queue.Count == 0) { Log.Warn($"BusAutopilot: no lane of {loopScenes[k]} to drive on from here; the route ends"); return false; }

        if (exit is null)
        {
            queue.TryDequeue(out int id, out _);
            var (c, i) = Locate(offset, id);
            for (; i < chains[c].Points.Count; i++) r.Add(chains[c].Points[i], k);
            return false;
        }

        var exitPoint = exit.Points[1];
        int goal = -1;
        while (queue.TryDequeue(out int id, out float dist))
        {
            if (dist > cost[id]) continue;
            var (c, i) = Locate(offset, id);
            var chain = chains[c];
            var p = chain.Points[i];
            var ahead = Flat(exitPoint - p);
            if (ahead.LengthSquared() < 30f * 30f && ahead.LengthSquared() > 4f && Vector3.Dot(Heading(chain, i), ahead) > 0f) { goal = id; break; }
            int count = chain.Points.Count;
            if (i + 1 < count) Relax(id, offset[c] + i + 1, p, chain.Points[i + 1]);
            else if (chain.Closed) Relax(id, offset[c], p, chain.Points[0]);
            else foreach (var link in chain.Next) if (chains[link.Chain].Lane == 0) Relax(id, offset[link.Chain] + link.Point, p, chains[link.Chain].Points[link.Point]);
            foreach (var (point, to) in chain.Branches)
                if (point == i && chains[to.Chain].Lane == 0) Relax(id, offset[to.Chain] + to.Point, p, chains[to.Chain].Points[to.Point]);
        }
        if (goal < 0) { Log.Warn($"BusAutopilot: no lane path through {loopScenes[k]} to its junction for the next road; the route ends"); return false; }

        var path = new List<int>();
        for (int id = goal; id >= 0; id = from[id]) path.Add(id);
        for (int p = path.Count - 1; p >= 0; p--)
        {
            var (c, i) = Locate(offset, path[p]);
            r.Add(chains[c].Points[i], k);
        }
        return true;

        void Relax(int a, int b, Vector3 pa, Vector3 pb)
        {
            float d = cost[a] + Vector3.Distance(pa, pb);
            if (d >= cost[b]) return;
            cost[b] = d;
            from[b] = a;
            queue.Enqueue(b, d);
        }
    }

    private static (int chain, int index) Locate(int[] offset, int id)
    {
        int c = 0;
        while (offset[c + 1] <= id) c++;
        return (c, id - offset[c]);
    }

    private static Vector3 Heading(LaneChain c, int i)
    {
        var pts = c.Points;
        int n = pts.Count;
        Vector3 d = i + 1 < n ? pts[i + 1] - pts[i] : c.Closed ? pts[0] - pts[i] : pts[i] - pts[Math.Max(0, i - 1)];
        return Flat(d);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
