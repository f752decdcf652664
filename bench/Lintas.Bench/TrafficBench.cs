using System.Diagnostics;
using System.Globalization;
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Bench;

/// <summary>
/// Cost of the traffic: the game scene headless, the player bus on its autopilot from Jakarta onto the JKT-CRB
/// connection, then a measured drive of simulated minutes with the pooled waypoint cars kept at the high-quality limit
/// around the bus (the ring spawner as in the game, topped up on the lanes ahead and behind), the connection's
/// hand-placed kit-driven cars and buses, simple movers near the bus, and 40 passengers: the groups the connection's
/// stops put out as the bus approaches (the game's own stop population), topped up with pooled passengers walking
/// to and fro on short kerb-side walking routes near the bus; then the same drive with traffic and passengers off.
/// Prints median and p99 game logic + physics per frame, bytes per steady frame, the time of a spawn from a warm
/// pool, and pile-ups (two AI bodies touching for more than 5 s). A frame in which a car, mover or passenger joined
/// or left, a zone fired, a stop put out its group, the door opened or closed, the HUD named a new objective, or a log line was written is an event
/// frame: listed with its bytes, and left out of the steady verdict. Options: --minutes M (default 5); --seed N (the game's seed and the top-ups' picks; default 11);
/// --trace prints the cars around the bus every 5 s; --watch names what allocated in each allocating steady frame;
/// --raw-counter reads the allocation counter without emptying the thread's allocation context first.
/// </summary>
public static class TrafficBench
{
    public const string Name = "traffic";

    /// <summary>
    /// Figures of one drive. A frame is either a load frame or a timed one, and a timed frame is
    /// either an event frame or a steady one. The Quiet counters are a second cut through the timed
    /// frames and overlap with both kinds.
    /// </summary>
    private sealed class Result
    {
        public readonly List<double> Ms = new();
        /// <summary>
        /// Bytes of steady frames, which must be exactly zero to pass; event frames add to
        /// EventBytes instead.
        /// </summary>
        public long Bytes;
        public int AllocFrames, LoadFrames, SteadyFrames;
        public int EventFrames, EventAllocFrames;
        public long EventBytes;
        public readonly List<string> EventAllocs = new();
        public int PassengersMax, WaitingMax, WalkersMax, ZoneEvents;
        public double PassengersSum;
        /// <summary>
        /// Counts why top-ups found no place, to explain a car count that stays below 20.
        /// </summary>
        public int TopUpTries, NoNode, LaneBlocked;
        public double CarsSum;
        public int CarsMax, Samples, PileUps, KitVehicles, Movers;
        /// <summary>
        /// Holds spawns that got a car object the bench had met before; SpawnBytes covers the same
        /// spawns, so its average divides by this count.
        /// </summary>
        public readonly List<double> SpawnUs = new();
        public double Km;
        public string Notes = "";
        public readonly List<string> Allocs = new();
        public readonly List<string> Piles = new();
        public long SpawnBytes;
        /// <summary>
        /// Covers timed frames without a car, mover or walker change. Zones, doors, stop groups and
        /// log lines do not exclude a frame here.
        /// </summary>
        public long QuietBytes;
        public int QuietFrames, QuietAllocFrames;
    }

    public static int Run(string[] args)
    {
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var ci = CultureInfo.InvariantCulture;
        float minutes = 5f;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--minutes" && float.TryParse(args[i + 1], NumberStyles.Float, ci, out var m) && m > 0f) minutes = m;
            if (args[i] == "--seed" && int.TryParse(args[i + 1], NumberStyles.Integer, ci, out var s)) seed = s;
        }
        trace = args.Contains("--trace");
        watchAllocs = args.Contains("--watch");
        rawCounter = args.Contains("--raw-counter");
        int compiled = CodeWarmup.Run(typeof(MapManager).Assembly, typeof(Behaviour).Assembly, typeof(Jitter2.World).Assembly);
        Console.WriteLine(string.Format(ci, "traffic: code warm-up compiled {0} methods", compiled));

