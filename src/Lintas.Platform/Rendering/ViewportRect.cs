using System.Globalization;

namespace Lintas.Platform.Rendering;

/// <summary>
/// A rectangle in normalised viewport units (0..1 of the render target). Like screen pixels and
/// <see cref="Lintas.Platform.Input.Input.mousePosition"/>, (0, 0) is the top-left corner and y grows downward.
/// </summary>
public struct ViewportRect : IEquatable<ViewportRect>
{
    public float x, y, width, height;

    public ViewportRect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>The whole target.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    public readonly float xMax => x + width;
    public readonly float yMax => y + height;

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public readonly bool Equals(ViewportRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is ViewportRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(ViewportRect a, ViewportRect b) => a.Equals(b);
    public static bool operator !=(ViewportRect a, ViewportRect b) => !a.Equals(b);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", x, y, width, height);
}
