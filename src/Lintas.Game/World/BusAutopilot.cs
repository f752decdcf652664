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
/// Serving stops (<see cref="serveStops"/>), it also plays the driver's part: it stands at the bus stops, routes each
/// town's way past its terminal and pulls into a bay there, opens the door, waits for the riders to walk off,
/// continues past the trip result, closes full-window ads and first-drive lessons, and plays the telolet for
/// children who call for it.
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
    /// <summary>Speed through a terminal's yard, km/h.</summary>
    public float baySpeed = 16f;
    /// <summary>How near (m) a calling telolet crowd must be before the telolet is played for it.</summary>
    public float teloletReach = 40f;
    /// <summary>Speed past children who have just had their telolet, km/h.</summary>
    public const float CrowdSpeed = 25f;
    /// <summary>The longest the bus waits at a terminal for its riders to climb out and walk away, in seconds.</summary>
    public float terminalWait = 45f;
    /// <summary>Take a dialog's free route (or the result's Continue) once it has been open this long, in seconds.</summary>
    public float settleDialogsAfter = 1.5f;

    [NotCopied] private VehicleController? vehicle;
    [NotCopied] private Route? route;
    [NotCopied] private MapInfo?[]? maps;
    [NotCopied] private int feedIndex = -1;
    [NotCopied] private readonly List<int> windowScenes = new(WindowPoints);
    // the route index of each window point (-1 for the way through a terminal's bays)
    [NotCopied] private readonly List<int> windowRoute = new(WindowPoints);
    [NotCopied] private float nextAttempt;
    [NotCopied] private float dialogSince = -1f, lessonSince = -1f;
    [NotCopied] private int lampMask;
    [NotCopied] private Lintas.Game.Stops.TriggerCheckSpeed? served;
    [NotCopied] private float stopSince = -1f, doorSince = -1f;
    [NotCopied] private Bay? bay;
    // the terminal stretch last looked at on this pass (one look per pass), -1 for none
    [NotCopied] private int lookedAt = -1;
    [NotCopied] private float nextCrowdLook, slowUntil;
    [NotCopied] private readonly Collider[] nearby = new Collider[32];
    [NotCopied] private int triggerMask;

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
    /// <summary>Number of terminals the planned route passes on the kerb lane (serving stops only).</summary>
    public int TerminalsOnRoute => route?.Terminals.Count ?? 0;
    /// <summary>The terminal whose bays the bus is heading through now, or null.</summary>
    public Lintas.Game.Stops.TerminalBehaviour? PullingInto => bay?.Terminal;
    /// <summary>Telolets played for calling crowds.</summary>
    public int TeloletsPlayed { get; private set; }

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
        if (serveStops && route is not null) { PullIn(); AnswerCrowds(); }
        driver!.maxSpeed = obeySignals ? SignalLimit(maxSpeed) : maxSpeed;
        if (serveStops) driver.maxSpeed = ServeStops(Time.time < slowUntil ? MathF.Min(driver.maxSpeed, CrowdSpeed) : driver.maxSpeed);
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
    // a stop that offers no door within a few seconds (the far side of the road) is passed. At a terminal the
    // bus first drives on through the yard to its bay and stands there.
    private float ServeStops(float limit)
    {
        var zone = Lintas.Game.Stops.TriggerCheckSpeed.PlayerInside;
        if (bay is { } b)
        {
            if (!b.Terminal || b.Passed(transform.position)) bay = null;
            else
            {
                limit = MathF.Min(limit, baySpeed);
                if (b.Served) return limit;
                var to = b.Stop - transform.position;
                to.Y = 0f;
                float gap = Vector3.Dot(to, transform.forward);
                if (gap > 1f) return MathF.Min(limit, 2f + gap * 1.2f);
                if (!ReferenceEquals(zone, b.Terminal))
                {
                    // standing in the bay, yet the terminal has not taken the bus: give up after a while
                    if (stopSince < 0f) stopSince = Time.time;
                    if (Time.time - stopSince > 8f) { b.Served = true; stopSince = -1f; Log.Warn($"BusAutopilot: {b.Terminal!.name} did not take the bus in its bay; driving on"); }
                    return b.Served ? limit : 0f;
                }
            }
        }
        if (zone is null || !zone) { served = null; stopSince = -1f; return limit; }
        if (ReferenceEquals(zone, served)) return limit;
        if (zone is not (Lintas.Game.Stops.HalteBehaviour or Lintas.Game.Stops.TerminalBehaviour)) return limit;
        if (stopSince < 0f) stopSince = Time.time;
        var bus = BusElementAssistant._Instance;
        bool terminal = zone is Lintas.Game.Stops.TerminalBehaviour;
        if (!BusElementAssistant.DoorOpen)
        {
            if (doorSince >= 0f) { Served(zone); return limit; }
            if (bus && bus!.doorButton && bus.doorButton!.activeSelf) { BusElementAssistant.ToggleDoor(); doorSince = Time.time; }
            else if (Time.time - stopSince > 8f) { Served(zone); return limit; }
            return 0f;
        }
        // the door stays open while the stop's people are still walking to it or up the stairs, and at a
        // terminal while the riders climb out and the trip's result is on screen
        float open = doorSince >= 0f ? Time.time - doorSince : 0f;
        float most = terminal ? terminalWait : dwell * 3f;
        if (doorSince >= 0f && open >= dwell && (open >= most || !Walking(zone))) BusElementAssistant.ToggleDoor();
        return 0f;
    }

    private void Served(Lintas.Game.Stops.TriggerCheckSpeed zone)
    {
        served = zone;
        doorSince = -1f;
        stopSince = -1f;
        if (bay is { } b && ReferenceEquals(b.Terminal, zone)) b.Served = true;
    }

    private static bool Walking(Lintas.Game.Stops.TriggerCheckSpeed zone)
    {
        if (zone is Lintas.Game.Stops.TerminalBehaviour)
        {
            var ui = Lintas.Game.UI.UIManager.Instance;
            return (ui && ui!.OpenDialog is not null) || RidersLeaving();
        }
        if (zone is not Lintas.Game.Stops.HalteBehaviour h) return false;
        var people = h.spawnedNPC;
        for (int i = 0; i < people.Count; i++)
            if (people[i] && people[i].gameObject.activeSelf && people[i].isWalk) return true;
        return false;
    }

    // riders still on the bus or on their way down its steps and to the gathering point (they hang under their seat until they are gone)
    private static bool RidersLeaving()
    {
        var bus = BusElementAssistant._Instance;
        return bus && bus!.GetComponentInChildren<Lintas.Game.Stops.PassengerBehaviour>() is not null;
    }

    private void SettleDialogs()
    {
        // a full-window ad holds the drive still until it is closed: close it as soon as it lets us
        var ad = Lintas.Game.Ads.AdOverlay.instance;
        if (ad && ad!.ShowingFullScreen) { ad.CloseFullScreen(); return; }
        var ui = Lintas.Game.UI.UIManager.Instance;
        var open = ui ? ui!.OpenDialog : null;
        if (open is null) { dialogSince = -1f; if (serveStops) EndLesson(); return; }
        if (dialogSince < 0f) dialogSince = Time.time;
        float since = Time.time - dialogSince;
        if (since < settleDialogsAfter) return;
        // the rating prompt over a trip result: not now
        var rate = Lintas.Game.UI.RateManager.Instance;
        if (rate && rate!.ratePopup && rate.ratePopup!.activeSelf) { rate.Later(); return; }
        if (ReferenceEquals(open, ui!.resultGO))
        {
            // the result stays up while the riders walk to the gathering point: continuing sends the stragglers home
            if (since < terminalWait && RidersLeaving()) return;
            Log.Info($"BusAutopilot: trip result {ui.total} ({BusElementAssistant.TotalPassenger} passengers, {BusElementAssistant.TeloletCount} telolet); continuing");
            dialogSince = -1f;
            ui.CloseResult();
            return;
        }
        dialogSince = -1f;
        if (ReferenceEquals(open, ui.tilangGO)) ui.FreeTilang();
        else if (ReferenceEquals(open, ui.tollPaymentGo)) ui.FreeToll();
        else if (ReferenceEquals(open, ui.emptyFuelGo)) ui.FreeGas();
    }

    // a first-drive lesson waiting for the brake: read it, then press the brake as it asks
    private void EndLesson()
    {
        var tm = Lintas.Game.UI.TutorialManager.Instance;
        if (!tm || !tm!.BrakeLessonRunning) { lessonSince = -1f; return; }
        if (lessonSince < 0f) lessonSince = Time.time;
        if (Time.time - lessonSince < settleDialogsAfter * 2f) return;
        lessonSince = -1f;
        tm.brakeBtn!.Press();
    }

    // ---- terminal bays ----

    /// <summary>The way through a terminal's bays that the window now holds.</summary>
    private sealed class Bay
    {
        public required Lintas.Game.Stops.TerminalBehaviour Terminal;
        /// <summary>Where the bus stands: the middle of the bay it stops in.</summary>
        public Vector3 Stop;
        /// <summary>The terminal's along-the-road coordinate at which the bus is back on the kerb lane.</summary>
        public float ExitZ;
        public bool Served;

        public bool Passed(Vector3 bus) =>
            Terminal.transform.InverseTransformPoint(bus).Z > ExitZ - 2f || Vector3.DistanceSquared(bus, Terminal.transform.position) > 250f * 250f;
    }

    /// <summary>
    /// Once the bus comes within reach of a terminal stretch of its route, swaps the kerb-lane points beside the
    /// terminal for a way through its yard: in from the lane, along the bays, out again (from the live terminal's
    /// zone and bay markers). A terminal that would refuse the stop (the trip began there) is passed on the lane.
    /// </summary>
    private void PullIn()
    {
        var r = route!;
        if (bay is not null || r.Terminals.Count == 0) return;
        var d = driver!;
        int cur = Math.Max(0, d.currentWaypointIndex - 1);
        for (int s = 0; s < r.Terminals.Count; s++)
        {
            var st = r.Terminals[s];
            int wa = windowRoute.IndexOf(st.From, cur);
            if (wa < 0) { if (lookedAt == s) lookedAt = -1; continue; }
            if (lookedAt == s || wa < d.currentWaypointIndex) continue;
            int wb = windowRoute.IndexOf(st.To, wa + 1);
            if (wb < 0 || Far(transform.position, d.points[wa], 160f)) continue;
            lookedAt = s;
            var t = FindTerminal(st.Name, r.Scenes[windowScenes[wa]]);
            if (t is null) { Log.Warn($"BusAutopilot: {st.Name} is not in the scene; passing by"); continue; }
            if (t.RefusesStop) { Log.Info($"BusAutopilot: the trip began at {t.name}; passing by"); continue; }
            var way = WayThrough(t, d.points[wa], d.points[wb], out var stop, out float exitZ);
            if (way is null) continue;
            int scene = windowScenes[wa];
            int count = wb - wa - 1;
            d.points.RemoveRange(wa + 1, count);
            windowScenes.RemoveRange(wa + 1, count);
            windowRoute.RemoveRange(wa + 1, count);
            d.points.InsertRange(wa + 1, way);
            for (int i = 0; i < way.Count; i++) { windowScenes.Insert(wa + 1, scene); windowRoute.Insert(wa + 1, -1); }
            bay = new Bay { Terminal = t, Stop = stop, ExitZ = exitZ };
            Log.Info($"BusAutopilot: pulling into {t.name} ({way.Count} points through the yard)");
            return;
        }
    }

    private static Lintas.Game.Stops.TerminalBehaviour? FindTerminal(string name, string scene)
    {
        foreach (var t in Object.FindObjectsOfType<Lintas.Game.Stops.TerminalBehaviour>())
            if (t.name == name && t.gameObject.scene.name == scene) return t;
        return null;
    }

    /// <summary>
    /// Points from beside <paramref name="before"/> to beside <paramref name="after"/> through the terminal's yard, in
    /// the terminal's frame (+Z along the road, +X towards the carriageway): a smooth swing from the lane onto the
    /// bay line (the middle of the terminal's zone), straight along the bays, and back. Null with a log line when the
    /// stretch is too short for it.
    /// </summary>
    internal static List<Vector3>? WayThrough(Lintas.Game.Stops.TerminalBehaviour t, Vector3 before, Vector3 after, out Vector3 stop, out float exitZ)
    {
        stop = default;
        exitZ = 0f;
        var tr = t.transform;
        var box = t.GetComponent<BoxCollider>();
        if (box is null) { Log.Warn($"BusAutopilot: {t.name} has no zone; passing by"); return null; }
        const float swing = 30f, spacing = 3f;
        float bayX = box.center.X, zMin = box.center.Z - box.size.Z * 0.5f, zMax = box.center.Z + box.size.Z * 0.5f;
        float laneX = tr.InverseTransformPoint(before).X;
        float z0 = zMin - 14f, z1 = z0 + swing, z3 = zMax + 14f, z2 = z3 - swing;
        if (tr.InverseTransformPoint(before).Z > z0 - 3f || tr.InverseTransformPoint(after).Z < z3 + 3f || z2 < z1)
        {
            Log.Warn($"BusAutopilot: the lane beside {t.name} is too short to pull in; passing by");
            return null;
        }
        // the bay nearest the gathering point among those the bus reaches straight
        float stopZ = float.NaN;
        float gather = t.rendevouzPoint ? tr.InverseTransformPoint(t.rendevouzPoint!.transform.position).Z : box.center.Z;
        for (int i = 0; i < tr.childCount; i++)
        {
            var c = tr.GetChild(i);
            if (!c.name.StartsWith("Bay_", StringComparison.Ordinal)) continue;
            float z = tr.InverseTransformPoint(c.position).Z;
            if (z < z1 + 10f || z > z2) continue;
            if (float.IsNaN(stopZ) || MathF.Abs(z - gather) < MathF.Abs(stopZ - gather)) stopZ = z;
        }
        if (float.IsNaN(stopZ)) stopZ = Math.Clamp(gather, z1 + 10f, z2);
        var way = new List<Vector3>();
        for (float z = z0; z < z1; z += spacing) way.Add(tr.TransformPoint(new Vector3(Swing(laneX, bayX, (z - z0) / swing), 0f, z)));
        for (float z = z1; z < z2; z += spacing * 2f) way.Add(tr.TransformPoint(new Vector3(bayX, 0f, z)));
        for (float z = z2; z <= z3 + 0.01f; z += spacing) way.Add(tr.TransformPoint(new Vector3(Swing(bayX, laneX, (z - z2) / swing), 0f, z)));
        stop = tr.TransformPoint(new Vector3(bayX, 0f, stopZ));
        exitZ = z3;
        return way;
    }

    private static float Swing(float from, float to, float u) => from + (to - from) * (1f - MathF.Cos(MathF.PI * Math.Clamp(u, 0f, 1f))) * 0.5f;

    // ---- telolet crowds ----

    /// <summary>A crowd calling for the telolet close by the road gets one, as a driver would give it.</summary>
    private void AnswerCrowds()
    {
        if (Time.time < nextCrowdLook) return;
        nextCrowdLook = Time.time + 0.25f;
        if (triggerMask == 0) triggerMask = 1 << Math.Max(0, LayerMask.NameToLayer("Trigger"));
        var bus = BusElementAssistant._Instance;
        if (!bus) return;
        var pos = transform.position;
        int n = Physics.OverlapSphereNonAlloc(pos, teloletReach, nearby, triggerMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = nearby[i];
            nearby[i] = null!;
            if (!c) continue;
            var g = c.GetComponent<Lintas.Game.Stops.TeloletGroup>();
            if (!g || !g!.isActiveAndEnabled || !g.isActive || g.giveBonus) continue;
            // children calling ahead: slow down for them
            slowUntil = MathF.Max(slowUntil, Time.time + 1f);
            var children = g.group ? g.group!.position : g.transform.position;
            if (Far(pos, children, teloletReach)) continue;
            bus!.Telolet1On();
            TeloletsPlayed++;
            Log.Info($"BusAutopilot: telolet for {g.name}; {BusElementAssistant.TeloletCount} telolet this trip");
            // the horn plays a while: one blast per crowd and pass, slowly past the cheering children
            nextCrowdLook = Time.time + 3f;
            slowUntil = Time.time + 8f;
            for (int j = i + 1; j < n; j++) nearby[j] = null!;
            return;
        }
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
        windowRoute.RemoveRange(0, drop);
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
            windowRoute.Add(feedIndex);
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
        /// <summary>Kerb-lane stretches past a terminal, where the bus pulls into the bays when it serves stops.</summary>
        public readonly List<TerminalStretch> Terminals = new();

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

    /// <summary>Route indices of the kerb-lane points before and after a terminal's bays, and the terminal's object name.</summary>
    private readonly record struct TerminalStretch(int From, int To, string Name);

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
        windowRoute.Clear();
        bay = null;
        lookedAt = -1;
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

        Seed();
        if (queue.Count == 0) { Log.Warn($"BusAutopilot: no lane of {loopScenes[k]} to drive on from here; the route ends"); return false; }

        if (exit is null)
        {
            queue.TryDequeue(out int id, out _);
            var (c, i) = Locate(offset, id);
            for (; i < chains[c].Points.Count; i++) r.Add(chains[c].Points[i], k);
            return false;
        }

        var exitPoint = exit.Points[1];
        bool AtExit(int id)
        {
            var (c, i) = Locate(offset, id);
            var ahead = Flat(exitPoint - chains[c].Points[i]);
            return ahead.LengthSquared() < 30f * 30f && ahead.LengthSquared() > 4f && Vector3.Dot(Heading(chains[c], i), ahead) > 0f;
        }

        // serving stops, the way through town passes its terminal on the kerb lane, so the bus can pull into a bay
        if (serveStops && TerminalStretchOf(m, start) is { } via)
        {
            int a = offset[via.Chain] + via.From, b = offset[via.Chain] + via.To;
            var toBay = ShortestPath(chains, offset, cost, from, queue, id => id == a);
            List<int>? onward = null;
            if (toBay is not null)
            {
                Array.Fill(cost, float.MaxValue);
                Array.Fill(from, -1);
                queue.Clear();
                cost[b] = 0f;
                queue.Enqueue(b, 0f);
                onward = ShortestPath(chains, offset, cost, from, queue, AtExit);
            }
            if (toBay is not null && onward is not null)
            {
                AddPath(r, k, chains, offset, toBay);
                int stretchFrom = r.Points.Count - 1;
                var lane = chains[via.Chain];
                for (int i = via.From + 1, n = lane.Points.Count; i % n != via.To; i++) r.Add(lane.Points[i % n], k);
                int stretchTo = r.Points.Count;
                AddPath(r, k, chains, offset, onward);
                r.Terminals.Add(new TerminalStretch(stretchFrom, stretchTo, via.Name));
                return true;
            }
            Log.Warn($"BusAutopilot: no lane path through {loopScenes[k]} past {via.Name}; the route does not call there");
            Array.Fill(cost, float.MaxValue);
            Array.Fill(from, -1);
            queue.Clear();
            Seed();
        }

        var path = ShortestPath(chains, offset, cost, from, queue, AtExit);
        if (path is null) { Log.Warn($"BusAutopilot: no lane path through {loopScenes[k]} to its junction for the next road; the route ends"); return false; }
        AddPath(r, k, chains, offset, path);
        return true;

        // where the way through town starts: the bus's own lane point, or every lane point just ahead of where it arrives
        void Seed()
        {
            if (start is { } s) { int id = offset[s.chain] + s.index; cost[id] = 0f; queue.Enqueue(id, 0f); return; }
            if (arriving is null) return;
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
    }

    private static void AddPath(Route r, int k, List<LaneChain> chains, int[] offset, List<int> path)
    {
        for (int p = path.Count - 1; p >= 0; p--)
        {
            var (c, i) = Locate(offset, path[p]);
            r.Add(chains[c].Points[i], k);
        }
    }

    /// <summary>Dijkstra over the kerb lanes from what is queued to the first node <paramref name="goal"/> accepts; the path goal-first, or null.</summary>
    private static List<int>? ShortestPath(List<LaneChain> chains, int[] offset, float[] cost, int[] from, PriorityQueue<int, float> queue, Func<int, bool> goal)
    {
        int found = -1;
        while (queue.TryDequeue(out int id, out float dist))
        {
            if (dist > cost[id]) continue;
            if (goal(id)) { found = id; break; }
            var (c, i) = Locate(offset, id);
            var chain = chains[c];
            var p = chain.Points[i];
            int count = chain.Points.Count;
            if (i + 1 < count) Relax(id, offset[c] + i + 1, p, chain.Points[i + 1]);
            else if (chain.Closed) Relax(id, offset[c], p, chain.Points[0]);
            else foreach (var link in chain.Next) if (chains[link.Chain].Lane == 0) Relax(id, offset[link.Chain] + link.Point, p, chains[link.Chain].Points[link.Point]);
            foreach (var (point, to) in chain.Branches)
                if (point == i && chains[to.Chain].Lane == 0) Relax(id, offset[to.Chain] + to.Point, p, chains[to.Chain].Points[to.Point]);
        }
        if (found < 0) return null;
        var path = new List<int>();
        for (int id = found; id >= 0; id = from[id]) path.Add(id);
        return path;

        void Relax(int a, int b, Vector3 pa, Vector3 pb)
        {
            float d = cost[a] + Vector3.Distance(pa, pb);
            if (d >= cost[b]) return;
            cost[b] = d;
            from[b] = a;
            queue.Enqueue(b, d);
        }
    }

    /// <summary>How far before and after a terminal's middle the kerb-lane stretch reaches: half its bay row (22 m a bay, 24 m of yard) and room to turn in and out.</summary>
    private static float TerminalReach(int bays) => ((bays > 0 ? bays : 4) * 22f + 24f) * 0.5f + 32f;

    /// <summary>
    /// The kerb-lane stretch past the town's terminal (chain, first and last point); none when the town has no
    /// terminal beside a road, when the trip began at it, or when the bus starts beside it.
    /// </summary>
    private static (int Chain, int From, int To, string Name)? TerminalStretchOf(MapInfo m, (int chain, int index)? start)
    {
        var chains = m.Network.Chains;
        foreach (var f in m.Data.facilities)
        {
            if (f.kind != FacilityKinds.Terminal || f.position is { Length: 3 }) continue;
            var road = m.Network.Road(f.road);
            if (road is null) continue;
            bool forward = f.side != "right";
            int chain = chains.FindIndex(c => c.Road == f.road && c.Lane == 0 && c.Forward == forward);
            if (chain < 0) continue;
            string town = f.values is not null && f.values.TryGetValue("map", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() ?? "" : string.IsNullOrEmpty(f.town) ? m.Data.name : f.town;
            // the trip began here: this terminal refuses the stop until the bus has come a long way
            if (start is not null && town == SaveManager.Start_Location) continue;
            var path = road.Path;
            float d = path.Normalize(f.distance), reach = TerminalReach(f.count), s = forward ? 1f : -1f, lane = road.LaneOffset(0, forward);
            var lc = chains[chain];
            int ia = RoadNetwork.NearestPoint(lc, path.OffsetPoint(path.Normalize(d - s * reach), lane));
            int ib = RoadNetwork.NearestPoint(lc, path.OffsetPoint(path.Normalize(d + s * reach), lane));
            int n = lc.Points.Count;
            if (ia == ib || (!lc.Closed && ib < ia)) continue;
            if (start is { } st && st.chain == chain && (st.index - ia + n) % n <= (ib - ia + n) % n) continue;
            return (chain, ia, ib, $"{FacilityKinds.ObjectName(f.kind)} {f.id}");
        }
        return null;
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
