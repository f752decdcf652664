/*
 * Stores a list of points and turns them, on the CPU, into a ribbon mesh. The point methods edit
 * one array and bump a version counter; BuildGeometry takes a camera position and frame number,
 * reads that array and writes two vertices per point into a mesh kept between calls. Bounds and
 * vertices both go through Point, so both come out in world space whichever space the points are
 * stored in. The vertices are rewritten for a new frame number, a point edit or a transform
 * change.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A polyline drawn as a strip that turns its face to the camera (route trails, guide lines, cables).
/// Width and colour blend from start to end along the points. Points are world positions with
/// <see cref="useWorldSpace"/>, else local to the object. Drawn with <see cref="Renderer.sharedMaterial"/>
/// (null: unlit white) on both sides.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Its length is capacity, not count: slots from pointCount on can hold removed points, so
    /// reads stay below pointCount.
    /// </summary>
    private Vector3[] points = [];
    private int pointCount;
    [NotCopied] private Mesh? geometry;
    [NotCopied] private int builtFor = -1, builtVersion = -1;
    [NotCopied] private int version;

    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>Number of points; growing it keeps existing points and adds zeros.</summary>
    public int positionCount
    {
        get => pointCount;
        set
        {
            if (value < 0) { Log.Warn($"LineRenderer '{name}': positionCount {value} must be zero or more; ignored"); return; }
            // At least doubles, so adding points one by one rarely reallocates: with 4 slots,
            // asking for 5 gives 8.
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // Shrinking leaves old values in the array; without this, growing again would bring
            // them back.
            for (int i = pointCount; i < value; i++) points[i] = Vector3.Zero;
            pointCount = value;
            version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)pointCount) { Log.Warn($"LineRenderer '{name}': SetPosition index {index} out of range 0..{pointCount - 1}"); return; }
        points[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount) { Log.Warn($"LineRenderer '{name}': GetPosition index {index} out of range 0..{pointCount - 1}"); return Vector3.Zero; }
        return points[index];
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(Vector3[] positions)
    {
        if (positions is null) { Log.Warn($"LineRenderer '{name}': SetPositions(null) ignored"); return; }
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
        version++;
    }

    /// <summary>Copies the points into <paramref name="positions"/>; returns how many were written.</summary>
    public int GetPositions(Vector3[] positions)
    {
        if (positions is null) return 0;
        int n = Math.Min(positions.Length, pointCount);
        Array.Copy(points, positions, n);
        return n;
    }

    internal override Bounds LocalBounds
    {
        get
        {
            if (pointCount == 0) return default;
            var lo = Point(0); var hi = lo;
            for (int i = 1; i < pointCount; i++) { var p = Point(i); lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            // The ribbon's sideways direction depends on the camera, so half the larger width is
            // added on every axis.
            float w = MathF.Max(startWidth, endWidth) * 0.5f;
            var b = new Bounds();
            b.SetMinMax(lo - new Vector3(w), hi + new Vector3(w));
            return b;
        }
    }

    internal override int GeometryVersion => version ^ (transform.Version << 16);
    internal override bool WorldSpaceGeometry => true;

    private Vector3 Point(int i) => useWorldSpace ? points[i] : transform.TransformPoint(points[i]);

    /// <summary>Builds the camera-facing strip in world space into a reused mesh; returns it and its triangle count.</summary>
    internal Mesh? BuildGeometry(Vector3 cameraPosition, int frame, out int triangleCount)
    {
        // A loop of three or more points repeats the first at the end: 4 points give n = 5 and 8
        // triangles.
        int n = pointCount + (loop && pointCount > 2 ? 1 : 0);
        triangleCount = n >= 2 ? (n - 1) * 2 : 0;
        if (triangleCount == 0) return null;
        int capacityPoints = geometry is null ? 0 : geometry.vertexCount / 2;
        if (geometry is null || capacityPoints < n)
        {
            // Capacity doubles from at least 8, so 20 points get room for 32.
            int cap = Math.Max(8, capacityPoints);
            while (cap < n) cap *= 2;
            geometry = new Mesh($"{name} line");
            // Vertices go first because Mesh checks the other arrays and the indices against their
            // count.
            geometry.vertices = new Vector3[cap * 2];
            geometry.colors = new Color32[cap * 2];
            geometry.uv = new Vector2[cap * 2];
            geometry.normals = new Vector3[cap * 2];
            // Indices cover the full capacity once; triangleCount limits drawing to the part in
            // use.
            var tris = new int[(cap - 1) * 6];
            for (int i = 0; i < cap - 1; i++)
            {
                int b = i * 2;
                tris[i * 6] = b; tris[i * 6 + 1] = b + 1; tris[i * 6 + 2] = b + 3;
                tris[i * 6 + 3] = b; tris[i * 6 + 4] = b + 3; tris[i * 6 + 5] = b + 2;
            }
            geometry.triangles = tris;
            // The new arrays are blank, so the reuse check below must fail.
            builtFor = -1;
        }
        if (builtFor == frame && builtVersion == GeometryVersion) return geometry;
        builtFor = frame;
        builtVersion = GeometryVersion;

        // These are the mesh's own arrays, so the loop edits them in place.
        var v = geometry.vertices; var c = geometry.colors; var uv = geometry.uv; var nr = geometry.normals;
        for (int i = 0; i < n; i++)
        {
            var p = Point(i % pointCount);
            var prev = Point(Math.Max(0, i - 1) % pointCount);
            var next = Point(Math.Min(n - 1, i + 1) % pointCount);
            var tangent = next - prev;
            // Coinciding neighbours give no direction, and a camera in line with the tangent gives
            // no side; fixed axes avoid normalizing a zero vector.
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            var toCam = cameraPosition - p;
            var side = Vector3.Cross(tangent, toCam);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            // Blends by point index, not distance: widths 1 to 3 at t = 0.5 give half = 1.
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            float half = 0.5f * (startWidth + (endWidth - startWidth) * t);
            Color32 col = Color.Lerp(startColor, endColor, t);
            v[i * 2] = p - side * half; v[i * 2 + 1] = p + side * half;
            c[i * 2] = col; c[i * 2 + 1] = col;
            uv[i * 2] = new Vector2(t, 0f); uv[i * 2 + 1] = new Vector2(t, 1f);
            var normal = toCam.LengthSquared() > 1e-12f ? Vector3.Normalize(toCam) : Vector3.UnitY;
            nr[i * 2] = normal; nr[i * 2 + 1] = normal;
        }
        // In-place writes do not change the mesh's Version; this call does, which triggers the
        // upload.
        geometry.MarkModified();
        return geometry;
    }
}
