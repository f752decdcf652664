using System.Numerics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Collects geometry parts (boxes, cylinders, road strips, other meshes...) into one vertex and
/// index list, then produces <see cref="Mesh"/>es. Every part follows <see cref="Mesh"/>'s winding
/// (clockwise from the front) with outward normals; faces that must look hard get their own
/// vertices. A part given a colour writes it as vertex colour, so one material can draw many
/// colours; once any part has a colour, parts without one are white.
/// <para>
/// Build time only (scene loading), not for per-frame use: parts allocate. Bad arguments (null,
/// non-positive sizes, too few points) log one line and add nothing.
/// </para>
/// </summary>
public sealed class MeshBuilder
{
    private const float Tau = MathF.PI * 2f;
    private static readonly Color32 White = new(255, 255, 255, 255);

    private readonly BlockList<Vector3> positions = new();
    private readonly BlockList<Vector3> normalList = new();
    private readonly BlockList<Vector2> uvList = new();
    private readonly BlockList<Color32> colorList = new();
    private readonly BlockList<int> indices = new();
    private bool anyColor;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>True once a part was added with a colour; <see cref="ToMesh"/> then writes vertex colours.</summary>
    public bool HasColors => anyColor;

    /// <summary>Forgets all parts so the builder can be reused.</summary>
    public MeshBuilder Clear()
    {
        positions.Clear();
        normalList.Clear();
        uvList.Clear();
        colorList.Clear();
        indices.Clear();
        anyColor = false;
        return this;
    }

    // ---------------------------------------------------------------- low level

    /// <summary>Appends one vertex and returns its index for <see cref="AddTriangleIndices"/>.</summary>
    /// <summary>
    /// Bakes the darkening where a wall meets the ground into the vertex colours added since
    /// <paramref name="firstVertex"/>: every vertex at or below <paramref name="groundY"/> (plus a few centimetres) is
    /// multiplied by <paramref name="darkness"/>, so the wall shades from its dark foot up to its own colour at the top.
    /// </summary>
    public MeshBuilder ShadeBase(int firstVertex, float groundY, float darkness)
    {
        if (darkness >= 1f) return this;
        byte Scale(byte v) => (byte)MathF.Round(v * darkness);
        for (int i = Math.Max(0, firstVertex); i < positions.Count; i++)
        {
            if (positions[i].Y > groundY + 0.05f) continue;
            var c = colorList[i];
            colorList[i] = new Color32(Scale(c.r), Scale(c.g), Scale(c.b), c.a);
            anyColor = true;
        }
        return this;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(position);
        normalList.Add(normal);
        uvList.Add(uv);
        colorList.Add(ToColor32(color));
        return positions.Count - 1;
    }

    /// <summary>Appends a triangle of vertices already added (indices as returned by <see cref="AddVertex"/>).</summary>
    public MeshBuilder AddTriangleIndices(int a, int b, int c)
    {
        int n = positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            Log.Error($"MeshBuilder.AddTriangleIndices: ({a}, {b}, {c}) out of range for {n} vertices; ignored.");
            return this;
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        return this;
    }

