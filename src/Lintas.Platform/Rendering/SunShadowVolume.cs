using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// The box the sun's shadow map covers: a square of <see cref="HalfExtent"/> * 2 metres across the sun's rays,
/// centred a little ahead of the camera, reaching <see cref="Back"/> metres up the rays towards the sun (roofs and
/// crowns that shadow the square) and as far again beyond it. The render system picks the map's casters by this box,
/// not by the camera's view, so a tree just off the screen still shadows the road on it; the renderer builds the
/// map's matrices from the same box.
/// </summary>
public readonly struct SunShadowVolume
{
    public const float HalfExtent = 45f;
    /// <summary>How far back along the sun's rays the map's eye stands from the focus, and its depth range from the eye.</summary>
    public const float Back = 200f, Depth = 400f, Near = 1f;
    /// <summary>A sun lower than this (the sine of its height) casts shadows longer than the map: no map is drawn.</summary>
    public const float LowestSun = 0.08f;

    /// <summary>The centre of the square (before snapping to the map's texels).</summary>
    public readonly Vector3 Focus;
    /// <summary>The way the sunlight travels, unit length, downwards.</summary>
    public readonly Vector3 Direction;
    /// <summary>The sun's view: +Z along <see cref="Direction"/>; +X and +Y span the square.</summary>
    public readonly Quaternion Rotation;
    public readonly Vector3 Right, Up;

    public SunShadowVolume(Vector3 focus, Vector3 sunDirection)
    {
        Direction = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        Rotation = Quaternion.LookRotation(Direction, MathF.Abs(Direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
        Up = Vector3.Transform(Vector3.UnitY, Rotation);
        Focus = focus;
    }

    /// <summary>The box for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static SunShadowVolume ForCamera(Vector3 eye, Vector3 forward, Vector3 sunDirection) => new(FocusAhead(eye, forward), sunDirection);

    /// <summary>True when a sun shining along <paramref name="sunDirection"/> stands high enough for the map.</summary>
    public static bool SunHighEnough(Vector3 sunDirection) =>
        sunDirection.LengthSquared() > 1e-8f && Vector3.Normalize(sunDirection).Y <= -LowestSun;

    /// <summary>Where the square is centred for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>: most of it ahead, on the camera's level.</summary>
    public static Vector3 FocusAhead(Vector3 eye, Vector3 forward)
    {
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return eye;
        return eye + Vector3.Normalize(forward) * (HalfExtent * 0.6f);
    }

    /// <summary>The focus moved across the rays onto the grid of a map <paramref name="size"/> texels a side, so the texels stay put on the ground as the camera moves.</summary>
    public Vector3 SnappedFocus(int size)
    {
        float texel = HalfExtent * 2f / Math.Max(1, size);
        float r = Vector3.Dot(Focus, Right), u = Vector3.Dot(Focus, Up);
        return Focus + Right * (MathF.Round(r / texel) * texel - r) + Up * (MathF.Round(u / texel) * texel - u);
    }

    /// <summary>
    /// True when the axis-aligned box overlaps the map's box grown by <paramref name="margin"/> metres on every side
    /// (a margin of a texel or more covers the snapping). Tested on the sun's three axes only: a box just off a
    /// slanted edge may pass, none that overlaps fails.
    /// </summary>
    public bool Overlaps(in Bounds box, float margin = 0.5f)
    {
        var c = box.center - Focus;
        var e = box.extents;
        if (MathF.Abs(Vector3.Dot(c, Right)) - Reach(Right, e) > HalfExtent + margin) return false;
        if (MathF.Abs(Vector3.Dot(c, Up)) - Reach(Up, e) > HalfExtent + margin) return false;
        float along = Vector3.Dot(c, Direction), r = Reach(Direction, e);
        return along + r >= Near - Back - margin && along - r <= Depth - Back + margin;
    }

    /// <summary>How far along the rays from the map's eye the box's centre lies (casters sort near the sun first).</summary>
    public float DepthOf(Vector3 point) => Vector3.Dot(point - Focus, Direction) + Back;

    /// <summary>
    /// The box swept along the rays far enough that its shadow lands on ground <paramref name="drop"/> metres below
    /// its bottom: everything the box can shadow on ground no lower than that lies inside.
    /// </summary>
    public Bounds ShadowReach(in Bounds box, float drop)
    {
        float down = MathF.Max(-Direction.Y, LowestSun);
        var shift = Direction * ((box.size.Y + drop) / down);
        var b = box;
        b.SetMinMax(Vector3.Min(box.min, box.min + shift), Vector3.Max(box.max, box.max + shift));
        return b;
    }

    private static float Reach(Vector3 axis, Vector3 e) => MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;
}
