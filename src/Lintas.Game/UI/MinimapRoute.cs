using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// Draws the way to the objective on the minimap as a line of dots: from the lane the bus drives on, along
/// the lanes of the loaded maps (at each turn-off the way that leads nearer the objective) as far as the map
/// shows. The way is traced twice a second; the dots are placed every frame on the map that turns with the bus.
/// </summary>
public sealed class MinimapRoute : MonoBehaviour
{
    public const float TraceEvery = 0.5f;
    /// <summary>How far from the bus a lane point may be to count as the bus's lane.</summary>
    public const float LaneReach = 15f;
    public const float DotSpacing = 12f;

    public HudObjective? objective;
    /// <summary>The dots, nearest first; their count bounds the traced length.</summary>
    public RectTransform?[] dots = [];

    [NotCopied] private Vector3[] way = [];
    [NotCopied] private int wayCount;
    [NotCopied] private float timer;
    [NotCopied] private readonly Dictionary<string, RoadNetwork> networks = new(StringComparer.Ordinal);
    [NotCopied] private readonly List<RoadNetwork> loaded = new();
    [NotCopied] private int loadedVersion = -1;

    /// <summary>The traced points in world space (nearest first).</summary>
    public ReadOnlySpan<Vector3> Way => way.AsSpan(0, wayCount);

    protected override void Update() => Refresh();

    /// <summary>One frame's work: the trace twice a second, the dots every frame.</summary>
    internal void Refresh()
    {
        var v = BusElementAssistant.Vehicle;
        if (!v || objective is null) return;
        Vector3 bus;
        Quaternion rot;
        if (v!.body) PhysicsWorld.GetDrawnPose(v.body!, out bus, out rot);
        else { bus = v.transform.position; rot = v.transform.rotation; }
        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            timer = TraceEvery;
            var target = objective.Target;
            if (target) Trace(bus, rot * Vector3.UnitZ, target!.transform.position);
            else wayCount = 0;
        }
        Place(bus, rot);
    }

    /// <summary>Traces the way from a bus at <paramref name="bus"/> heading <paramref name="forward"/> towards <paramref name="goal"/>.</summary>
    public void Trace(Vector3 bus, Vector3 forward, Vector3 goal)
    {
        if (way.Length != dots.Length) way = new Vector3[dots.Length];
        wayCount = 0;
        RefreshNetworks();
        if (!FindLane(bus, forward, out var net, out int chain, out int index)) return;
        var last = bus;
        float carried = 0f;
        for (int guard = 0; guard < 400 && wayCount < way.Length; guard++)
        {
            var c = net!.Chains[chain];
            var p = c.Points[index];
            carried += Vector3.Distance(Flat(last), Flat(p));
            last = p;
            if (carried >= DotSpacing) { way[wayCount++] = p; carried = 0f; }
            if (Flat(p - goal).LengthSquared() < DotSpacing * DotSpacing) break;
            if (!Step(net, ref chain, ref index, goal)) break;
        }
    }

    // the next lane point: along the chain, or into the turn-off or continuation that is nearer the goal
    private static bool Step(RoadNetwork net, ref int chain, ref int index, Vector3 goal)
    {
        var c = net.Chains[chain];
        int n = c.Points.Count;
        bool hasNext = index + 1 < n || c.Closed;
        int nextIndex = index + 1 < n ? index + 1 : 0;
        float best = hasNext ? Flat(c.Points[nextIndex] - goal).LengthSquared() : float.PositiveInfinity;
        int bestChain = chain, bestIndex = nextIndex;
        foreach (var (point, to) in c.Branches)
            if (point == index) Consider(net, to, goal, ref best, ref bestChain, ref bestIndex);
        if (index + 1 >= n && !c.Closed)
            foreach (var to in c.Next) Consider(net, to, goal, ref best, ref bestChain, ref bestIndex);
        if (float.IsPositiveInfinity(best)) return false;
        chain = bestChain;
        index = bestIndex;
        return true;
    }

    private static void Consider(RoadNetwork net, LaneLink to, Vector3 goal, ref float best, ref int bestChain, ref int bestIndex)
    {
        if ((uint)to.Chain >= (uint)net.Chains.Count) return;
        var pts = net.Chains[to.Chain].Points;
        if ((uint)to.Point >= (uint)pts.Count) return;
        // judged a little way into the turn, where the lanes have parted
        var ahead = pts[Math.Min(pts.Count - 1, to.Point + 3)];
        float d = Flat(ahead - goal).LengthSquared();
        if (d >= best) return;
        best = d;
        bestChain = to.Chain;
        bestIndex = to.Point;
    }

    private bool FindLane(Vector3 bus, Vector3 forward, out RoadNetwork? net, out int chain, out int index)
    {
        net = null; chain = index = -1;
        float best = LaneReach * LaneReach;
        var f = Flat(forward);
        foreach (var n in loaded)
        {
            var chains = n.Chains;
            for (int c = 0; c < chains.Count; c++)
            {
                var pts = chains[c].Points;
                for (int i = 0; i + 1 < pts.Count; i++)
                {
                    float d = Flat(pts[i] - bus).LengthSquared();
                    if (d >= best || Vector3.Dot(Flat(pts[i + 1] - pts[i]), f) <= 0f) continue;
                    best = d; net = n; chain = c; index = i;
                }
            }
        }
        return net is not null;
    }

    // the road networks of the maps streamed in now, read once per map
    private void RefreshNetworks()
    {
        var names = MapManager.loadedMap;
        int version = names.Count;
        foreach (var s in names) version = version * 31 + s.GetHashCode(StringComparison.Ordinal);
        if (version == loadedVersion) return;
        loadedVersion = version;
        loaded.Clear();
        foreach (var name in names)
        {
            if (!networks.TryGetValue(name, out var net))
            {
                var data = MapScenes.DataOf(name);
                if (data is null) continue;
                networks[name] = net = new RoadNetwork(data);
            }
            loaded.Add(net);
        }
    }

    private void Place(Vector3 bus, Quaternion rot)
    {
        var map = objective!.map;
        if (!map) return;
        float radius = MathF.Min(map!.rect.width, map.rect.height) * 0.5f - 10f;
        float scale = (radius + 10f) / MathF.Max(1f, objective.mapWorldRadius);
        var inverse = Quaternion.Inverse(HudObjective.HeadingOf(rot));
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = dots[i];
            if (!dot) continue;
            bool show = i < wayCount;
            Vector2 p = default;
            if (show)
            {
                var local = inverse * Flat(way[i] - bus) * scale;
                p = new Vector2(local.X, local.Z);
                show = p.LengthSquared() < radius * radius;
            }
            if (dot!.gameObject.activeSelf != show) dot.gameObject.SetActive(show);
            if (show) dot.anchoredPosition = p;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
