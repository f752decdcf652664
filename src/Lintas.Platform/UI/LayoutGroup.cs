using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Places the active children of its object (those with a RectTransform and not ignoring layout).
/// Runs before hit testing and drawing each frame, parents before children; children are anchored to
/// the top-left of this rectangle.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private RectOffset pad = new();
    private TextAnchor align = TextAnchor.UpperLeft;

    public RectOffset padding { get => pad; set { pad = value ?? new RectOffset(); UiRoot.Invalidate(); } }
    public TextAnchor childAlignment { get => align; set { align = value; UiRoot.Invalidate(); } }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Sets the children's rectangles from this object's current size.</summary>
    internal abstract void Arrange();

    internal abstract void CalcSizes(int axis, out float min, out float preferred, out float flexible);

    public float minWidth { get { CalcSizes(0, out var m, out _, out _); return m; } }
    public float preferredWidth { get { CalcSizes(0, out _, out var p, out _); return p; } }
    public float flexibleWidth { get { CalcSizes(0, out _, out _, out var f); return f; } }
    public float minHeight { get { CalcSizes(1, out var m, out _, out _); return m; } }
    public float preferredHeight { get { CalcSizes(1, out _, out var p, out _); return p; } }
    public float flexibleHeight { get { CalcSizes(1, out _, out _, out var f); return f; } }
    public int layoutPriority => 0;

    /// <summary>Places a child: <paramref name="pos"/> is the distance of its top-left corner from this rectangle's top-left (x right, y down).</summary>
    internal static void Place(RectTransform child, Vector2 pos, Vector2 size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(pos.X + size.X * p.X, -(pos.Y + size.Y * (1f - p.Y)));
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal override void EngineActivate() => UiRoot.Invalidate();
    internal override void EngineDeactivate() => UiRoot.Invalidate();
}
