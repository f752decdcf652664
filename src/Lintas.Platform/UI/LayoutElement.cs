/*
 * Holds size overrides and an opt-out flag that LayoutUtility reads; changing one of them
 * invalidates the UI so that layout picks it up.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>Overrides the sizes a layout group reads for this object (negative = not set), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool ignore;
    private float minW = -1f, minH = -1f, prefW = -1f, prefH = -1f, flexW = -1f, flexH = -1f;

    public bool ignoreLayout { get => ignore; set { ignore = value; UiRoot.Invalidate(); } }
    public float minWidth { get => minW; set => Set(ref minW, value); }
    public float minHeight { get => minH; set => Set(ref minH, value); }
    public float preferredWidth { get => prefW; set => Set(ref prefW, value); }
    public float preferredHeight { get => prefH; set => Set(ref prefH, value); }
    public float flexibleWidth { get => flexW; set => Set(ref flexW, value); }
    public float flexibleHeight { get => flexH; set => Set(ref flexH, value); }
    /// <summary>
    /// The default of 1 outranks a LayoutGroup's 0 on the same object, so a size set here wins.
    /// </summary>
    public int layoutPriority { get; set; } = 1;

    private static void Set(ref float field, float value)
    {
        // NaN and infinity become "not set". NaN would also defeat the equality test below, as it
        // never equals itself.
        if (!float.IsFinite(value)) value = -1f;
        if (field == value) return;
        field = value;
        UiRoot.Invalidate();
    }
}
