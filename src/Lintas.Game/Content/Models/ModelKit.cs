using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>Geometry helpers shared by the model factories: side profiles, oriented quads and polygons.</summary>
internal static class ModelKit
{
    /// <summary>Prism space (footprint X = world Z, footprint Z = world Y, height = world X) to world.</summary>
    private static readonly Matrix4x4 ProfileToWorld = new(
        0f, 0f, 1f, 0f,
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// A solid extruded across X from <paramref name="x0"/> to <paramref name="x1"/> whose side
    /// outline is <paramref name="profile"/> (points are (z, y), any orientation, may be concave:
    /// wheel arches, raked fronts). Side faces are flat with normals ±X.
    /// </summary>
    public static void AddSideProfile(MeshBuilder target, IReadOnlyList<Vector2> profile, float x0, float x1, Color? color = null)
    {
        var prism = new MeshBuilder().AddPrism(profile, x0, x1 - x0, color, 0f, true, true).ToMesh();
        target.AddMesh(prism, ProfileToWorld, color);
    }

    /// <summary>
    /// A blob shadow lying flat at its origin: an ellipse of half-size <paramref name="halfWidth"/> x
    /// <paramref name="halfLength"/>, dark (alpha <paramref name="darkness"/>) to 60 % of its radius and fading to
    /// nothing at its edge. Cached per size.
    /// </summary>
    public static Mesh BlobShadow(float halfWidth, float halfLength, float darkness = 0.42f)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"BlobShadow:{halfWidth:F2}:{halfLength:F2}:{darkness:F2}");
        return ModelCache.GetSet(key, 1, () =>
        {
            const int n = 16;
            var b = new MeshBuilder();
            var dark = new Color(0f, 0f, 0f, darkness);
            var clear = new Color(0f, 0f, 0f, 0f);
            Vector3 At(int k, float r)
            {
                float a = k * MathF.PI * 2f / n;
                return new Vector3(MathF.Cos(a) * halfWidth * r, 0f, MathF.Sin(a) * halfLength * r);
            }
            for (int k = 0; k < n; k++)
            {
                Quad(b, Vector3.Zero, At(k, 0.6f), At(k + 1, 0.6f), Vector3.Zero, Vector3.UnitY, dark, dark, dark, dark);
                Quad(b, At(k, 0.6f), At(k, 1f), At(k + 1, 1f), At(k + 1, 0.6f), Vector3.UnitY, dark, clear, clear, dark);
            }
            return [b.ToMesh("Blob shadow")];
        })[0];
    }

    /// <summary>A quad whose front faces <paramref name="outward"/> whatever order the corners come in, with a colour per corner.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color c0, Color c1, Color c2, Color c3)
    {
        var n = Vector3.Cross(p2 - p0, p3 - p1);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (p1, p3) = (p3, p1);
            (c1, c3) = (c3, c1);
            n = -n;
        }
        int i0 = b.AddVertex(p0, n, new Vector2(0f, 0f), c0);
        int i1 = b.AddVertex(p1, n, new Vector2(0f, 1f), c1);
        int i2 = b.AddVertex(p2, n, new Vector2(1f, 1f), c2);
        int i3 = b.AddVertex(p3, n, new Vector2(1f, 0f), c3);
        // Mesh winding: clockwise from the front, i.e. Cross(b - a, c - a) along the normal.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f)
        {
            b.AddTriangleIndices(i0, i1, i2);
            b.AddTriangleIndices(i0, i2, i3);
        }
        else
        {
            b.AddTriangleIndices(i0, i2, i1);
            b.AddTriangleIndices(i0, i3, i2);
        }
    }

    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color c) =>
        Quad(b, p0, p1, p2, p3, outward, c, c, c, c);

    /// <summary>
    /// A convex polygon given as (z, y) points, lying in the plane x = <paramref name="x"/> and
    /// facing +X or -X. Vertex colours blend from <paramref name="low"/> at <paramref name="y0"/> to
    /// <paramref name="high"/> at <paramref name="y1"/> (glass that is lighter at its top edge).
    /// </summary>
    public static void SidePolygon(MeshBuilder b, IReadOnlyList<Vector2> zy, float x, bool facingPlusX, Color low, Color high, float y0, float y1)
    {
        if (zy.Count < 3) return;
        var n = facingPlusX ? Vector3.UnitX : -Vector3.UnitX;
        int start = b.VertexCount;
        float span = MathF.Max(1e-4f, y1 - y0);
        for (int i = 0; i < zy.Count; i++)
        {
            var p = zy[i];
            float t = Math.Clamp((p.Y - y0) / span, 0f, 1f);
            b.AddVertex(new Vector3(x, p.Y, p.X), n, new Vector2(0f, t), Color.Lerp(low, high, t));
        }
        var a0 = new Vector3(x, zy[0].Y, zy[0].X);
        var a1 = new Vector3(x, zy[1].Y, zy[1].X);
        var a2 = new Vector3(x, zy[2].Y, zy[2].X);
        bool keep = Vector3.Dot(Vector3.Cross(a1 - a0, a2 - a0), n) >= 0f;
        for (int i = 1; i + 1 < zy.Count; i++)
        {
            if (keep) b.AddTriangleIndices(start, start + i, start + i + 1);
            else b.AddTriangleIndices(start, start + i + 1, start + i);
        }
    }

    /// <summary>Both sides of a side polygon at x = ±<paramref name="halfWidth"/>.</summary>
    public static void SidePolygonPair(MeshBuilder b, IReadOnlyList<Vector2> zy, float halfWidth, Color low, Color high, float y0, float y1)
    {
        SidePolygon(b, zy, halfWidth, true, low, high, y0, y1);
        SidePolygon(b, zy, -halfWidth, false, low, high, y0, y1);
    }

    public static void SideRectPair(MeshBuilder b, float z0, float z1, float y0, float y1, float halfWidth, Color low, Color high) =>
        SidePolygonPair(b, Rect(z0, z1, y0, y1), halfWidth, low, high, y0, y1);

    public static Vector2[] Rect(float z0, float z1, float y0, float y1) =>
        [new Vector2(z0, y0), new Vector2(z0, y1), new Vector2(z1, y1), new Vector2(z1, y0)];

    /// <summary>The part of a convex (z, y) polygon with zMin ≤ z ≤ zMax.</summary>
    public static List<Vector2> ClipZ(IReadOnlyList<Vector2> poly, float zMin, float zMax)
    {
        var a = ClipHalf(poly, zMin, true);
        return ClipHalf(a, zMax, false);
    }

    /// <summary>A convex polygon shrunk towards its centroid by <paramref name="inset"/> metres (approximately, for window rubber).</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> poly, float inset)
    {
        var c = Vector2.Zero;
        foreach (var p in poly) c += p;
        c /= Math.Max(1, poly.Count);
        var result = new List<Vector2>(poly.Count);
        foreach (var p in poly)
        {
            var d = p - c;
            float len = d.Length();
            result.Add(len > inset * 1.5f ? p - d / len * inset : p);
        }
        return result;
    }

    private static List<Vector2> ClipHalf(IReadOnlyList<Vector2> poly, float limit, bool keepAbove)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            bool pin = keepAbove ? p.X >= limit : p.X <= limit;
            bool qin = keepAbove ? q.X >= limit : q.X <= limit;
            if (pin) result.Add(p);
            if (pin != qin)
            {
                float t = (limit - p.X) / (q.X - p.X);
                result.Add(Vector2.Lerp(p, q, t));
            }
        }
        return result;
    }

    /// <summary>Angle in radians to degrees, for Quaternion.Euler.</summary>
    public static float Deg(float radians) => radians * (180f / MathF.PI);

    /// <summary>A small deterministic hash for cosmetic choices (colours by seed), independent of any random stream.</summary>
    public static uint Hash(int seed, int salt)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