        var with = Drive(true, minutes);
        var without = Drive(false, minutes);
        if (with is null || without is null) return 1;
        Print("with traffic", with);
        Print("without traffic", without);
        double mw = Median(with.Ms), mo = Median(without.Ms), pw = P99(with.Ms), po = P99(without.Ms);
        Console.WriteLine(string.Format(ci, "traffic: cost of traffic: median {0:F3} ms ({1:F2}x), p99 {2:F3} ms ({3:F2}x)", mw - mo, mw / Math.Max(mo, 1e-6), pw - po, pw / Math.Max(po, 1e-6)));
        bool ok = mw <= 2.0 && pw <= 4.0 && with.Bytes == 0 && (with.SpawnUs.Count == 0 || Median(with.SpawnUs) <= 50.0) && with.PileUps == 0;
        Console.WriteLine(string.Format(ci, "traffic: the thread's allocation context was emptied (a blocking gen0 collection, not timed) before {0} of the measured frames", emptied));
        Console.WriteLine(ok ? "traffic: within budget (<= 2 ms median, <= 4 ms p99, 0 B/frame, <= 50 us warm spawn, no pile-ups)" : "traffic: OVER BUDGET");
        return ok ? 0 : 1;
    }

    private static Result? Drive(bool traffic, float minutes)
    {
        const float dt = 1f / 60f;
        var r = new Result();
        using var host = new TestHost(seed: seed, frameTime: dt);
        var loop = host.Loop;
        GameScenes.RegisterAll();
        SceneManager.LoadScene("Essential");
        if (!host.StepUntil(() => BusElementAssistant.Vehicle is not null, 30f)) { Console.Error.WriteLine("traffic: the game scene brought no bus"); return null; }
        var manager = AIManager._Instance!;
        manager.SetMaxAI(2);
        // the high-quality limit of 20 waypoint cars; the bench's 10 movers come on top, outside it
        if (!traffic) manager.maxAI = int.MinValue;
        // no templates: crowd zones, which place cars outside the limit, place none either
        if (!traffic) { manager.ais.Clear(); manager.passengers.Clear(); }
        var busVc = BusElementAssistant.Vehicle!;
        var pilot = BusAutopilot.Attach(busVc)!;
        var bus = busVc.transform;
        if (!host.StepUntil(() => pilot.CurrentScene == "JKT-CRB" && bus.position.X > 700f, 400f)) { Console.Error.WriteLine("traffic: the bus did not reach JKT-CRB"); return null; }

        // every objective line (the HUD may hold more than one), each frame's targets compared with the last
        var objectives = new List<Lintas.Game.UI.HudObjective>(Object.FindObjectsOfType<Lintas.Game.UI.HudObjective>());
        var targetsBefore = new Lintas.Game.UI.ObjectiveTarget?[objectives.Count];
        var lanes = new List<Waypoint>();
        foreach (var w in Object.FindObjectsOfType<Waypoint>())
            // lane nodes only: a stop's walking points lead across the kerb, and a car set there stands across the road
            if (w is not PassengerWaypoint && w.gameObject.scene.name == "JKT-CRB" && w.nextTargets.Count > 0) lanes.Add(w);
        var kit = new List<GameObject>();
        foreach (var z in Object.FindObjectsOfType<ZarvoAI>()) if (z.gameObject.scene.name == "JKT-CRB") kit.Add(z.gameObject);
        foreach (var z in Object.FindObjectsOfType<ZarvoBusAI>()) if (z.gameObject.scene.name == "JKT-CRB") kit.Add(z.gameObject);
        if (!traffic) foreach (var k in kit) k.SetActive(false);
        r.KitVehicles = traffic ? kit.Count : 0;
        var haltes = new List<HalteBehaviour>();
        foreach (var h in Object.FindObjectsOfType<HalteBehaviour>()) if (h.gameObject.scene.name == "JKT-CRB") haltes.Add(h);
        // every zone the bus crosses marks its frame as an event frame
        bool zoneEvent = false;
        Action onZone = () => zoneEvent = true;
        var hooked = new HashSet<PlayerDetector>(ReferenceEqualityComparer.Instance);
        void Hook()
        {
            foreach (var d in Object.FindObjectsOfType<PlayerDetector>())
                if (hooked.Add(d)) { d.OnPlayerEnter.AddListener(onZone); d.OnPlayerExit.AddListener(onZone); }
        }
        Hook();
        // passengers walking to and fro on their own two-node kerb-side route, each route the bench's own
        var walkers = new List<PassengerBehaviour>(Passengers);
        var walkerRoutes = new List<PassengerWaypoint>(Passengers);
        var freeRoutes = new Stack<PassengerWaypoint>(Passengers);
        var movers = new List<SimpleAI>();
        var moverBorn = new List<float>();
        var mover = SimpleTrafficSource.SharedTemplate;
        var rng = new System.Random(seed == 11 ? 5 : seed);
        host.Advance(1f);

        var physics = PhysicsWorld.Current;
        if (watchAllocs) loop.AllocationWatch = Watch;
        var contact = new Dictionary<(int, int), float>();
        var bodies = new List<Collider>(64);
        int frames = (int)(minutes * 60f / dt);
        bool pendingSpawn = false;
        var seen = new HashSet<AIWheelDrive>(ReferenceEqualityComparer.Instance);
        foreach (var c in AIWheelDrive.Active) seen.Add(c);
        var last = bus.position;
        double metres = 0;
        for (int f = 0; f < frames; f++)
        {
            int beforeTopUp = AIWheelDrive.Active.Count + movers.Count;
            bool benchEvent = false;
            if (traffic && f % 30 == 0)
            {
                // keep 20 pooled cars around the bus, and 10 movers
                for (int tries = 0; tries < 24 && lanes.Count > 0 && AIWheelDrive.Active.Count < 20 && manager.spawnedAI < manager.maxAI; tries++)
                {
                    r.TopUpTries++;
                    var node = Around(lanes, bus.position, rng, 60f, 175f);
                    if (node is null) { r.NoNode++; continue; }
                    if (!SpawnCheck.LaneClear(node, Lintas.Game.Content.Vehicles.TrafficTemplates.VehicleMask, SpawnClearance)) { r.LaneBlocked++; continue; }
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long s0 = Stopwatch.GetTimestamp();
                    var car = AIManager.AI;
                    bool put = TrafficSpawn.Put(car, node);
                    long s1 = Stopwatch.GetTimestamp();
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    if (!put) break;
                    // read before the bench's own lists grow
                    if (!seen.Add(car!)) { r.SpawnUs.Add((s1 - s0) * 1e6 / Stopwatch.Frequency); r.SpawnBytes += b1 - b0; }
                }
                for (int i = movers.Count - 1; i >= 0; i--)
                {
                    if (movers[i] && movers[i].gameObject.activeInHierarchy) continue;
                    // a mover that lived out its 20 s reported itself to the population (one at a route end does
                    // not): give that count back, so the movers never change the cars' limit
                    if (f * dt - moverBorn[i] >= 19.9f) manager.spawnedAI++;
                    movers.RemoveAt(i);
                    moverBorn.RemoveAt(i);
                }
                for (int tries = 0; tries < 24 && mover is not null && lanes.Count > 0 && movers.Count < 10; tries++)
                {
                    var node = Around(lanes, bus.position, rng, 40f, 170f);
                    if (node is null || node.Next is not { } next || !SpawnCheck.LaneClear(node, Lintas.Game.Content.Vehicles.TrafficTemplates.VehicleMask, SpawnClearance)) continue;
                    var s = ObjectPool.Spawn(mover, node.transform.position, Quaternion.LookRotation(next.transform.position - node.transform.position), null)!;
                    s.waypoint = next;
                    s.obstacleLayer = Lintas.Game.Content.Vehicles.TrafficTemplates.ObstacleMask;
                    movers.Add(s);
                    moverBorn.Add(f * dt);
                }
                r.Movers = Math.Max(r.Movers, movers.Count);
                int waiting = Waiting(haltes);
                for (int i = walkers.Count - 1; i >= 0; i--)
                {
                    var w = walkers[i];
                    bool gone = !w || !w.gameObject.activeSelf;
                    if (!gone && Vector3.Distance(w.transform.position, bus.position) <= 220f) continue;
                    if (!gone) w.RecyclePassenger();
                    freeRoutes.Push(walkerRoutes[i]);
                    walkers.RemoveAt(i);
                    walkerRoutes.RemoveAt(i);
                    benchEvent = true;
                }
                for (int tries = 0; tries < 24 && lanes.Count > 0 && walkers.Count + waiting < Passengers; tries++)
                {
                    var node = Around(lanes, bus.position, rng, 30f, 170f);
                    if (node is null || node.Next is not { } next || AIManager.Passenger is not { } template) continue;
                    var along = next.transform.position - node.transform.position;
                    along.Y = 0f;
                    if (along.LengthSquared() < 1e-4f) continue;
                    along = Vector3.Normalize(along);
                    var kerb = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
                    var start = node.transform.position + kerb * 6.5f;
                    var walker = template.Spawn(start, Quaternion.LookRotation(along));
                    if (walker is null) break;
                    var a = freeRoutes.Count > 0 ? freeRoutes.Pop() : Route();
                    if (!a || a.previousTarget.Count == 0 || a.previousTarget[0] is not PassengerWaypoint b || !b) a = Route();
                    b = (PassengerWaypoint)a.previousTarget[0];
                    a.transform.position = start;
                    b.transform.position = start + along * 25f;
                    // a passenger on its way off the bus walks its route without asking for the door
                    walker.isDrop = true;
                    walker.target = b;
                    walker.speed = walker.walkSpeed;
                    walker.canWalk = true;
                    walker.isWalk = true;
                    if (walker.anim) walker.anim!.SetWalk(true);
                    walkers.Add(walker);
                    walkerRoutes.Add(a);
                    benchEvent = true;
                }
                r.WalkersMax = Math.Max(r.WalkersMax, walkers.Count);
            }
            bool loadingBefore = SceneManager.IsLoading;
            int pendingBefore = physics.PendingStatics, retiringBefore = physics.RetiringStatics, scenesBefore = SceneManager.sceneCount;
            int moversBefore = LiveMovers(movers);
            long joinsBefore = physics.StaticJoins;
            host.Clock.Advance(TimeSpan.FromSeconds(dt));
            int activeBefore = AIWheelDrive.Active.Count, recyclesBefore = AIWheelDrive.SelfRecycles;
            int logsBefore = host.Logs.Count, groupsBefore = Groups(haltes);
            bool doorBefore = BusElementAssistant.DoorOpen;
            for (int i = 0; i < objectives.Count; i++) targetsBefore[i] = objectives[i] ? objectives[i].Target : null;
            zoneEvent = false;
            // the bench's own spawns build their bodies in this frame's step
            if (AIWheelDrive.Active.Count + movers.Count != beforeTopUp) pendingSpawn = true;
            long startsBefore = loop.StartsRun;
            watchCount = 0;
            if (watchAllocs) { gcBefore0 = GC.CollectionCount(0); gcBefore1 = GC.CollectionCount(1); gcBefore2 = GC.CollectionCount(2); }
            long a0 = CounterStart();
            long t0 = Stopwatch.GetTimestamp();
            loop.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            // a scene streamed out (its objects torn down) is a load frame as much as one streamed in
            bool load = loadingBefore || SceneManager.IsLoading || pendingBefore > 0 || retiringBefore > 0 || physics.StaticJoins != joinsBefore
                || SceneManager.sceneCount != scenesBefore;
            if (load) r.LoadFrames++;
            else
            {
                // every frame of the drive is timed; only the bytes verdict leaves the event frames out
                r.Ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                bool settling = pendingSpawn;
                // a component starting for the first time (a new car out of a grown pool) joins the drive
                bool joined = loop.StartsRun != startsBefore;
                bool churn = AIWheelDrive.Active.Count != activeBefore || AIWheelDrive.SelfRecycles != recyclesBefore || settling || benchEvent
                    || LiveMovers(movers) != moversBefore || joined;
                pendingSpawn = AIWheelDrive.Active.Count > activeBefore;
                if (!churn) { r.QuietFrames++; r.QuietBytes += bytes; if (bytes > 0) r.QuietAllocFrames++; }
                int logs = host.Logs.Count - logsBefore;
                bool populated = Groups(haltes) != groupsBefore;
                bool door = BusElementAssistant.DoorOpen != doorBefore;
                // the HUD names a new objective (the next stop): a line of its own is written, like a dialog's
                bool newObjective = false;
                for (int i = 0; i < objectives.Count; i++) newObjective |= objectives[i] && !ReferenceEquals(objectives[i].Target, targetsBefore[i]);
                if (zoneEvent) r.ZoneEvents++;
                if (churn || logs > 0 || zoneEvent || populated || door || newObjective)
                {
                    r.EventFrames++;
                    r.EventBytes += bytes;
                    if (bytes > 0)
                    {
                        r.EventAllocFrames++;
                        if (r.EventAllocs.Count < 40)
                            r.EventAllocs.Add(string.Format(CultureInfo.InvariantCulture, "{0,6:F1} s {1,7} B {2}{3}{4}{5}{6}{7}",
                                f * dt, bytes,
                                AIWheelDrive.Active.Count != activeBefore ? $"cars {activeBefore}->{AIWheelDrive.Active.Count} " : settling ? "spawned bodies settling " : "",
                                AIWheelDrive.SelfRecycles != recyclesBefore ? $"recycles {AIWheelDrive.SelfRecycles - recyclesBefore} " : "",
                                benchEvent ? "bench spawn/recycle " : joined ? "first start " : "", zoneEvent ? "zone " : "", populated ? "stop group " : "",
                                logs > 0 ? $"log \"{host.Logs[logsBefore].Message}\"" : door ? "door" : newObjective ? "objective" : ""));
                    }
                }
                else
                {
                    r.SteadyFrames++;
                    r.Bytes += bytes;
                    if (bytes > 0)
                    {
                        r.AllocFrames++;
                        if (watchAllocs) PrintWatch(f * dt, bytes);
                        if (r.Allocs.Count < 25) r.Allocs.Add(string.Format(CultureInfo.InvariantCulture, "{0:F1} s {1} B, bus at ({2:F0}, {3:F0}) in {4}, {5:F0} km/h", f * dt, bytes, bus.position.X, bus.position.Z, pilot.CurrentScene, busVc.speed));
                    }
                }
            }
            var p = bus.position;
            float step = Vector3.Distance(p, last);
            if (step < 5f) metres += step;
            last = p;
            if (trace && f % 300 == 0) TraceFrame(f * dt, bus, busVc.speed);
            if (f % 60 == 0)
            {
                Hook();
                int people = walkers.Count + Waiting(haltes);
                r.PassengersSum += people;
                r.PassengersMax = Math.Max(r.PassengersMax, people);
                r.WaitingMax = Math.Max(r.WaitingMax, Waiting(haltes));
                int cars = AIWheelDrive.Active.Count;
                r.CarsSum += cars;
                r.CarsMax = Math.Max(r.CarsMax, cars);
                r.Samples++;
                PileUps(contact, bodies, r, 1f, f * dt);
            }
        }
        r.Km = metres / 1000.0;
        r.Notes = $"{pilot.CurrentScene}, count {manager.spawnedAI}";
        Console.WriteLine("traffic:   ended on " + r.Notes);
        return r;
    }

    /// <summary>
    /// Target for walkers and passengers waiting at stops taken together.
    /// </summary>
    private const int Passengers = 40;

    private static bool trace;
    private static int seed = 11;

    // The thread's allocation counter is credited with a whole allocation context when the thread is handed one, and
    // the context's unused tail is taken off again when the counter is read. A blocking collection gives the tail back
    // as it empties the context; the end of a background collection's mark phase empties every thread's context
    // without giving it back, so a frame that allocates nothing reads the tail left by whatever allocated last (a few
    // KB, at whatever moment the background collection gets there). A blocking gen0 collection before a measured frame,
    // whenever something allocated since the last one, starts the frame with an empty context: a frame that allocates
    // nothing then reads 0 whatever the collector does, and one that allocates still reads at least what it allocated.
    // --raw-counter leaves the context as it is (the old reading).
    private static bool rawCounter;
    private static long emptiedAt = -1;
    private static int emptied;

    private static long CounterStart()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (rawCounter || now == emptiedAt) return now;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        emptied++;
        return emptiedAt = GC.GetAllocatedBytesForCurrentThread();
    }

    // --watch: what allocated in each steady frame that did, phase by phase and hook by hook, kept without allocating
    private static bool watchAllocs;
    private static readonly string[] watchPhase = new string[256];
    private static readonly object?[] watchWho = new object?[256];
    private static readonly long[] watchBytes = new long[256];
    private static int watchCount;
    private static int gcBefore0, gcBefore1, gcBefore2;

    private static void Watch(string phase, object? who, long bytes)
    {
        if (watchCount == watchPhase.Length) return;
        watchPhase[watchCount] = phase;
        watchWho[watchCount] = who;
        watchBytes[watchCount] = bytes;
        watchCount++;
    }

    private static void PrintWatch(float t, long bytes)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "watch {0:F2} s: {1} B in a steady frame; collections in it gen0 {2}, gen1 {3}, gen2 {4} (so far {5}/{6}/{7})", t, bytes,
            GC.CollectionCount(0) - gcBefore0, GC.CollectionCount(1) - gcBefore1, GC.CollectionCount(2) - gcBefore2, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
        for (int i = 0; i < watchCount; i++)
        {
            var who = watchWho[i] switch { Component c => $"{c.GetType().Name} on '{(c.gameObject ? c.gameObject.name : "?")}'", null => "", var o => o.GetType().Name };
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "watch   {0,6} B {1} {2}", watchBytes[i], watchPhase[i], who));
        }
    }

    // --trace: every 5 s the bus and, within 120 m of it, each car with its speed and what its rays see
    private static void TraceFrame(float t, Transform bus, float speed)
    {
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "trace {0,6:F0} s bus ({1:F0},{2:F0}) {3:F0} km/h, {4} cars", t, bus.position.X, bus.position.Z, speed, AIWheelDrive.Active.Count));
        foreach (var c in AIWheelDrive.Active)
        {
            var p = c.transform.position;
            if (Vector3.Distance(p, bus.position) > 120f) continue;
            var o = c.obstacle;
            string what = o is null ? "clear" : $"{o.transform.root.name} ({LayerMask.LayerToName(o.gameObject.layer)}) {Vector3.Distance(o.transform.position, p):F0} m";
            Console.WriteLine(string.Format(ci, "trace   {0} ({1:F0},{2:F0}) {3:F0} km/h, still {4:F0} s, target {5}, torque {6:F0}, brake {7} -> {8}",
                c.name, p.X, p.Z, c.currentSpeed, c.stillFor, c.waypoint ? c.waypoint!.name : "none", c.targetTorque, c.braking, what));
        }
        foreach (var z in Object.FindObjectsOfType<ZarvoAI>())
        {
            var p = z.transform.position;
            if (Vector3.Distance(p, bus.position) > 120f) continue;
            Console.WriteLine(string.Format(ci, "trace   hand-placed {0} ({1:F0},{2:F0}) {3:F0} km/h, gas {4:F2}, brake {5:F2}, blocked {6}", z.name, p.X, p.Z, z.carController ? z.carController!.speed : 0f, z.gasInput, z.brakeInput, z.inBrakeZone));
        }
        foreach (var z in Object.FindObjectsOfType<ZarvoBusAI>())
        {
            var p = z.transform.position;
            if (Vector3.Distance(p, bus.position) > 120f) continue;
            Console.WriteLine(string.Format(ci, "trace   hand-placed {0} ({1:F0},{2:F0}) {3:F0} km/h, gas {4:F2}, brake {5:F2}, blocked {6}, route finished {7}", z.name, p.X, p.Z, z.carController ? z.carController!.speed : 0f, z.gasInput, z.brakeInput, z.inBrakeZone, z.routeFinished));
        }
        foreach (var z in Object.FindObjectsOfType<SimpleAI>())
        {
            var p = z.transform.position;
            if (Vector3.Distance(p, bus.position) > 120f) continue;
            Console.WriteLine(string.Format(ci, "trace   mover {0} ({1:F0},{2:F0}) speed {3:F1}, target {4}", z.name, p.X, p.Z, z.speed, z.waypoint ? z.waypoint!.name : "none"));
        }
    }

    // the game's probe keeps the same stretch of the lane clear behind a spawn
    private static readonly float SpawnClearance = Lintas.Game.Content.Vehicles.TrafficTemplates.SpawnClearance;



    private static int LiveMovers(List<SimpleAI> movers)
    {
        int n = 0;
        for (int i = 0; i < movers.Count; i++) if (movers[i] && movers[i].gameObject.activeInHierarchy) n++;
        return n;
    }

    // the passengers of the stops' last groups still standing at their stop
    private static int Waiting(List<HalteBehaviour> haltes)
    {
        int n = 0;
        foreach (var h in haltes)
            if (h)
                foreach (var p in h.spawnedNPC)
                    if (p && p.gameObject.activeSelf && p.transform.parent is null) n++;
        return n;
    }

    // changes when a stop puts out or clears a group (a new group of the same size comes from the same pooled figures)
    private static int Groups(List<HalteBehaviour> haltes)
    {
        // Folds identity and position of the listed figures together in list order, a destroyed
        // figure counting as 1. Drive compares the value from before a tick with the one after it.
        int sig = 0;
        foreach (var h in haltes)
            if (h)
                foreach (var p in h.spawnedNPC)
                    sig = sig * 31 + (p ? p.GetInstanceID() ^ p.transform.position.GetHashCode() : 1);
        return sig;
    }

    // a two-node walking route whose ends lead back to each other, so a figure on it walks to and fro
    private static PassengerWaypoint Route()
    {
        // Returns one end only; the other is reached through previousTarget[0], which is how Drive
        // finds it.
        var a = new GameObject("bench walk a").AddComponent<PassengerWaypoint>();
        var b = new GameObject("bench walk b").AddComponent<PassengerWaypoint>();
        a.previousTarget.Add(b);
        b.previousTarget.Add(a);
        return a;
    }

    // a node on the connection between min and max metres from the bus, either way, either direction
    private static Waypoint? Around(List<Waypoint> lanes, Vector3 bus, System.Random rng, float min, float max)
    {
        // Draws nodes at random instead of searching the list, so null means that 40 draws missed
        // and not that no node is in range. An empty list must be ruled out by the caller.
        for (int tries = 0; tries < 40; tries++)
        {
            var w = lanes[rng.Next(lanes.Count)];
            float d = Vector3.Distance(w.transform.position, bus);
            if (d >= min && d <= max) return w;
        }
        return null;
    }

    // two AI bodies whose boxes touch count as in contact; a pair touching for more than 5 s is a pile-up
    private static void PileUps(Dictionary<(int, int), float> contact, List<Collider> bodies, Result r, float dtSample, float now)
    {
        bodies.Clear();
        foreach (var c in AIWheelDrive.Active) if (c.GetComponent<BoxCollider>() is { } b) bodies.Add(b);
        foreach (var z in Object.FindObjectsOfType<ZarvoAI>()) if (z.GetComponent<BoxCollider>() is { } b) bodies.Add(b);
        foreach (var z in Object.FindObjectsOfType<ZarvoBusAI>()) if (z.GetComponent<BoxCollider>() is { } b) bodies.Add(b);
        foreach (var z in Object.FindObjectsOfType<SimpleAI>()) if (z.GetComponent<BoxCollider>() is { } b) bodies.Add(b);
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < bodies.Count; i++)
            for (int k = i + 1; k < bodies.Count; k++)
            {
                var a = bodies[i].bounds; var b = bodies[k].bounds;
                if (!Touch(a, b)) continue;
                int x = bodies[i].GetInstanceID(), y = bodies[k].GetInstanceID();
                var key = x < y ? (x, y) : (y, x);
                seen.Add(key);
                float t = contact.GetValueOrDefault(key) + dtSample;
                if (t > 5f && contact.GetValueOrDefault(key) <= 5f)
                {
                    r.PileUps++;
                    if (r.Piles.Count < 10) r.Piles.Add($"touching since {now - t:F0} s: {Who(bodies[i])} {bodies[i].transform.position} / {Who(bodies[k])} {bodies[k].transform.position}");
                }
                contact[key] = t;
            }
        foreach (var key in contact.Keys.ToList()) if (!seen.Contains(key)) contact.Remove(key);
    }

    private static string Who(Collider c)
    {
        // Describes a body for the pile-up list with the node it was heading for, if it has one,
        // which helps to see why it got stuck.
        if (c.GetComponent<AIWheelDrive>() is { } d) return $"pooled {c.name} (target {(d.waypoint ? d.waypoint!.name : "none")}, {d.currentSpeed:F0} km/h)";
        if (c.GetComponent<ZarvoAI>() is { } z) return $"hand-placed {c.name} (target {(z.currentWaypoint ? z.currentWaypoint!.name : "none")})";
        return c.name;
    }

    /// <summary>
    /// Axis-aligned boxes meet when their ranges overlap on all three axes; boxes that share just a
    /// face count as touching.
    /// </summary>
    private static bool Touch(Lintas.Platform.Rendering.Bounds a, Lintas.Platform.Rendering.Bounds b) =>
        a.min.X <= b.max.X && b.min.X <= a.max.X && a.min.Y <= b.max.Y && b.min.Y <= a.max.Y && a.min.Z <= b.max.Z && b.min.Z <= a.max.Z;

    private static void Print(string label, Result r)
    {
        var ci = CultureInfo.InvariantCulture;
        string spawn = r.SpawnUs.Count == 0 ? "-" : string.Format(ci, "{0:F1} us median, {1:F1} us max ({2} spawns)", Median(r.SpawnUs), r.SpawnUs.Max(), r.SpawnUs.Count);
        Console.WriteLine(string.Format(ci,
            "traffic: {0,-16} timed frames {1} (steady {15}, events {16}), load frames {2}, {3:F1} km driven; waypoint cars {4:F1} mean ({5} max), kit vehicles {6}, movers {7}, passengers {17:F1} mean ({18} max: up to {19} waiting at stops, up to {20} walking); logic+physics median {8:F3} ms, p99 {9:F3} ms, max {10:F3} ms; {11:F2} B/frame steady ({12} steady frames allocated); warm-pool spawn {13}; pile-ups {14}",
            label, r.Ms.Count, r.LoadFrames, r.Km, r.Samples > 0 ? r.CarsSum / r.Samples : 0, r.CarsMax, r.KitVehicles, r.Movers, Median(r.Ms), P99(r.Ms), r.Ms.Count > 0 ? r.Ms.Max() : 0,
            r.SteadyFrames > 0 ? r.Bytes / (double)r.SteadyFrames : 0, r.AllocFrames, spawn, r.PileUps, r.SteadyFrames, r.EventFrames,
            r.Samples > 0 ? r.PassengersSum / r.Samples : 0, r.PassengersMax, r.WaitingMax, r.WalkersMax));
        Console.WriteLine(string.Format(ci, "traffic:   event frames (a car, mover or passenger joining or leaving, a zone, a stop's group, the door, a log line): {0}, {1} of them allocated, {2:F1} B/frame over them; {3} zone events",
            r.EventFrames, r.EventAllocFrames, r.EventFrames > 0 ? r.EventBytes / (double)r.EventFrames : 0, r.ZoneEvents));
        Console.WriteLine(string.Format(ci, "traffic:   frames without a car joining or leaving: {0}, {1:F2} B/frame ({2} allocated)", r.QuietFrames, r.QuietFrames > 0 ? r.QuietBytes / (double)r.QuietFrames : 0, r.QuietAllocFrames));
        if (r.TopUpTries > 0 && r.CarsMax < 20)
            Console.WriteLine(string.Format(ci, "traffic:   waypoint cars stay below 20 ({0} max): of {1} top-up tries, {2} found the node's lane taken within the spawn clearance and {3} found no node in range",
                r.CarsMax, r.TopUpTries, r.LaneBlocked, r.NoNode));
        if (r.SpawnUs.Count > 0) Console.WriteLine(string.Format(ci, "traffic:   a warm spawn allocates {0:F0} B", r.SpawnBytes / (double)r.SpawnUs.Count));
        foreach (var a in r.Allocs.Take(12)) Console.WriteLine("traffic:   allocating steady frame: " + a);
        foreach (var a in r.EventAllocs) Console.WriteLine("traffic:   allocating event frame: " + a);
        foreach (var p in r.Piles) Console.WriteLine("traffic:   pile-up: " + p);
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        // Sorts a copy, so the recorded order stays as it was. With an even count it takes the
        // upper of the two middle values, for example the third of four.
        var s = v.ToArray(); Array.Sort(s); return s[s.Length / 2];
    }

    private static double P99(List<double> v)
    {
        if (v.Count == 0) return 0;
        // For 200 values this is index 198, the second largest. The Min keeps the index within the
        // array.
        var s = v.ToArray(); Array.Sort(s); return s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))];
    }
}
