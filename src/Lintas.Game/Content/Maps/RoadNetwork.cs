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
    /// <summary>Chains this one continues into at its end (through a junction).</summary>
    public List<int> Next { get; } = new();
}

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

    /// <summary>Each chain ending inside the junction continues into every chain starting there that does not turn back.</summary>
    private void LinkAcross(Vector3 centre, float radius)
    {
        float reach = (radius + 8f) * (radius + 8f);
        for (int a = 0; a < Chains.Count; a++)
        {
            var ca = Chains[a];
            if (ca.Closed) continue;
            var end = ca.Points[^1];
            if (Flat(end - centre).LengthSquared() > reach) continue;
            var dirA = Flat(ca.Points[^1] - ca.Points[^2]);
            for (int b = 0; b < Chains.Count; b++)
            {
                if (a == b) continue;
                var cb = Chains[b];
                if (cb.Closed || Flat(cb.Points[0] - centre).LengthSquared() > reach) continue;
                if (cb.Road == ca.Road && cb.Forward != ca.Forward) continue; // no U-turns
                var dirB = Flat(cb.Points[1] - cb.Points[0]);
                if (Vector3.Angle(dirA, dirB) > 120f) continue;
                ca.Next.Add(b);
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