    /// <summary>A flat triangle, front side where a, b, c appear clockwise.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f)
        {
            Log.Warn("MeshBuilder.AddTriangle: degenerate triangle; ignored.");
            return this;
        }
        n = Vector3.Normalize(n);
        var col = ToColor32(color);
        int i = positions.Count;
        Push(a, n, new Vector2(0f, 0f), col);
        Push(b, n, new Vector2(0.5f, 1f), col);
        Push(c, n, new Vector2(1f, 0f), col);
        Tri(i, i + 1, i + 2);
        return this;
    }

    /// <summary>
    /// A flat quad from four corners given clockwise as seen from its front (for a wall seen from
    /// outside: bottom-left, top-left, top-right, bottom-right). UVs are (0,0), (0,1), (1,1), (1,0).
    /// </summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-20f)
        {
            Log.Warn("MeshBuilder.AddQuad: degenerate quad; ignored.");
            return this;
        }
        QuadRaw(a, b, c, d, Vector3.Normalize(n), ToColor32(color),
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        return this;
    }

    // ---------------------------------------------------------------- solids

    /// <summary>
    /// A box of <paramref name="size"/> around <paramref name="center"/>, turned by
    /// <paramref name="rotation"/> about its centre: 24 vertices, 12 triangles. Each face spans the
    /// whole texture, or with <paramref name="uvScale"/> &gt; 0 repeats it every that many metres.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null, Color? color = null, float uvScale = 0f)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            Log.Warn($"MeshBuilder.AddBox: size {size} must be positive on every axis; ignored.");
            return this;
        }
        var rot = rotation ?? Quaternion.Identity;
        var col = ToColor32(color);
        var h = size * 0.5f;
        BoxFace(center, rot, h, Vector3.UnitX, Vector3.UnitY, col, uvScale);
        BoxFace(center, rot, h, -Vector3.UnitX, Vector3.UnitY, col, uvScale);
        BoxFace(center, rot, h, Vector3.UnitZ, Vector3.UnitY, col, uvScale);
        BoxFace(center, rot, h, -Vector3.UnitZ, Vector3.UnitY, col, uvScale);
        BoxFace(center, rot, h, Vector3.UnitY, Vector3.UnitZ, col, uvScale);
        BoxFace(center, rot, h, -Vector3.UnitY, -Vector3.UnitZ, col, uvScale);
        return this;
    }

    private void BoxFace(Vector3 center, Quaternion rot, Vector3 h, Vector3 n, Vector3 up, Color32 col, float uvScale)
    {
        var right = Vector3.Cross(n, up);
        var fc = n * h;
        var u = right * h;
        var v = up * h;
        var a = center + Vector3.Transform(fc - u - v, rot);
        var b = center + Vector3.Transform(fc - u + v, rot);
        var c = center + Vector3.Transform(fc + u + v, rot);
        var d = center + Vector3.Transform(fc + u - v, rot);
        float su = 1f, sv = 1f;
        if (uvScale > 0f)
        {
            su = 2f * MathF.Abs(Vector3.Dot(right, h)) / uvScale;
            sv = 2f * MathF.Abs(Vector3.Dot(up, h)) / uvScale;
        }
        QuadRaw(a, b, c, d, Vector3.Transform(n, rot), col,
            new Vector2(0f, 0f), new Vector2(0f, sv), new Vector2(su, sv), new Vector2(su, 0f));
    }

    /// <summary>
    /// A cylinder centred on <paramref name="center"/> whose length runs along <paramref name="axis"/>;
    /// smooth sides (one seam for the UVs) and flat caps unless <paramref name="capped"/> is false.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, Color? color = null, bool capped = true)
    {
        if (!(radius > 0f && height > 0f))
        {
            Log.Warn($"MeshBuilder.AddCylinder: radius {radius} and height {height} must be positive; ignored.");
            return this;
        }
        segments = CheckSegments(segments, 3, "AddCylinder");
        var col = ToColor32(color);
        float hh = height * 0.5f;
        int side = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = Tau * i / segments;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            float u = (float)i / segments;
            Push(center + Orient(dir * radius - new Vector3(0f, hh, 0f), axis), Orient(dir, axis), new Vector2(u, 0f), col);
            Push(center + Orient(dir * radius + new Vector3(0f, hh, 0f), axis), Orient(dir, axis), new Vector2(u, 1f), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = side + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Tri(b0, t0, t1);
            Tri(b0, t1, b1);
        }
        if (capped)
        {
            Disc(center, radius, hh, segments, axis, col, true);
            Disc(center, radius, -hh, segments, axis, col, false);
        }
        return this;
    }

    /// <summary>
    /// A cone standing on the disc at <paramref name="baseCenter"/> with its tip
    /// <paramref name="height"/> further along <paramref name="axis"/> (trees, traffic cones).
    /// </summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, Color? color = null, bool capped = true)
    {
        if (!(radius > 0f && height > 0f))
        {
            Log.Warn($"MeshBuilder.AddCone: radius {radius} and height {height} must be positive; ignored.");
            return this;
        }
        segments = CheckSegments(segments, 3, "AddCone");
        var col = ToColor32(color);
        int ring = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = Tau * i / segments;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            var n = Vector3.Normalize(new Vector3(dir.X * height, radius, dir.Z * height));
            Push(baseCenter + Orient(dir * radius, axis), Orient(n, axis), new Vector2((float)i / segments, 0f), col);
        }
        int tips = positions.Count;
        var tip = baseCenter + Orient(new Vector3(0f, height, 0f), axis);
        for (int i = 0; i < segments; i++)
        {
            float t = Tau * (i + 0.5f) / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(t) * height, radius, MathF.Sin(t) * height));
            Push(tip, Orient(n, axis), new Vector2((i + 0.5f) / segments, 1f), col);
        }
        for (int i = 0; i < segments; i++) Tri(ring + i, tips + i, ring + i + 1);
        if (capped) Disc(baseCenter, radius, 0f, segments, axis, col, false);
        return this;
    }

    /// <summary>
    /// A UV sphere: <paramref name="segments"/> around, half as many from pole to pole, smooth normals.
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 16, Color? color = null)
    {
        if (!(radius > 0f))
        {
            Log.Warn($"MeshBuilder.AddSphere: radius {radius} must be positive; ignored.");
            return this;
        }
        segments = CheckSegments(segments, 4, "AddSphere");
        int lat = Math.Max(2, segments / 2);
        var col = ToColor32(color);
        int start = positions.Count;
        for (int k = 0; k <= lat; k++)
        {
            float phi = MathF.PI * k / lat;
            float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
            for (int i = 0; i <= segments; i++)
            {
                float t = Tau * i / segments;
                var n = new Vector3(sp * MathF.Cos(t), cp, sp * MathF.Sin(t));
                Push(center + n * radius, n, new Vector2((float)i / segments, 1f - (float)k / lat), col);
            }
        }
        int row = segments + 1;
        for (int k = 0; k < lat; k++)
        {
            for (int i = 0; i < segments; i++)
            {
                int t0 = start + k * row + i, t1 = t0 + 1;
                int b0 = t0 + row, b1 = b0 + 1;
                if (k > 0) Tri(b0, t0, t1);
                if (k < lat - 1) Tri(b0, t1, b1);
            }
        }
        return this;
    }

    /// <summary>
    /// A ring (tyre, steering wheel) around <paramref name="axis"/> through <paramref name="center"/>:
    /// <paramref name="majorRadius"/> to the middle of the tube, <paramref name="minorRadius"/> of the tube.
    /// </summary>
    public MeshBuilder AddTorus(Vector3 center, float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, MeshAxis axis = MeshAxis.Y, Color? color = null)
    {
        if (!(majorRadius > 0f && minorRadius > 0f))
        {
            Log.Warn($"MeshBuilder.AddTorus: radii {majorRadius} and {minorRadius} must be positive; ignored.");
            return this;
        }
        majorSegments = CheckSegments(majorSegments, 3, "AddTorus");
        minorSegments = CheckSegments(minorSegments, 3, "AddTorus");
        var col = ToColor32(color);
        int start = positions.Count;
        int row = minorSegments + 1;
        for (int i = 0; i <= majorSegments; i++)
        {
            float t = Tau * i / majorSegments;
            float ct = MathF.Cos(t), st = MathF.Sin(t);
            for (int j = 0; j <= minorSegments; j++)
            {
                float p = Tau * j / minorSegments;
                float cp = MathF.Cos(p), sp = MathF.Sin(p);
                var n = new Vector3(cp * ct, sp, cp * st);
                var pos = new Vector3((majorRadius + minorRadius * cp) * ct, minorRadius * sp, (majorRadius + minorRadius * cp) * st);
                Push(center + Orient(pos, axis), Orient(n, axis), new Vector2((float)i / majorSegments, (float)j / minorSegments), col);
            }
        }
        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                int a = start + i * row + j, b = a + 1, d = a + row, c = d + 1;
                Tri(a, b, c);
                Tri(a, c, d);
            }
        }
        return this;
    }

    /// <summary>
    /// A horizontal plane facing +Y, <paramref name="size"/>.X along X and .Y along Z, split into
    /// <paramref name="subdivisions"/> squares per side; UVs 0..1 over the whole plane.
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisions = 1, Color? color = null)
    {
        if (!(size.X > 0f && size.Y > 0f))
        {
            Log.Warn($"MeshBuilder.AddPlane: size {size} must be positive; ignored.");
            return this;
        }
        int n = CheckSegments(subdivisions, 1, "AddPlane");
        var col = ToColor32(color);
        int start = positions.Count;
        for (int iz = 0; iz <= n; iz++)
        {
            for (int ix = 0; ix <= n; ix++)
            {
                float u = (float)ix / n, v = (float)iz / n;
                Push(center + new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v), col);
            }
        }
        int row = n + 1;
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                int a = start + iz * row + ix, d = a + 1, b = a + row, c = b + 1;
                Tri(a, b, c);
                Tri(a, c, d);
            }
        }
        return this;
    }

    /// <summary>
    /// A gable roof (triangular prism) standing on <paramref name="baseCenter"/>: eaves
    /// <paramref name="size"/>.X apart, ridge <paramref name="size"/>.Y high running along local Z
    /// for <paramref name="size"/>.Z, turned by <paramref name="rotation"/>. Slopes map v from eave
    /// (0) to ridge; <paramref name="uvScale"/> &gt; 0 tiles in metres. The underside is added only
    /// when <paramref name="bottom"/> is true.
    /// </summary>
    public MeshBuilder AddRoof(Vector3 baseCenter, Vector3 size, Quaternion? rotation = null, Color? color = null, float uvScale = 0f, bool bottom = false)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            Log.Warn($"MeshBuilder.AddRoof: size {size} must be positive on every axis; ignored.");
            return this;
        }
        var rot = rotation ?? Quaternion.Identity;
        var col = ToColor32(color);
        float w = size.X * 0.5f, h = size.Y, d = size.Z * 0.5f;
        Vector3 P(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), rot);
        Vector3 N(Vector3 n) => Vector3.Transform(Vector3.Normalize(n), rot);
        var lF = P(-w, 0, -d); var lB = P(-w, 0, d);
        var rF = P(w, 0, -d); var rB = P(w, 0, d);
        var tF = P(0, h, -d); var tB = P(0, h, d);
        float slope = MathF.Sqrt(w * w + h * h);
        float su = uvScale > 0f ? size.Z / uvScale : 1f;
        float sv = uvScale > 0f ? slope / uvScale : 1f;
        QuadOriented(lB, tB, tF, lF, N(new Vector3(-h, w, 0f)), col,
            new Vector2(0f, 0f), new Vector2(0f, sv), new Vector2(su, sv), new Vector2(su, 0f));
        QuadOriented(rF, tF, tB, rB, N(new Vector3(h, w, 0f)), col,
            new Vector2(0f, 0f), new Vector2(0f, sv), new Vector2(su, sv), new Vector2(su, 0f));
        float gu = uvScale > 0f ? size.X / uvScale : 1f;
        float gv = uvScale > 0f ? h / uvScale : 1f;
        TriOriented(lF, tF, rF, N(-Vector3.UnitZ), col, new Vector2(0f, 0f), new Vector2(gu * 0.5f, gv), new Vector2(gu, 0f));
        TriOriented(rB, tB, lB, N(Vector3.UnitZ), col, new Vector2(0f, 0f), new Vector2(gu * 0.5f, gv), new Vector2(gu, 0f));
        if (bottom)
            QuadOriented(lF, rF, rB, lB, N(-Vector3.UnitY), col,
                new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        return this;
    }

    /// <summary>
    /// A vertical prism over a simple polygon <paramref name="footprint"/> (X, Z pairs, either
    /// orientation, convex or not) from <paramref name="baseY"/> up <paramref name="height"/>:
    /// flat outward walls, a top cap and optionally a bottom cap. Wall UVs run u along the
    /// perimeter and v up; with <paramref name="uvScale"/> &gt; 0 they are metres / uvScale, so a
    /// façade texture tiles per floor.
    /// </summary>
    public MeshBuilder AddPrism(IReadOnlyList<Vector2> footprint, float baseY, float height, Color? color = null, float uvScale = 0f, bool top = true, bool bottom = false)
    {
        if (footprint == null || !(height > 0f))
        {
            Log.Warn("MeshBuilder.AddPrism: needs a footprint and a positive height; ignored.");
            return this;
        }
        var pts = CleanFootprint(footprint);
        if (pts.Count < 3)
        {
            Log.Warn($"MeshBuilder.AddPrism: footprint has {pts.Count} distinct points, needs 3; ignored.");
            return this;
        }
        var col = ToColor32(color);
        float perimeter = 0f;
        for (int i = 0; i < pts.Count; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]);
        float top0 = baseY + height;
        float vTop = uvScale > 0f ? height / uvScale : 1f;
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            float len = Vector2.Distance(p, q);
            float u0 = uvScale > 0f ? along / uvScale : along / perimeter;
            float u1 = uvScale > 0f ? (along + len) / uvScale : (along + len) / perimeter;
            along += len;
            var e = (q - p) / len;
            var n = new Vector3(e.Y, 0f, -e.X);
            QuadOriented(new Vector3(p.X, baseY, p.Y), new Vector3(p.X, top0, p.Y), new Vector3(q.X, top0, q.Y), new Vector3(q.X, baseY, q.Y), n, col,
                new Vector2(u0, 0f), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, 0f));
        }
        if (top || bottom)
        {
            var tris = Triangulate(pts);
            if (top) Cap(pts, tris, top0, true, col, uvScale);
            if (bottom) Cap(pts, tris, baseY, false, col, uvScale);
        }
        return this;
    }

    private void Cap(List<Vector2> pts, List<int> tris, float y, bool up, Color32 col, float uvScale)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int start = positions.Count;
        var lo = pts[0];
        var hi = pts[0];
        foreach (var p in pts)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        var span = Vector2.Max(hi - lo, new Vector2(1e-6f));
        foreach (var p in pts)
            Push(new Vector3(p.X, y, p.Y), n, uvScale > 0f ? (p - lo) / uvScale : (p - lo) / span, col);
        // Triangulation is counter-clockwise seen from above, which is the underside's front.
        for (int i = 0; i < tris.Count; i += 3)
        {
            if (up) Tri(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
            else Tri(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
    }

    // ---------------------------------------------------------------- along polylines

    /// <summary>
    /// A strip <paramref name="width"/> wide along <paramref name="polyline"/> (road surface, lane
    /// line), shifted <paramref name="offset"/> metres to the right of it. Widths are measured
    /// horizontally and corners are mitred, so the strip stays level across on slopes. u runs 0
    /// (left edge) to 1 (right edge); v = <paramref name="vStart"/> + distance along the polyline /
    /// <paramref name="uvScale"/>, so textures tile along the road. With <paramref name="height"/>
    /// &gt; 0 it becomes a raised block (kerb) with a top and two side walls, through
    /// <see cref="AddExtrudedProfile"/>. The ends are open.
    /// </summary>
    public MeshBuilder AddExtrudedStrip(IReadOnlyList<Vector3> polyline, float width, float uvScale = 1f, float offset = 0f, float height = 0f, Color? color = null, float vStart = 0f)
    {
        if (!(width > 0f) || !(uvScale > 0f) || height < 0f)
        {
            Log.Warn($"MeshBuilder.AddExtrudedStrip: width {width} and uvScale {uvScale} must be positive, height {height} not negative; ignored.");
            return this;
        }
        if (height > 0f)
        {
            float l = offset - width * 0.5f, r = offset + width * 0.5f;
            return AddExtrudedProfile(polyline, [new Vector2(l, 0f), new Vector2(l, height), new Vector2(r, height), new Vector2(r, 0f)], uvScale, color, false, vStart);
        }
        if (!TryFrames(polyline, "AddExtrudedStrip", out var frames)) return this;
        var col = ToColor32(color);
        int start = positions.Count;
        float lx = offset - width * 0.5f, rx = offset + width * 0.5f;
        foreach (var f in frames)
        {
            var n = Vector3.Normalize(Vector3.Cross(f.Tangent, f.Lateral));
            float v = vStart + f.Distance / uvScale;
            Push(f.Point + f.Lateral * (lx * f.Miter), n, new Vector2(0f, v), col);
            Push(f.Point + f.Lateral * (rx * f.Miter), n, new Vector2(1f, v), col);
        }
        for (int i = 0; i + 1 < frames.Length; i++)
        {
            int l0 = start + 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            Tri(l0, l1, r1);
            Tri(l0, r1, r0);
        }
        return this;
    }

    /// <summary>
    /// Sweeps a cross-section <paramref name="profile"/> along <paramref name="polyline"/> (kerbs,
    /// guard rails, walls). Profile points are (metres right of the path, metres up), kept upright
    /// and mitred at corners like <see cref="AddExtrudedStrip"/>. Each profile segment faces to the
    /// left of its direction as seen looking along the path, so a profile traced clockwise
    /// (up, across, down) faces outward; each segment is flat-shaded. u runs 0..1 along the profile,
    /// v = <paramref name="vStart"/> + distance / <paramref name="uvScale"/>; <paramref name="closed"/>
    /// joins the last profile point back to the first. The ends are open.
    /// </summary>
    public MeshBuilder AddExtrudedProfile(IReadOnlyList<Vector3> polyline, IReadOnlyList<Vector2> profile, float uvScale = 1f, Color? color = null, bool closed = false, float vStart = 0f)
    {
        if (profile == null || profile.Count < 2 || !(uvScale > 0f))
        {
            Log.Warn("MeshBuilder.AddExtrudedProfile: needs a profile of at least 2 points and a positive uvScale; ignored.");
            return this;
        }
        if (!TryFrames(polyline, "AddExtrudedProfile", out var frames)) return this;
        var col = ToColor32(color);
        int segs = closed ? profile.Count : profile.Count - 1;
        float total = 0f;
        for (int j = 0; j < segs; j++) total += Vector2.Distance(profile[j], profile[(j + 1) % profile.Count]);
        if (!(total > 0f))
        {
            Log.Warn("MeshBuilder.AddExtrudedProfile: profile has no length; ignored.");
            return this;
        }
        float along = 0f;
        for (int j = 0; j < segs; j++)
        {
            var pa = profile[j];
            var pb = profile[(j + 1) % profile.Count];
            var seg = pb - pa;
            float segLen = seg.Length();
            float u0 = along / total;
            along += segLen;
            if (segLen < 1e-6f) continue;
            float u1 = along / total;
            int start = positions.Count;
            foreach (var f in frames)
            {
                var dir = f.Lateral * seg.X + Vector3.UnitY * seg.Y;
                var n = Vector3.Normalize(Vector3.Cross(f.Tangent, dir));
                float v = vStart + f.Distance / uvScale;
                Push(f.Point + f.Lateral * (pa.X * f.Miter) + new Vector3(0f, pa.Y, 0f), n, new Vector2(u0, v), col);
                Push(f.Point + f.Lateral * (pb.X * f.Miter) + new Vector3(0f, pb.Y, 0f), n, new Vector2(u1, v), col);
            }
            for (int i = 0; i + 1 < frames.Length; i++)
            {
                int a0 = start + 2 * i, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                Tri(a0, a1, b1);
                Tri(a0, b1, b0);
            }
        }
        return this;
    }

    /// <summary>Total length of a polyline in metres (0 for null or fewer than 2 points).</summary>
    public static float PolylineLength(IReadOnlyList<Vector3>? polyline)
    {
        if (polyline == null) return 0f;
        float sum = 0f;
        for (int i = 1; i < polyline.Count; i++) sum += Vector3.Distance(polyline[i - 1], polyline[i]);
        return sum;
    }

    // ---------------------------------------------------------------- merging

    /// <summary>
    /// Appends a copy of <paramref name="mesh"/> moved by <paramref name="transform"/> (System.Numerics
    /// row-vector order: scale * rotation * translation). Normals follow the inverse transpose and a
    /// mirroring transform flips the winding, so faces stay outward. <paramref name="color"/>
    /// multiplies the mesh's vertex colours (white where it has none). A mesh without normals gets
    /// smoothed ones.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        if (mesh == null)
        {
            Log.Error("MeshBuilder.AddMesh: mesh is null; ignored.");
            return this;
        }
        var src = mesh;
        if (src.normals.Length != src.vertexCount)
        {
            src = mesh.Clone();
            src.RecalculateNormals();
        }
        var v = src.vertices;
        var n = src.normals;
        var uv = src.uv;
        var c = src.colors;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        Color32 tint = color ?? Color.white;
        if (color.HasValue || c.Length > 0) anyColor = true;
        int start = positions.Count;
        for (int i = 0; i < v.Length; i++)
        {
            var nn = Vector3.TransformNormal(n[i], normalMatrix);
            float len = nn.Length();
            Color32 vc = c.Length > 0 ? c[i] : White;
            if (color.HasValue) vc = (Color)vc * (Color)tint;
            Push(Vector3.Transform(v[i], transform), len > 1e-12f ? nn / len : Vector3.UnitY, uv.Length > 0 ? uv[i] : Vector2.Zero, vc);
        }
        bool mirror = transform.GetDeterminant() < 0f;
        var t = src.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (mirror) Tri(start + t[i], start + t[i + 2], start + t[i + 1]);
            else Tri(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
        return this;
    }

    /// <summary>Appends <paramref name="mesh"/> scaled, rotated and then placed at <paramref name="position"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null) =>
        AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    // ---------------------------------------------------------------- output

    /// <summary>
    /// One mesh of everything added, with bounds computed. Geometry over <see cref="Mesh.MaxVertices"/>
    /// does not fit: that logs a warning and returns only the first part of <see cref="ToMeshes"/>.
    /// </summary>
    public Mesh ToMesh(string name = "")
    {
        if (positions.Count > Mesh.MaxVertices)
        {
            Log.Warn($"MeshBuilder.ToMesh: {positions.Count} vertices exceed {Mesh.MaxVertices}; returning the first part only, use ToMeshes for all.");
            return ToMeshes(name)[0];
        }
        var m = new Mesh(name);
        m.SetAll(positions.ToArray(), normalList.ToArray(), uvList.ToArray(), anyColor ? colorList.ToArray() : [], indices.ToArray());
        return m;
    }

    /// <summary>
    /// Everything added, split by whole triangles into meshes of at most
    /// <paramref name="maxVertices"/> vertices each (clamped to <see cref="Mesh.MaxVertices"/>);
    /// parts are named "name", "name#1", ... Always at least one mesh, possibly empty.
    /// </summary>
    public List<Mesh> ToMeshes(string name = "", int maxVertices = Mesh.MaxVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, Mesh.MaxVertices);
        var result = new List<Mesh>();
        if (positions.Count <= maxVertices)
        {
            var whole = new Mesh(name);
            whole.SetAll(positions.ToArray(), normalList.ToArray(), uvList.ToArray(), anyColor ? colorList.ToArray() : [], indices.ToArray());
            result.Add(whole);
            return result;
        }
        var map = new int[positions.Count];
        var stamp = new int[positions.Count];
        int chunk = 1;
        var pv = new List<Vector3>();
        var pn = new List<Vector3>();
        var pu = new List<Vector2>();
        var pc = new List<Color32>();
        var pi = new List<int>();
        void Flush()
        {
            var m = new Mesh(result.Count == 0 ? name : name + "#" + result.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m.SetAll(pv.ToArray(), pn.ToArray(), pu.ToArray(), anyColor ? pc.ToArray() : [], pi.ToArray());
            result.Add(m);
            pv.Clear(); pn.Clear(); pu.Clear(); pc.Clear(); pi.Clear();
            chunk++;
        }
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int needed = 0;
            for (int k = 0; k < 3; k++)
                if (stamp[indices[i + k]] != chunk) needed++;
            if (pv.Count + needed > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = indices[i + k];
                if (stamp[src] != chunk)
                {
                    stamp[src] = chunk;
                    map[src] = pv.Count;
                    pv.Add(positions[src]);
                    pn.Add(normalList[src]);
                    pu.Add(uvList[src]);
                    pc.Add(colorList[src]);
                }
                pi.Add(map[src]);
            }
        }
        if (pi.Count > 0 || result.Count == 0) Flush();
        return result;
    }

    // ---------------------------------------------------------------- one-shot helpers

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, null, color).ToMesh("Box");

    /// <summary>A capped cylinder centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, Color? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments, axis, color).ToMesh("Cylinder");

    /// <summary>A cone with its base disc centred on the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, Color? color = null) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments, axis, color).ToMesh("Cone");

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, color).ToMesh("Sphere");

    /// <summary>A torus centred on the origin.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, MeshAxis axis = MeshAxis.Y, Color? color = null) =>
        new MeshBuilder().AddTorus(Vector3.Zero, majorRadius, minorRadius, majorSegments, minorSegments, axis, color).ToMesh("Torus");

    /// <summary>A horizontal plane facing +Y centred on the origin.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1, Color? color = null) =>
        new MeshBuilder().AddPlane(Vector3.Zero, size, subdivisions, color).ToMesh("Plane");

    /// <summary>An upright quad centred on the origin facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width, float height, Color? color = null)
    {
        float w = width * 0.5f, h = height * 0.5f;
        return new MeshBuilder().AddQuad(new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f), color).ToMesh("Quad");
    }

    /// <summary>A flat strip along a polyline; see <see cref="AddExtrudedStrip"/>.</summary>
    public static Mesh Strip(IReadOnlyList<Vector3> polyline, float width, float uvScale = 1f, Color? color = null) =>
        new MeshBuilder().AddExtrudedStrip(polyline, width, uvScale, 0f, 0f, color).ToMesh("Strip");

    // ---------------------------------------------------------------- internals

    private readonly struct Frame(Vector3 point, Vector3 tangent, Vector3 lateral, float miter, float distance)
    {
        public readonly Vector3 Point = point;
        public readonly Vector3 Tangent = tangent;
        public readonly Vector3 Lateral = lateral;
        public readonly float Miter = miter;
        public readonly float Distance = distance;
    }

    private const float MaxMiter = 3f;

    private static bool TryFrames(IReadOnlyList<Vector3>? polyline, string caller, out Frame[] frames)
    {
        frames = [];
        if (polyline == null)
        {
            Log.Warn($"MeshBuilder.{caller}: polyline is null; ignored.");
            return false;
        }
        var pts = new List<Vector3>(polyline.Count);
        foreach (var p in polyline)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
        if (pts.Count < 2)
        {
            Log.Warn($"MeshBuilder.{caller}: polyline needs at least 2 distinct points, has {pts.Count}; ignored.");
            return false;
        }
        int n = pts.Count;
        var dir = new Vector3[n - 1];
        var flat = new Vector3[n - 1];
        var lastFlat = Vector3.UnitZ;
        for (int i = 0; i < n - 1; i++)
        {
            dir[i] = Vector3.Normalize(pts[i + 1] - pts[i]);
            var h = new Vector3(dir[i].X, 0f, dir[i].Z);
            if (h.LengthSquared() > 1e-10f) lastFlat = Vector3.Normalize(h);
            flat[i] = lastFlat;
        }
        frames = new Frame[n];
        float dist = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) dist += Vector3.Distance(pts[i - 1], pts[i]);
            Vector3 tangent, across;
            float miter = 1f;
            if (i == 0) { tangent = dir[0]; across = flat[0]; }
            else if (i == n - 1) { tangent = dir[n - 2]; across = flat[n - 2]; }
            else
            {
                var t = dir[i - 1] + dir[i];
                tangent = t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : dir[i];
                var h = flat[i - 1] + flat[i];
                if (h.LengthSquared() > 1e-6f)
                {
                    across = Vector3.Normalize(h);
                    float cos = Vector3.Dot(across, flat[i]);
                    miter = cos > 1f / MaxMiter ? 1f / cos : MaxMiter;
                }
                else across = flat[i];
            }
            var lateral = new Vector3(across.Z, 0f, -across.X);
            frames[i] = new Frame(pts[i], tangent, lateral, miter, dist);
        }
        return true;
    }

    private static List<Vector2> CleanFootprint(IReadOnlyList<Vector2> footprint)
    {
        var pts = new List<Vector2>(footprint.Count);
        foreach (var p in footprint)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-10f) pts.RemoveAt(pts.Count - 1);
        if (SignedArea(pts) < 0f) pts.Reverse();
        return pts;
    }

    private static float SignedArea(List<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Ear clipping of a counter-clockwise simple polygon; falls back to a fan if it stalls.</summary>
    private static List<int> Triangulate(List<Vector2> pts)
    {
        var result = new List<int>((pts.Count - 2) * 3);
        var ring = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) ring.Add(i);
        int guard = pts.Count * pts.Count;
        while (ring.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < ring.Count; k++)
            {
                int ia = ring[(k + ring.Count - 1) % ring.Count], ib = ring[k], ic = ring[(k + 1) % ring.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross2(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (int o in ring)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    var p = pts[o];
                    if (Cross2(b - a, p - a) >= 0f && Cross2(c - b, p - b) >= 0f && Cross2(a - c, p - c) >= 0f)
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                ring.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        for (int k = 1; k + 1 < ring.Count; k++)
        {
            result.Add(ring[0]); result.Add(ring[k]); result.Add(ring[k + 1]);
        }
        return result;
    }

    private void Disc(Vector3 center, float radius, float y, int segments, MeshAxis axis, Color32 col, bool up)
    {
        var n = Orient(up ? Vector3.UnitY : -Vector3.UnitY, axis);
        int c = positions.Count;
        Push(center + Orient(new Vector3(0f, y, 0f), axis), n, new Vector2(0.5f, 0.5f), col);
        for (int i = 0; i <= segments; i++)
        {
            float t = Tau * i / segments;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            Push(center + Orient(new Vector3(cs * radius, y, sn * radius), axis), n, new Vector2(0.5f + 0.5f * cs, 0.5f + 0.5f * sn), col);
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) Tri(c, c + 2 + i, c + 1 + i);
            else Tri(c, c + 1 + i, c + 2 + i);
        }
    }

    /// <summary>Maps a shape built around local +Y onto <paramref name="axis"/> by a cyclic swap of axes (a proper rotation, so winding holds).</summary>
    private static Vector3 Orient(Vector3 p, MeshAxis axis) => axis switch
    {
        MeshAxis.X => new Vector3(p.Y, p.Z, p.X),
        MeshAxis.Z => new Vector3(p.Z, p.X, p.Y),
        _ => p,
    };

    private static int CheckSegments(int segments, int min, string caller)
    {
        if (segments >= min) return segments;
        Log.Warn($"MeshBuilder.{caller}: {segments} segments is below {min}; using {min}.");
        return min;
    }

    private Color32 ToColor32(Color? color)
    {
        if (!color.HasValue) return White;
        anyColor = true;
        return color.Value;
    }

    private void Push(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        positions.Add(p);
        normalList.Add(n);
        uvList.Add(uv);
        colorList.Add(c);
    }

    private void Tri(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private void QuadRaw(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color32 col, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int i = positions.Count;
        Push(a, n, ua, col);
        Push(b, n, ub, col);
        Push(c, n, uc, col);
        Push(d, n, ud, col);
        Tri(i, i + 1, i + 2);
        Tri(i, i + 2, i + 3);
    }

    /// <summary>A flat quad whose front faces <paramref name="n"/>, whichever way round the corners came.</summary>
    private void QuadOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color32 col, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, d - b), n) >= 0f) QuadRaw(a, b, c, d, n, col, ua, ub, uc, ud);
        else QuadRaw(a, d, c, b, n, col, ua, ud, uc, ub);
    }

    private void TriOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color32 col, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        int i = positions.Count;
        Push(a, n, ua, col);
        Push(b, n, ub, col);
        Push(c, n, uc, col);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f) Tri(i, i + 1, i + 2);
        else Tri(i, i + 2, i + 1);
    }
}
