namespace Lintas.Game.Content.Maps;

/// <summary>
/// A road's centre line as a smooth curve through its control points (Catmull-Rom), sampled every
/// couple of metres and measured by distance. "Left" and "right" are as seen driving along the road.
/// </summary>
public sealed class RoadPath
{
    private readonly Vector3[] samples;
    private readonly float[] distances;

    public RoadPath(IReadOnlyList<Vector3> controlPoints, bool closed, float step = 2f)
    {
        Closed = closed;
        var pts = new List<Vector3>();
        int n = controlPoints.Count;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 p0 = Get(controlPoints, i - 1, closed), p1 = Get(controlPoints, i, closed),
                    p2 = Get(controlPoints, i + 1, closed), p3 = Get(controlPoints, i + 2, closed);
            int k = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / step));
            for (int s = 0; s < k; s++) pts.Add(CatmullRom(p0, p1, p2, p3, s / (float)k));
        }
        pts.Add(closed ? pts[0] : controlPoints[n - 1]);
        samples = pts.ToArray();
        distances = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        Length = distances[^1];
    }

    public bool Closed { get; }
    public float Length { get; }
    public IReadOnlyList<Vector3> Samples => samples;

    private static Vector3 Get(IReadOnlyList<Vector3> p, int i, bool closed)
    {
        int n = p.Count;
        if (closed) return p[((i % n) + n) % n];
        if (i < 0) return p[0] * 2f - p[1];
        if (i >= n) return p[n - 1] * 2f - p[n - 2];
        return p[i];
    }

    // centripetal Catmull-Rom: no loops or overshoot where control points are unevenly spaced
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    /// <summary>Wraps (closed) or clamps (open) a distance into the road.</summary>
    public float Normalize(float d)
    {
        if (Closed) { d %= Length; if (d < 0f) d += Length; return d; }
        return Math.Clamp(d, 0f, Length);
    }

    private int SegmentAt(float d)
    {
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= d) lo = mid; else hi = mid;
        }
        return lo;
    }

    public Vector3 PointAt(float d)
    {
        d = Normalize(d);
        int i = SegmentAt(d);
        float seg = distances[i + 1] - distances[i];
        return Vector3.Lerp(samples[i], samples[i + 1], seg > 1e-6f ? (d - distances[i]) / seg : 0f);
    }

    public Vector3 TangentAt(float d)
    {
        d = Normalize(d);
        int i = SegmentAt(d);
        var t = samples[i + 1] - samples[i];
        return t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    /// <summary>Horizontal unit vector to the right of the direction of travel.</summary>
    public Vector3 RightAt(float d)
    {
        var t = TangentAt(d);
        var r = new Vector3(t.Z, 0f, -t.X);
        return r.LengthSquared() > 1e-10f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    /// <summary>A point <paramref name="right"/> metres to the right of the centre line (negative: left), level across.</summary>
    public Vector3 OffsetPoint(float d, float right) => PointAt(d) + RightAt(d) * right;

    /// <summary>Nearest distance along the road to a world point (by samples), and the squared horizontal gap.</summary>
    public float Nearest(Vector3 p, out float sqrGap)
    {
        float best = float.MaxValue; int bi = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float dx = samples[i].X - p.X, dz = samples[i].Z - p.Z;
            float s = dx * dx + dz * dz;
            if (s < best) { best = s; bi = i; }
        }
        sqrGap = best;
        return distances[bi];
    }

    /// <summary>The centre line between two distances, at about <paramref name="step"/> metre spacing, for meshes and lanes.</summary>
    public List<Vector3> Slice(float from, float to, float step, float rightOffset = 0f)
    {
        var list = new List<Vector3>();
        float len = to - from;
        int k = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = 0; i <= k; i++)
        {
            float d = from + len * i / k;
            list.Add(rightOffset == 0f ? PointAt(d) : OffsetPoint(d, rightOffset));
        }
        return list;
    }
}
