namespace Lintas.Game.Content.Maps;

/// <summary>One lane's driving line: points in the direction of travel, spaced about 10 m apart.</summary>
public sealed class LaneChain
{
    public required string Road { get; init; }
    /// <summary>0 is the kerb-side lane (traffic keeps left, so it is the leftmost lane of its direction).</summary>
    public required int Lane { get; init; }
    /// <summary>True when the lane runs along the road's own direction.</summary>
    public required bool Forward { get; init; }
    public required List<Vector3> Points { get; init; }
    public required bool Closed { get; init; }
    public float SpeedLimit { get; init; }
    /// <summary>Where this chain continues at its end (through a junction).</summary>
    public List<LaneLink> Next { get; } = new();
    /// <summary>Turn-offs from points inside the chain (a loop that runs through a junction).</summary>
    public List<(int Point, LaneLink To)> Branches { get; } = new();
}

/// <summary>A continuation: another chain, entered at one of its points.</summary>
public readonly record struct LaneLink(int Chain, int Point);

/// <summary>A road with its path and cross-section, ready for meshes, colliders and lanes.</summary>
public sealed class RoadInfo
{
    public RoadInfo(RoadData data)
    {
        Data = data;
        Path = new RoadPath(data.points.Select(MapLoader.ToVector).ToList(), data.closed);
    }

    public RoadData Data { get; }
    public RoadPath Path { get; }
    /// <summary>Width of the carriageway of one direction.</summary>
    public float DirectionWidth => Data.lanesPerDirection * Data.laneWidth;
    /// <summary>Distance from the centre line to the outer edge of the asphalt (shoulder included).</summary>
    public float HalfWidth => Data.median * 0.5f + DirectionWidth + Data.shoulder;

    /// <summary>Offset to the right of the centre line of a lane's middle. Forward lanes lie left of the centre line.</summary>
    public float LaneOffset(int lane, bool forward)
    {
        int fromCentre = Data.lanesPerDirection - 1 - lane;
        float o = Data.median * 0.5f + (fromCentre + 0.5f) * Data.laneWidth;
        return forward ? -o : o;
    }
}

/// <summary>The roads of a map and their lane chains, linked across junctions (left-hand traffic).</summary>
public sealed class RoadNetwork
{
    public RoadNetwork(MapData map)
    {
        foreach (var r in map.roads) Roads.Add(new RoadInfo(r));
        foreach (var road in Roads)
        {
            for (int lane = 0; lane < road.Data.lanesPerDirection; lane++)
            {
                Chains.Add(MakeChain(road, lane, true));
                Chains.Add(MakeChain(road, lane, false));
            }
        }
        foreach (var j in map.junctions) LinkAcross(MapLoader.ToVector(j.position), j.radius);
    }

    public List<RoadInfo> Roads { get; } = new();
    public List<LaneChain> Chains { get; } = new();

    public RoadInfo? Road(string id) => Roads.Find(r => r.Data.id == id);

    private static LaneChain MakeChain(RoadInfo road, int lane, bool forward)
    {
        var path = road.Path;
        float off = road.LaneOffset(lane, forward);
        int k = Math.Max(2, (int)MathF.Ceiling(path.Length / 10f));
        var pts = new List<Vector3>(k + 1);
        int last = path.Closed ? k - 1 : k;
        for (int i = 0; i <= last; i++)
        {
            float d = path.Length * i / k;
            pts.Add(path.OffsetPoint(d, off));
        }
        if (!forward) pts.Reverse();
        return new LaneChain { Road = road.Data.id, Lane = lane, Forward = forward, Points = pts, Closed = path.Closed, SpeedLimit = road.Data.speedLimit };
    }

    /// <summary>
    /// Every lane that ends in (or runs through) the junction continues into every lane that starts in (or
    /// runs through) it, except turning back onto its own road.
    /// </summary>
    private void LinkAcross(Vector3 centre, float radius)
    {
        float reach = (radius + 8f) * (radius + 8f);
        for (int a = 0; a < Chains.Count; a++)
        {
            var ca = Chains[a];
            int from = ca.Closed ? NearestPoint(ca, centre) : ca.Points.Count - 1;
            if (Flat(ca.Points[from] - centre).LengthSquared() > reach) continue;
            int n = ca.Points.Count;
            var dirA = Flat(ca.Points[from] - ca.Points[(from - 1 + n) % n]);
            for (int b = 0; b < Chains.Count; b++)
            {
                if (a == b) continue;
                var cb = Chains[b];
                if (cb.Road == ca.Road) continue; // staying on the road is the chain itself; no U-turns
                int entry = cb.Closed ? NearestPoint(cb, centre) : 0;
                if (Flat(cb.Points[entry] - centre).LengthSquared() > reach) continue;
                if (cb.Closed) entry = (entry + 1) % cb.Points.Count; // join just past the centre
                var dirB = Flat(cb.Points[(entry + 1) % cb.Points.Count] - cb.Points[entry]);
                if (Vector3.Angle(dirA, dirB) > 120f) continue;
                var link = new LaneLink(b, entry);
                if (ca.Closed) ca.Branches.Add((from, link));
                else ca.Next.Add(link);
            }
        }
    }

    /// <summary>The index of the chain's point nearest <paramref name="p"/> on the ground plane.</summary>
    internal static int NearestPoint(LaneChain c, Vector3 p)
    {
        int best = 0; float bd = float.MaxValue;
        for (int i = 0; i < c.Points.Count; i++)
        {
            float d = Flat(c.Points[i] - p).LengthSquared();
            if (d < bd) { bd = d; best = i; }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
