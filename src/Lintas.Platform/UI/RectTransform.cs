using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// The rectangle of a UI object, next to its <see cref="Transform"/> (the parent is the nearest
/// ancestor with a RectTransform or a root <see cref="Canvas"/>). Anchors and pivot are fractions of
/// the parent rectangle with (0, 0) at its bottom-left and (1, 1) at its top-right; positions and
/// sizes are canvas units with y up. The Transform's localScale (x, y) scales the rectangle about its
/// pivot; its localPosition and rotation are not used. World UI space is window pixels with y up;
/// <see cref="GetScreenRect"/> converts to window pixels with y down, the convention of
/// <c>Input.mousePosition</c>. Results are cached and recomputed after any change.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPositionV;
    private Vector2 sizeDeltaV = new(100f, 100f);

    /// <summary>Set while a ScrollRect uses this rectangle as its viewport: the subtree is clipped to it.</summary>
    [NotCopied] internal int viewportUsers;
    [NotCopied] private int cacheGeneration = -1;
    [NotCopied] private int cacheTransformVersion = -1;
    private Rect localRectCache;
    private Vector2 worldPivot;
    private Vector2 worldScale = Vector2.One;

    public Vector2 anchorMin { get => anchorMinV; set => Set(ref anchorMinV, value, nameof(anchorMin)); }
    public Vector2 anchorMax { get => anchorMaxV; set => Set(ref anchorMaxV, value, nameof(anchorMax)); }
    public Vector2 pivot { get => pivotV; set => Set(ref pivotV, value, nameof(pivot)); }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition { get => anchoredPositionV; set => Set(ref anchoredPositionV, value, nameof(anchoredPosition)); }

    /// <summary>Size minus the size of the anchor span: the full size when both anchors meet.</summary>
    public Vector2 sizeDelta { get => sizeDeltaV; set => Set(ref sizeDeltaV, value, nameof(sizeDelta)); }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionV - sizeDeltaV * pivotV;
        set
        {
            var d = value - offsetMin;
            sizeDelta = sizeDeltaV - d;
            anchoredPosition = anchoredPositionV + d * (Vector2.One - pivotV);
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionV + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var d = value - offsetMax;
            sizeDelta = sizeDeltaV + d;
            anchoredPosition = anchoredPositionV + d * pivotV;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin; canvas units, y up.</summary>
    public Rect rect { get { Refresh(); return localRectCache; } }

    /// <summary>Sets the size on one axis, keeping the anchors (sizeDelta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (!float.IsFinite(size)) { Log.Warn($"SetSizeWithCurrentAnchors: non-finite size on {name}"); return; }
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var sd = sizeDeltaV;
        float span = (Get(anchorMaxV, i) - Get(anchorMinV, i)) * Get(parentSize, i);
        sizeDelta = With(sd, i, size - span);
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> units from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        anchorMin = With(anchorMinV, axis, a);
        anchorMax = With(anchorMaxV, axis, a);
        sizeDelta = With(sizeDeltaV, axis, size);
        float p = Get(pivotV, axis);
        float pos = end ? -inset - size * (1f - p) : inset + size * p;
        anchoredPosition = With(anchoredPositionV, axis, pos);
    }

    /// <summary>
    /// Fills <paramref name="fourCorners"/> (length 4) with the world UI corners: bottom-left,
    /// top-left, top-right, bottom-right, in window pixels with y up.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) { Log.Warn($"GetWorldCorners on {name}: an array of 4 is needed"); return; }
        var w = WorldRect();
        fourCorners[0] = new Vector3(w.xMin, w.yMin, 0f);
        fourCorners[1] = new Vector3(w.xMin, w.yMax, 0f);
        fourCorners[2] = new Vector3(w.xMax, w.yMax, 0f);
        fourCorners[3] = new Vector3(w.xMax, w.yMin, 0f);
    }

    /// <summary>The corners in this rectangle's own space, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) { Log.Warn($"GetLocalCorners on {name}: an array of 4 is needed"); return; }
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The rectangle in window pixels, top-left origin, y down (what the painter and the pointer use).</summary>
    public Rect GetScreenRect()
    {
        var w = WorldRect();
        return new Rect(w.x, UiRoot.ScreenSize.Y - w.yMax, w.width, w.height);
    }

    /// <summary>World UI rectangle: window pixels, bottom-left origin, y up.</summary>
    internal Rect WorldRect()
    {
        Refresh();
        var a = worldPivot + worldScale * localRectCache.min;
        var b = worldPivot + worldScale * localRectCache.max;
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Pixels per canvas unit on each axis here (canvas scale factor times every localScale above).</summary>
    internal Vector2 WorldScale { get { Refresh(); return worldScale; } }

    internal Vector2 WorldToLocal(Vector2 world)
    {
        Refresh();
        return new Vector2(SafeDiv(world.X - worldPivot.X, worldScale.X), SafeDiv(world.Y - worldPivot.Y, worldScale.Y));
    }

    internal Vector2 LocalToWorld(Vector2 local)
    {
        Refresh();
        return worldPivot + worldScale * local;
    }

    private Rect ParentRect()
    {
        FindParentFrame(out var r, out _, out _);
        return r;
    }

    private void Refresh()
    {
        int tv = transform.Version;
        if (cacheGeneration == UiRoot.Generation && cacheTransformVersion == tv) return;
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            Canvas.RootFrame(canvas, pivotV, out localRectCache, out worldPivot, out worldScale);
        }
        else
        {
            FindParentFrame(out var pr, out var pPivot, out var pScale);
            var aMin = pr.min + pr.size * anchorMinV;
            var aMax = pr.min + pr.size * anchorMaxV;
            var size = aMax - aMin + sizeDeltaV;
            var pos = aMin + (aMax - aMin) * pivotV + anchoredPositionV;
            localRectCache = new Rect(-size * pivotV, size);
            worldPivot = pPivot + pScale * pos;
            var ls = transform.localScale;
            worldScale = pScale * new Vector2(ls.X, ls.Y);
        }
        cacheGeneration = UiRoot.Generation;
        cacheTransformVersion = tv;
    }

    /// <summary>The parent rectangle in its own space, and how that space maps to the world.</summary>
    private void FindParentFrame(out Rect rect, out Vector2 pivotWorld, out Vector2 scale)
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rect = rt.rect;
                pivotWorld = rt.worldPivot;
                scale = rt.worldScale;
                return;
            }
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isRootCanvas)
            {
                Canvas.RootFrame(c, new Vector2(0.5f, 0.5f), out rect, out pivotWorld, out scale);
                return;
            }
        }
        // not under a canvas: the whole window at one pixel per unit
        var s = UiRoot.ScreenSize;
        rect = new Rect(Vector2.Zero, s);
        pivotWorld = Vector2.Zero;
        scale = Vector2.One;
    }

    private void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!float.IsFinite(value.X + value.Y)) { Log.WarnOnce("rt-nan:" + what, $"RectTransform.{what}: non-finite value ignored on {name}"); return; }
        if (field == value) return;
        field = value;
        UiRoot.Invalidate();
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int i, float value) => i == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
