/*
 * Keeps a value in 0..1 and shows it by anchoring a handle within its parent, the track. Presses
 * and drags reach Follow, which turns the pointer position into a value; this and the public
 * setters end in Set, which clamps, snaps to steps, redraws and, unless told to be silent, raises
 * onValueChanged. The handle takes up the fraction size of the track, so the value spans only the
 * remaining 1 - size, both when drawing and when dragging.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;

namespace Lintas.Platform.UI;

/// <summary>
/// A handle of <see cref="size"/> (fraction of the track) at <see cref="value"/> (0..1) along its
/// track (the handle's parent rectangle). Dragging moves it, keeping the grip point under the
/// pointer; pressing the track beside the handle jumps there. Drives a <see cref="ScrollRect"/>.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float valueV, sizeV = 0.2f;
    private int steps;
    private Direction dir;
    private RectTransform? handle;
    /// <summary>
    /// Distance along the axis from the handle's centre to the pressed point, in track units; set
    /// on press and subtracted by Follow during the drag.
    /// </summary>
    [NotCopied] private float grip;

    public SceneEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }
    public float size { get => sizeV; set { sizeV = float.IsFinite(value) ? Mathf.Clamp01(value) : sizeV; UpdateVisuals(); } }

    /// <summary>Number of distinct positions (0 or 1 for continuous).</summary>
    public int numberOfSteps { get => steps; set { steps = Math.Max(0, value); Set(valueV, false); } }

    public float value { get => valueV; set => Set(value, true); }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) { Log.Warn($"Scrollbar.value: non-finite value ignored on {name}"); return; }
        float v = Mathf.Clamp01(input);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.3 becomes 0.25. One step counts as
        // continuous, which also avoids dividing by zero.
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        // Compared after snapping, so dragging within one step raises no event.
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
        if (handle is null || handle.isDestroyed) return;
        // Value 0.5 with size 0.2 spans 0.4 to 0.6; value 0 in a reversed direction starts at 0.8.
        float start = valueV * (1f - sizeV);
        if (Reversed) start = 1f - sizeV - start;
        int axis = Axis;
        var aMin = handle.anchorMin; var aMax = handle.anchorMax;
        handle.anchorMin = axis == 0 ? new Vector2(start, aMin.Y) : new Vector2(aMin.X, start);
        handle.anchorMax = axis == 0 ? new Vector2(start + sizeV, aMax.Y) : new Vector2(aMax.X, start + sizeV);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable() || handle is null) return;
        var world = UiRoot.ScreenToWorld(eventData.position);
        var hr = handle.WorldRect();
        int axis = Axis;
        // a press on the handle keeps its grip point; a press on the track centres the handle there
        grip = hr.Contains(world) ? (axis == 0 ? world.X - hr.center.X : world.Y - hr.center.Y) / Scale(axis) : 0f;
        // Runs after grip is set, so pressing the handle does not make it jump.
        Follow(eventData);
    }

    /// <summary>
    /// Without a threshold the handle follows the pointer from its first movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) Follow(eventData);
    }

    private float Scale(int axis)
    {
        var track = Track();
        var s = track?.WorldScale ?? Vector2.One;
        float k = axis == 0 ? s.X : s.Y;
        return MathF.Abs(k) > 1e-6f ? k : 1f;
    }

    private RectTransform? Track() => handle?.transform.parent?.gameObject.GetComponent<RectTransform>();

    private void Follow(PointerEventData e)
    {
        var track = Track();
        if (track is null) return;
        var local = track.WorldToLocal(UiRoot.ScreenToWorld(e.position));
        var r = track.rect;
        int axis = Axis;
        float length = axis == 0 ? r.width : r.height;
        float handleLength = length * sizeV;
        float travel = length - handleLength;
        // A handle that fills the track has nowhere to go, so the value stays as it is.
        if (!(travel > 0f)) return;
        float centre = (axis == 0 ? local.X - r.xMin : local.Y - r.yMin) - grip;
        // On a track of 100 with size 0.2, the handle is 20 and travel 80; a centre at 50 gives
        // (50 - 10) / 80 = 0.5.
        float t = Mathf.Clamp01((centre - handleLength * 0.5f) / travel);
        value = Reversed ? 1f - t : t;
    }
}
