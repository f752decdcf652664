using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>Sizes its own rectangle to its min or preferred size (a scroll view's content to its list, a label to its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode h, v;

    public FitMode horizontalFit { get => h; set { h = value; UiRoot.Invalidate(); } }
    public FitMode verticalFit { get => v; set { v = value; UiRoot.Invalidate(); } }

    internal void Apply()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        Fit(rt, 0, h);
        Fit(rt, 1, v);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
