using System.Globalization;
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Stops;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Traffic;

/// <summary>
/// Wires the traffic facilities of a built map: burst and crowd spawner zones ("aispawner") and hand-placed
/// drivers ("traffic": kit-driven cars, AI buses, or a source of simple movers). Problems in the map data give one
/// log line naming the map and the object; the rest of the map works.
/// </summary>
public static class TrafficFacilities
{
    /// <summary>
    /// An "aispawner" zone: with <c>values.type</c> "crowd" an <see cref="AISpawner2"/> with a
    /// <see cref="CrowdPoint"/> on each node marker (heading for the lane node ahead of it), else an
    /// <see cref="AISpawner"/> over the lane nodes nearest the markers. Its player-enter event starts it.
    /// </summary>
    public static void AttachAISpawner(TownFacility f)
    {
        var go = f.Object;
        f.TriggerVolume(new Vector3(30f, 8f, 60f));
        var markers = Markers(go.transform, "Node_");
        var lanes = LaneNodes(go);
        if (f.Value("type", "burst") == "crowd")
        {
            var zone = go.AddComponent<AISpawner2>();
            foreach (var m in markers)
            {
                var target = Ahead(lanes, m.position, m.forward);
                if (target is null) continue;
                var cp = m.gameObject.AddComponent<CrowdPoint>();
                cp.target = target;
                zone.cp.Add(cp);
            }
            if (zone.cp.Count == 0) Log.Warn($"Map {f.Town}: {go.name} has no crowd points on a lane; it places no cars");
            zone.OnPlayerEnter.AddPersistentListener(zone.Populate);
            return;
        }
        var spawner = go.AddComponent<AISpawner>();
        spawner.mask = TrafficTemplates.VehicleMask;
        foreach (var m in markers)
        {
            var node = Nearest(lanes, m.position, m.forward);
            if (node is null) continue;
            if (node.nextTargets.Count == 0) { Log.Warn($"Map {f.Town}: {go.name} node at {Fmt(m.position)} is a lane end; skipped"); continue; }
            spawner.wp.Add(node);
        }
        if (spawner.wp.Count == 0) Log.Warn($"Map {f.Town}: {go.name} has no spawn nodes on a lane; it spawns nothing");
        spawner.OnPlayerEnter.AddPersistentListener(spawner.Spawn);
    }

    /// <summary>
    /// A "traffic" facility: <c>values.driver</c> "car" (default) places <c>count</c> kit-driven <see cref="ZarvoAI"/>
    /// cars, "bus" <see cref="ZarvoBusAI"/> buses, "simple" a <see cref="SimpleTrafficSource"/> of kinematic movers, on
    /// the lane of the facility's side from its place on, <c>spacing</c> metres apart.
    /// </summary>
    public static void AttachTraffic(TownFacility f)
    {
        if (!TrafficTemplates.Enabled) return;
        var go = f.Object;
        var lanes = LaneNodes(go);
        var heading = f.Side == "right" ? -go.transform.forward : go.transform.forward;
        var start = Nearest(lanes, go.transform.position, heading);
        if (start is null) { Log.Warn($"Map {f.Town}: {go.name} is not near a lane; no traffic placed"); return; }
        int count = Math.Clamp(Int(f, "count", 2), 0, 12);
        float spacing = Math.Max(12f, Float(f, "spacing", 40f));
        string driver = f.Value("driver", "car");
        if (driver == "simple")
        {
            var source = go.AddComponent<SimpleTrafficSource>();
            source.node = start;
            source.count = count;
            source.template = SimpleTrafficSource.Template(go.transform.root, Int(f, "seed", 0));
            return;
        }
        var node = start;
        for (int i = 0; i < count && node is not null; i++)
        {
            var next = node.Next;
            if (next is null) break;
            var pos = node.transform.position + TrafficSpawn.LiftAboveRoad;
            var face = Quaternion.LookRotation(Flat(next.transform.position - node.transform.position));
            if (driver == "bus") PlaceBus(go, pos, face, node, i, f);
            else PlaceCar(go, pos, face, next, i, f);
            node = Walk(node, spacing);
        }
    }

