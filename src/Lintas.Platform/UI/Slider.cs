/*
 * Keeps a number within a range and shows it by anchoring a fill and a handle along one axis. A
 * press or drag goes to Follow, which turns the pointer position into a fraction of the track;
 * normalizedValue maps that onto the range, and Set clamps, rounds, stores, redraws and notifies.
 * Changes to the range or to rounding pass the current value through Set again, silently.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;

namespace Lintas.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (rounded with
/// <see cref="wholeNumbers"/>) set by pressing or dragging along the track. The track is the parent
/// rectangle of the handle (or of the fill, or the slider itself); <see cref="fillRect"/> and
/// <see cref="handleRect"/> are re-anchored to show the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>
    /// min may be larger than max; Set orders the two before clamping.
    /// </summary>
    private float min, max = 1f, valueV;
    private bool whole;
    private Direction dir;
    private RectTransform? fill, handle;

    public SceneEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Set returns early when the value still fits, yet its fraction may have changed, hence the
    /// second redraw: with min 0, value 5 goes from 0.5 to 0.25 when max rises from 10 to 20.
    /// </summary>
    public float minValue { get => min; set { if (!float.IsFinite(value)) return; min = value; Set(valueV, false); UpdateVisuals(); } }
    public float maxValue { get => max; set { if (!float.IsFinite(value)) return; max = value; Set(valueV, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(valueV, false); UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }

    public float value { get => valueV; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 at min).</summary>
    public float normalizedValue
    {
        // A range of almost no width reports 0 instead of dividing by it.
        get => MathF.Abs(max - min) < 1e-12f ? 0f : Mathf.InverseLerp(min, max, valueV);
        // Goes through the value setter, so listeners are notified.
        set => this.value = float.Lerp(min, max, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) { Log.Warn($"Slider.value: non-finite value ignored on {name}"); return; }
        // Math.Clamp throws when its lower bound exceeds the upper one.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = Math.Clamp(input, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == valueV) return;
        valueV = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => dir is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => dir is Direction.RightToLeft or Direction.TopToBottom;

    internal override void EngineActivate() { base.EngineActivate(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fill is not null && !fill.isDestroyed)
        {
            var aMin = fill.anchorMin; var aMax = fill.anchorMax;
            // The fill grows from the end where the direction starts: reversed at 0.25, it covers
            // 0.75 to 1.
            if (Reversed) { aMin = With(aMin, axis, 1f - t); aMax = With(aMax, axis, 1f); }
            else { aMin = With(aMin, axis, 0f); aMax = With(aMax, axis, t); }
            fill.anchorMin = aMin; fill.anchorMax = aMax;
        }
        if (handle is not null && !handle.isDestroyed)
        {
            float p = Reversed ? 1f - t : t;
            // Both anchors share one point along the axis, so the value moves the handle without
            // stretching it.
            handle.anchorMin = With(handle.anchorMin, axis, p);
            handle.anchorMax = With(handle.anchorMax, axis, p);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) Follow(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) Follow(eventData);
    }

    private void Follow(PointerEventData e)
    {
        // The handle's parent wins over the fill's. If the chosen parent has no RectTransform, the
        // slider's own rectangle is used.
        var track = (handle?.transform.parent ?? fill?.transform.parent)?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
        var local = track.WorldToLocal(UiRoot.ScreenToWorld(e.position));
        var r = track.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (!(size > 0f)) return;
        // On a track 200 long, a pointer 50 from its start gives 0.25, or 0.75 when reversed; over
        // a range of 0 to 10 these are 2.5 and 7.5.
        float t = Mathf.Clamp01(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>
    /// Replaces one component and keeps the other, so anchors across the axis stay as laid out.
    /// </summary>
    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);
}
