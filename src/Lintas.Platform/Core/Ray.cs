namespace Lintas.Platform.Core;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (kept unit length) in world space.</summary>
public struct Ray
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalize(direction);
    }

    public Vector3 origin;

    /// <summary>Unit direction; a zero or non-finite value becomes +Z (forward).</summary>
    public Vector3 direction { readonly get => dir; set => dir = Normalize(value); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => FormattableString.Invariant($"Ray(origin {origin}, dir {dir})");

    private static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f && float.IsFinite(l) ? v / l : Vector3.UnitZ;
    }
}
