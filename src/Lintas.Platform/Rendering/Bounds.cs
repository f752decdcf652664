using System.Globalization;
using System.Numerics;

namespace Lintas.Platform.Rendering;

/// <summary>
/// An axis-aligned box given by centre and extents (half size). Containment and intersection
/// include the boundary. A default value is the empty-sized box at the origin.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 centerValue;
    private Vector3 extentsValue;

    public Bounds(Vector3 center, Vector3 size)
    {
        centerValue = center;
        extentsValue = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => centerValue;
        set => centerValue = value;
    }

    /// <summary>Full size; always twice <see cref="extents"/>.</summary>
    public Vector3 size
    {
        readonly get => extentsValue * 2f;
        set => extentsValue = value * 0.5f;
    }

    public Vector3 extents
    {
        readonly get => extentsValue;
        set => extentsValue = value;
    }

    /// <summary>The lowest corner. Setting it keeps <see cref="max"/>.</summary>
    public Vector3 min
    {
        readonly get => centerValue - extentsValue;
        set => SetMinMax(value, max);
    }

    /// <summary>The highest corner. Setting it keeps <see cref="min"/>.</summary>
    public Vector3 max
    {
        readonly get => centerValue + extentsValue;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extentsValue = (max - min) * 0.5f;
        centerValue = min + extentsValue;
    }

    /// <summary>Grows the box so that it contains <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box so that it contains <paramref name="bounds"/>.</summary>
    public void Encapsulate(Bounds bounds) =>
        SetMinMax(Vector3.Min(min, bounds.min), Vector3.Max(max, bounds.max));

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (half on each side).</summary>
    public void Expand(float amount) => extentsValue += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X
            && point.Y >= lo.Y && point.Y <= hi.Y
            && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 lo = min, hi = max, olo = other.min, ohi = other.max;
        return lo.X <= ohi.X && hi.X >= olo.X
            && lo.Y <= ohi.Y && hi.Y >= olo.Y
            && lo.Z <= ohi.Z && hi.Z >= olo.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>Squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// The axis-aligned box around this box after <paramref name="transform"/> (row-vector
    /// convention of System.Numerics: scale * rotation * translation).
    /// </summary>
    public readonly Bounds Transformed(Matrix4x4 transform)
    {
        var c = Vector3.Transform(centerValue, transform);
        var e = extentsValue;
        var ext = new Vector3(
            MathF.Abs(transform.M11) * e.X + MathF.Abs(transform.M21) * e.Y + MathF.Abs(transform.M31) * e.Z,
            MathF.Abs(transform.M12) * e.X + MathF.Abs(transform.M22) * e.Y + MathF.Abs(transform.M32) * e.Z,
            MathF.Abs(transform.M13) * e.X + MathF.Abs(transform.M23) * e.Y + MathF.Abs(transform.M33) * e.Z);
        var result = new Bounds { centerValue = c, extentsValue = ext };
        return result;
    }

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);
    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);
    public readonly bool Equals(Bounds other) => centerValue == other.centerValue && extentsValue == other.extentsValue;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(centerValue, extentsValue);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Center: ({0:F2}, {1:F2}, {2:F2}), Extents: ({3:F2}, {4:F2}, {5:F2})",
        centerValue.X, centerValue.Y, centerValue.Z, extentsValue.X, extentsValue.Y, extentsValue.Z);
}
