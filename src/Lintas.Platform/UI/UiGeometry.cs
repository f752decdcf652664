namespace Lintas.Platform.UI;

/// <summary>
/// Triangle lists for sliced and filled sprites, shared by every painter so they draw the same
/// shapes. Appends three vertices per triangle; positions are window pixels with y down, so
/// "clockwise" is clockwise as seen on the screen.
/// </summary>
public static class UiGeometry
{
    /// <summary>
    /// A 9-slice of <paramref name="rect"/>: <paramref name="borderPixels"/> = (left, bottom, right,
    /// top) in screen pixels (shrunk proportionally when they do not fit), <paramref name="borderUv"/>
    /// the same insets in normalised texture units.
    /// </summary>
    public static void AppendSliced(List<UiVertex> into, Rect rect, Rect uv, Vector4 borderPixels, Vector4 borderUv, bool fillCenter)
    {
        float l = borderPixels.X, b = borderPixels.Y, r = borderPixels.Z, t = borderPixels.W;
        if (l + r > rect.width && l + r > 0f) { float k = rect.width / (l + r); l *= k; r *= k; }
        if (t + b > rect.height && t + b > 0f) { float k = rect.height / (t + b); t *= k; b *= k; }
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l, rect.xMax - r, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + t, rect.yMax - b, rect.yMax };
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + borderUv.X, uv.xMax - borderUv.Z, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + borderUv.W, uv.yMax - borderUv.Y, uv.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                AppendQuad(into, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]));
            }
    }

    /// <summary>
    /// The filled part of <paramref name="rect"/> for <paramref name="amount"/> in [0, 1]. Origins
    /// follow <see cref="Image.OriginHorizontal"/>, <see cref="Image.OriginVertical"/>,
    /// <see cref="Image.Origin90"/>, <see cref="Image.Origin180"/> and <see cref="Image.Origin360"/>;
    /// radial fills are fans from the corner, edge midpoint or centre.
    /// </summary>
    public static void AppendFilled(List<UiVertex> into, Rect rect, Rect uv, Image.FillMethod method, int origin, float amount, bool clockwise)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f);
        if (amount <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            {
                float w = rect.width * amount;
                var part = origin == (int)Image.OriginHorizontal.Right ? new Rect(rect.xMax - w, rect.y, w, rect.height) : new Rect(rect.x, rect.y, w, rect.height);
                AppendQuad(into, part, SubUv(rect, uv, part));
                return;
            }
            case Image.FillMethod.Vertical:
            {
                float h = rect.height * amount;
                var part = origin == (int)Image.OriginVertical.Top ? new Rect(rect.x, rect.y, rect.width, h) : new Rect(rect.x, rect.yMax - h, rect.width, h);
                AppendQuad(into, part, SubUv(rect, uv, part));
                return;
            }
        }

        // screen angles: 0 = right, 90 = down (y down), so increasing angle turns clockwise on screen
        Vector2 centre;
        float start, range;
        switch (method)
        {
            case Image.FillMethod.Radial90:
            {
                // the quadrant the rectangle occupies as seen from the origin corner
                (centre, start) = (origin & 3) switch
                {
                    (int)Image.Origin90.TopLeft => (new Vector2(rect.xMin, rect.yMin), 0f),
                    (int)Image.Origin90.TopRight => (new Vector2(rect.xMax, rect.yMin), 90f),
                    (int)Image.Origin90.BottomRight => (new Vector2(rect.xMax, rect.yMax), 180f),
                    _ => (new Vector2(rect.xMin, rect.yMax), 270f),
                };
                range = 90f;
                break;
            }
            case Image.FillMethod.Radial180:
            {
                float outward;
                (centre, outward) = (origin & 3) switch
                {
                    (int)Image.Origin180.Left => (new Vector2(rect.xMin, rect.center.Y), 180f),
                    (int)Image.Origin180.Top => (new Vector2(rect.center.X, rect.yMin), 270f),
                    (int)Image.Origin180.Right => (new Vector2(rect.xMax, rect.center.Y), 0f),
                    _ => (new Vector2(rect.center.X, rect.yMax), 90f),
                };
                start = outward + 90f;
                range = 180f;
                break;
            }
            default:
            {
                centre = rect.center;
                start = (origin & 3) switch
                {
                    (int)Image.Origin360.Right => 0f,
                    (int)Image.Origin360.Top => 270f,
                    (int)Image.Origin360.Left => 180f,
                    _ => 90f,
                };
                range = 360f;
                break;
            }
        }
        // counter-clockwise sweeps the same range from its other end
        float dir = clockwise ? 1f : -1f;
        if (!clockwise) start += range;
        float sweep = range * amount;

        // boundary points at the sweep's ends and at every rectangle corner inside the sweep
        Span<float> cuts = stackalloc float[6];
        int n = 0;
        cuts[n++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { rect.min, new Vector2(rect.xMax, rect.yMin), rect.max, new Vector2(rect.xMin, rect.yMax) };
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float rel = Wrap360((a - start) * dir);
            if (rel > 1e-3f && rel < sweep - 1e-3f) cuts[n++] = rel;
        }
        cuts[n++] = sweep;
        var cut = cuts[..n];
        cut.Sort();

        var prev = BoundaryPoint(rect, centre, start + dir * cut[0]);
        for (int i = 1; i < cut.Length; i++)
        {
            var next = BoundaryPoint(rect, centre, start + dir * cut[i]);
            into.Add(new UiVertex(centre, MapUv(rect, uv, centre)));
            into.Add(new UiVertex(prev, MapUv(rect, uv, prev)));
            into.Add(new UiVertex(next, MapUv(rect, uv, next)));
            prev = next;
        }
    }

    /// <summary>Two triangles covering <paramref name="rect"/>.</summary>
    public static void AppendQuad(List<UiVertex> into, Rect rect, Rect uv)
    {
        var a = new UiVertex(rect.min, uv.min);
        var b = new UiVertex(new Vector2(rect.xMax, rect.yMin), new Vector2(uv.xMax, uv.yMin));
        var c = new UiVertex(rect.max, uv.max);
        var d = new UiVertex(new Vector2(rect.xMin, rect.yMax), new Vector2(uv.xMin, uv.yMax));
        into.Add(a); into.Add(d); into.Add(c);
        into.Add(a); into.Add(c); into.Add(b);
    }

    private static Vector2 BoundaryPoint(Rect rect, Vector2 from, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-5f) dx = 0f;
        if (MathF.Abs(dy) < 1e-5f) dy = 0f;
        float t = float.PositiveInfinity;
        if (dx > 0f) t = MathF.Min(t, (rect.xMax - from.X) / dx);
        else if (dx < 0f) t = MathF.Min(t, (rect.xMin - from.X) / dx);
        if (dy > 0f) t = MathF.Min(t, (rect.yMax - from.Y) / dy);
        else if (dy < 0f) t = MathF.Min(t, (rect.yMin - from.Y) / dy);
        if (!float.IsFinite(t)) t = 0f;
        var p = new Vector2(from.X + dx * t, from.Y + dy * t);
        return new Vector2(Math.Clamp(p.X, rect.xMin, rect.xMax), Math.Clamp(p.Y, rect.yMin, rect.yMax));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    private static Vector2 MapUv(Rect rect, Rect uv, Vector2 p) =>
        new(uv.x + (p.X - rect.x) / rect.width * uv.width, uv.y + (p.Y - rect.y) / rect.height * uv.height);

    private static Rect SubUv(Rect rect, Rect uv, Rect part)
    {
        var a = MapUv(rect, uv, part.min);
        var b = MapUv(rect, uv, part.max);
        return Rect.MinMaxRect(a.X, a.Y, b.X, b.Y);
    }
}
