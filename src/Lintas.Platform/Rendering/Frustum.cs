namespace Lintas.Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing inward. Boxes touching the
/// volume count as inside (conservative: some boxes just outside a corner pass).
/// </summary>
public struct Frustum
{
    private Plane p0, p1, p2, p3, p4, p5;

    /// <summary>Builds the volume of a camera at <paramref name="position"/> looking along <paramref name="rotation"/>'s +Z.</summary>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far,
        bool orthographic = false, float orthographicSize = 5f)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var f = new Frustum
        {
            p0 = Make(fwd, position + fwd * near),
            p1 = Make(-fwd, position + fwd * far),
        };
        if (orthographic)
        {
            float hh = orthographicSize, hw = orthographicSize * aspect;
            f.p2 = Make(right, position - right * hw);
            f.p3 = Make(-right, position + right * hw);
            f.p4 = Make(up, position - up * hh);
            f.p5 = Make(-up, position + up * hh);
        }
        else
        {
            float tv = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
            float th = tv * aspect;
            // each side plane contains the eye; its inward normal leans toward the view axis
            f.p2 = Make(Vector3.Normalize(right + fwd * th), position);
            f.p3 = Make(Vector3.Normalize(-right + fwd * th), position);
            f.p4 = Make(Vector3.Normalize(up + fwd * tv), position);
            f.p5 = Make(Vector3.Normalize(-up + fwd * tv), position);
        }
        return f;
    }

    /// <summary>True when the axis-aligned box (world space) is at least partly inside.</summary>
    public readonly bool Intersects(in Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        return Test(p0, c, e) && Test(p1, c, e) && Test(p2, c, e) && Test(p3, c, e) && Test(p4, c, e) && Test(p5, c, e);
    }

    public readonly bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));

    private static bool Test(in Plane p, Vector3 c, Vector3 e)
    {
        var n = p.Normal;
        float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, c) + p.D + r >= 0f;
    }

    private static Plane Make(Vector3 inward, Vector3 through) => new(inward, -Vector3.Dot(inward, through));
}