    private static void PlaceCar(GameObject parent, Vector3 pos, Quaternion rot, Waypoint target, int i, TownFacility f)
    {
        CarKind[] kinds = [CarKind.Sedan, CarKind.Mpv, CarKind.Hatchback, CarKind.Pickup, CarKind.Angkot];
        var car = VehicleFactory.CreateCar(kinds[(i + Int(f, "seed", 0)) % kinds.Length], i + 17, pos, rot);
        car.transform.SetParent(parent.transform, true);
        // the kit's own driver yields to the game's
        if (car.GetComponent<AiCarController>() is { } kit) Object.DestroyImmediate(kit);
        GroundHold.Add(car);
        var ai = car.AddComponent<ZarvoAI>();
        ai.carController = car.GetComponent<VehicleController>();
        ai.currentWaypoint = target;
        ai.canOvertake = f.Value("overtake", "false") == "true";
        ai.obstacleLayers = TrafficTemplates.ObstacleMask;
        ai.limitSpeed = true;
        ai.maximumSpeed = Float(f, "speed", 45f);
        ai.maximumSpeedInBrakeZone = 0f;
        // the following rays reach far enough to stop from cruising speed, the side pair narrow enough to miss oncoming cars
        ai.wideRayLength = 30;
        ai.sideAngle = 5f;
        ai.tightRayLength = 14;
        ai.sideRayLength = 2;
        ai.nextWaypointPassRadius = 14;
    }

    private static void PlaceBus(GameObject parent, Vector3 pos, Quaternion rot, Waypoint from, int i, TownFacility f)
    {
        var bus = VehicleFactory.CreateAiBus(i + Int(f, "seed", 0), pos, rot);
        bus.transform.SetParent(parent.transform, true);
        if (bus.GetComponent<AiCarController>() is { } kit) Object.DestroyImmediate(kit);
        GroundHold.Add(bus);
        var ai = bus.AddComponent<ZarvoBusAI>();
        ai.carController = bus.GetComponent<VehicleController>();
        ai.vehicleLayer = TrafficTemplates.VehicleMask;
        ai.obstacleLayers = TrafficTemplates.ObstacleMask;
        ai.canOvertake = false;
        ai.maxSpeed = Float(f, "speed", 45f);
        // the route: the lane from here to its end in this scene
        var n = from;
        for (int k = 0; k < 2000 && n is not null; k++)
        {
            ai.route.Add(n.transform);
            n = n.nextTargets.Count > 0 ? n.nextTargets[0] : null;
            if (ReferenceEquals(n, from)) { ai.loop = true; break; }
        }
        // a lane that ends at the scene's edge: the bus stops three nodes short of it, on road that is surely there
        if (!ai.loop && ai.route.Count > 6) ai.route.RemoveRange(ai.route.Count - 3, 3);
    }

    private static Waypoint? Walk(Waypoint from, float metres)
    {
        var n = from;
        float gone = 0f;
        while (gone < metres)
        {
            var next = n.nextTargets.Count > 0 ? n.nextTargets[0] : null;
            if (next is null) return null;
            gone += Vector3.Distance(n.transform.position, next.transform.position);
            n = next;
        }
        return n;
    }

    /// <summary>Every lane node of the map the facility belongs to.</summary>
    public static Waypoint[] LaneNodes(GameObject facility)
    {
        var container = facility.transform.root.Find("Waypoints");
        return container is null ? [] : container.gameObject.GetComponentsInChildren<Waypoint>(true);
    }

    /// <summary>The node nearest <paramref name="p"/> whose heading is within 90° of <paramref name="heading"/>.</summary>
    public static Waypoint? Nearest(Waypoint[] nodes, Vector3 p, Vector3 heading)
    {
        Waypoint? best = null;
        float bd = 30f * 30f;
        foreach (var w in nodes)
        {
            var d = w.transform.position - p;
            float sq = d.LengthSquared();
            if (sq >= bd || Vector3.Dot(w.transform.forward, heading) <= 0f) continue;
            bd = sq;
            best = w;
        }
        return best;
    }

    /// <summary>The nearest such node that lies ahead of <paramref name="p"/>.</summary>
    public static Waypoint? Ahead(Waypoint[] nodes, Vector3 p, Vector3 heading)
    {
        Waypoint? best = null;
        float bd = 40f * 40f;
        foreach (var w in nodes)
        {
            var d = w.transform.position - p;
            float sq = d.LengthSquared();
            if (sq >= bd || sq < 4f || Vector3.Dot(d, heading) <= 0f || Vector3.Dot(w.transform.forward, heading) <= 0f) continue;
            bd = sq;
            best = w;
        }
        return best;
    }

    private static List<Transform> Markers(Transform root, string prefix)
    {
        var list = new List<Transform>();
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(root.GetChild(i));
        return list;
    }

    private static void EnsureTrigger(GameObject go, Vector3 size)
    {
        var box = go.GetComponent<BoxCollider>();
        if (box is null) { box = go.AddComponent<BoxCollider>(); box.size = size; }
        box.isTrigger = true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? v : Vector3.UnitZ;
    }

    private static int Int(TownFacility f, string key, int fallback) => f.Int(key, fallback);

    private static float Float(TownFacility f, string key, float fallback) => f.Float(key, fallback);

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F0}, {v.Y:F0}, {v.Z:F0})");
}
