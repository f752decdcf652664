/*
 * Moves a content rectangle within a clipping view and keeps up to two scrollbars in step with it.
 * Drag and wheel events, bar callbacks and the normalised setters each work out a new anchored
 * position and hand it to SetContent, which alone writes it and raises onValueChanged. Offset
 * measures in world space how far the content is out of bounds and returns the correction in
 * parent units. LateUpdate samples velocity during a drag, runs the spring or the glide otherwise,
 * then updates the bars. Activation takes a clip count and bar listeners, which deactivation gives
 * back.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;

namespace Lintas.Platform.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (this object when unset), which clips
/// it. Dragging moves the content 1:1 with the pointer; the mouse wheel scrolls; after a drag the
/// content glides on (inertia) and, with <see cref="MovementType.Elastic"/>, springs back inside the
/// viewport, or with <see cref="MovementType.Clamped"/> never leaves it. Normalised positions: 0 is
/// left / bottom, 1 right / top. Motion runs in LateUpdate.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>Canvas units scrolled per wheel notch at a sensitivity of 1.</summary>
    public const float UnitsPerNotch = 40f;

    private RectTransform? viewportV;
    private Scrollbar? hBar, vBar;
    /// <summary>
    /// The rectangle whose viewportUsers count this object raised. It is kept apart from viewportV
    /// so that ReleaseClip lowers the same one even after viewport has been reassigned.
    /// </summary>
    [NotCopied] private RectTransform? clipping;
    [NotCopied] private bool dragging;
    /// <summary>
    /// The first two are fixed for a whole drag; prevPosition is the content's position in the last
    /// frame, used to measure its speed.
    /// </summary>
    [NotCopied] private Vector2 dragStartWorld, contentStart, prevPosition;
    /// <summary>
    /// SmoothDamp's state, carried from frame to frame; velocity is held at zero while the spring
    /// runs.
    /// </summary>
    [NotCopied] private Vector2 springVelocity;
    [NotCopied] private bool syncingBars;
    /// <summary>
    /// Created at the first hook and reused; while null, Unhook does nothing.
    /// </summary>
    private Action<float>? onHBar, onVBar;

    public RectTransform? content { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds for the spring back, floored at 0.001 where it is used; smaller is
    /// stiffer.
    /// </summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second of gliding: at 0.135, 1000 units per second
    /// drop to 135.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public Vector2 velocity { get; set; }
    public SceneEvent<Vector2> onValueChanged { get; set; } = new();

    public RectTransform? viewport
    {
        get => viewportV;
        // While active, the clip count moves from the old rectangle to the new one; while
        // inactive, the value is only stored and EngineActivate takes the clip.
        set { viewportV = value; if (isActiveAndEnabled) { ReleaseClip(); TakeClip(); } }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => hBar;
        // The old bar is unhooked before the field changes, so a replaced bar no longer drives the
        // content.
        set { Unhook(hBar, onHBar); hBar = value; if (isActiveAndEnabled) Hook(hBar, onHBar ??= SetHorizontalFromBar); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => vBar;
        set { Unhook(vBar, onVBar); vBar = value; if (isActiveAndEnabled) Hook(vBar, onVBar ??= SetVerticalFromBar); }
    }

    /// <summary>
    /// Reading this can add a RectTransform to the object when it has none and no viewport is set.
    /// </summary>
    private RectTransform View => viewportV ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so a change to both raises onValueChanged twice,
        // first with the old vertical position.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    public void StopMovement() { velocity = Vector2.Zero; springVelocity = Vector2.Zero; }

    internal override void EngineActivate()
    {
        TakeClip();
        Hook(hBar, onHBar ??= SetHorizontalFromBar);
        Hook(vBar, onVBar ??= SetVerticalFromBar);
    }

    internal override void EngineDeactivate()
    {
        ReleaseClip();
        Unhook(hBar, onHBar);
        Unhook(vBar, onVBar);
        dragging = false;
        StopMovement();
    }

    private void TakeClip()
    {
        clipping = View;
        clipping.viewportUsers++;
        UiRoot.Invalidate();
    }

    private void ReleaseClip()
    {
        if (clipping is not null && clipping.viewportUsers > 0) clipping.viewportUsers--;
        clipping = null;
        UiRoot.Invalidate();
    }

    private static void Hook(Scrollbar? bar, Action<float> listener) => bar?.onValueChanged.AddListener(listener);
    private static void Unhook(Scrollbar? bar, Action<float>? listener) { if (bar is not null && listener is not null) bar.onValueChanged.RemoveListener(listener); }

    private void SetHorizontalFromBar(float v) { if (!syncingBars) SetNormalized(0, v); }
    private void SetVerticalFromBar(float v) { if (!syncingBars) SetNormalized(1, v); }

    /// <summary>
    /// Stops a glide when a drag may follow. springVelocity is left alone, so an elastic return
    /// runs on until OnBeginDrag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || eventData.button != PointerEventData.InputButton.Left) return;
        dragging = true;
        dragStartWorld = UiRoot.ScreenToWorld(eventData.position);
        contentStart = content.anchoredPosition;
        // Without this the first velocity sample would include the distance from a stale position.
        prevPosition = contentStart;
        StopMovement();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null) return;
        // Measured from the start of the drag, not the last event, so errors do not add up.
        // Dividing by the parent's scale gives anchored units: 200 world units under a scale of 2
        // move the content by 100.
        var delta = (UiRoot.ScreenToWorld(eventData.position) - dragStartWorld) / ParentScale();
        var pos = contentStart + Mask(delta);
        var offset = Offset(pos - content.anchoredPosition);
        // Puts the content exactly at the edge, which is final for Clamped. Elastic then gives
        // back part of the excess: 100 units too far right gives an offset of -100, and
        // subtracting the negative Rubber result leaves the content slightly right of the edge.
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = View.rect.size;
            if (offset.X != 0f) pos.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0f) pos.Y -= Rubber(offset.Y, view.Y);
        }
        SetContent(pos);
    }

    /// <summary>
    /// Velocity is kept, and LateUpdate glides on from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = eventData.scrollDelta;
        // one wheel drives the only scrolling axis; wheel up shows what is above
        if (vertical && !horizontal) d = new Vector2(0f, d.Y != 0f ? d.Y : d.X);
        else if (horizontal && !vertical) d = new Vector2(d.X != 0f ? d.X : d.Y, 0f);
        // Y is negated because lowering the content reveals what is above it.
        var pos = content.anchoredPosition + Mask(new Vector2(d.X, -d.Y) * UnitsPerNotch * scrollSensitivity);
        // Applies to Elastic too, so the wheel does not stretch the content past the edge.
        if (movementType != MovementType.Unrestricted) pos += Offset(pos - content.anchoredPosition);
        StopMovement();
        SetContent(pos);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (dragging)
        {
            // Blends towards this frame's speed so that one uneven frame does not decide the
            // glide. Moving 10 units in 0.02 s is 500 per second; with a weight of 0.2, a velocity
            // of 0 becomes 100.
            if (dt > 0f && inertia) velocity = Vector2.Lerp(velocity, (pos - prevPosition) / dt, Mathf.Clamp01(dt * 10f));
            prevPosition = pos;
            SyncBars();
            return;
        }
        var offset = Offset(Vector2.Zero);
        bool moved = false;
        // Tested before the glide, so an Elastic glide that has crossed the edge passes to the
        // spring on the next frame.
        if (movementType == MovementType.Elastic && offset != Vector2.Zero)
        {
            var target = pos + offset;
            float sx = springVelocity.X, sy = springVelocity.Y;
            float smooth = MathF.Max(0.001f, elasticity);
            pos.X = Mathf.SmoothDamp(pos.X, target.X, ref sx, smooth, float.PositiveInfinity, dt);
            pos.Y = Mathf.SmoothDamp(pos.Y, target.Y, ref sy, smooth, float.PositiveInfinity, dt);
            springVelocity = new Vector2(sx, sy);
            // Otherwise the old glide would resume once the content is back inside.
            velocity = Vector2.Zero;
            moved = true;
        }
        else if (inertia && velocity.LengthSquared() > 1f)
        {
            // Raising the rate to the power dt makes the slowdown independent of frame rate.
            velocity *= MathF.Pow(decelerationRate, dt);
            pos += Mask(velocity) * dt;
            if (movementType == MovementType.Clamped) pos += Offset(pos - content.anchoredPosition);
            moved = true;
        }
        else velocity = Vector2.Zero;
        if (moved) SetContent(pos);
        // Runs even when nothing moved, so the bars also follow changes in content or view size.
        SyncBars();
    }

    private void SetContent(Vector2 pos)
    {
        if (content is null || content.anchoredPosition == pos) return;
        content.anchoredPosition = pos;
        // Invoked after the write, because normalizedPosition is computed from the content's
        // current rectangle.
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    private Vector2 ParentScale()
    {
        var p = content?.transform.parent?.gameObject.GetComponent<RectTransform>();
        var s = p?.WorldScale ?? Vector2.One;
        // A scale near zero is replaced by 1, as callers divide by it; the sign is kept.
        return new Vector2(MathF.Abs(s.X) > 1e-6f ? s.X : 1f, MathF.Abs(s.Y) > 1e-6f ? s.Y : 1f);
    }

    /// <summary>How far (content parent units) the content must move to sit inside the viewport, after moving it by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (content is null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var scale = ParentScale();
        var c = content.WorldRect();
        var v = View.WorldRect();
        float ox = 0f, oy = 0f;
        if (horizontal)
        {
            // Edges as they would be after the move. With a view of 0..100 and content of 0..300,
            // a delta of 20 gives min 20 and a correction of -20; a delta of -250 gives max 50 and
            // a correction of 50.
            float min = c.xMin + delta.X * scale.X, max = c.xMax + delta.X * scale.X;
            if (c.width <= v.width) ox = v.xMin - min; // short content rests at the left
            else if (min > v.xMin) ox = v.xMin - min;
            else if (max < v.xMax) ox = v.xMax - max;
        }
        if (vertical)
        {
            float min = c.yMin + delta.Y * scale.Y, max = c.yMax + delta.Y * scale.Y;
            if (c.height <= v.height) oy = v.yMax - max; // short content rests at the top
            else if (max < v.yMax) oy = v.yMax - max;
            else if (min > v.yMin) oy = v.yMin - min;
        }
        return new Vector2(ox / scale.X, oy / scale.Y);
    }

    /// <summary>How far past the edge the content shows when dragged <paramref name="overStretching"/> units too far: less and less the further it goes.</summary>
    private static float Rubber(float overStretching, float viewSize)
    {
        // Written as a negation so that NaN is caught as well.
        if (!(viewSize > 0f)) return 0f;
        // Approaches viewSize as the pull grows: in a view of 200, a pull of 100 shows about 43.
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0f;
        var c = content.WorldRect();
        var v = View.WorldRect();
        float cs = axis == 0 ? c.width : c.height, vs = axis == 0 ? v.width : v.height;
        float cmin = axis == 0 ? c.xMin : c.yMin, vmin = axis == 0 ? v.xMin : v.yMin;
        // Content that fits has no scroll range, so the answer is only 1 or 0, by which side of
        // the view's lower edge it starts.
        if (cs <= vs) return cmin < vmin ? 1f : 0f;
        // View 0..100 with content -50..250 gives 50 / 200 = 0.25. Overstretched content gives
        // results outside 0..1.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !float.IsFinite(value)) return;
        var c = content.WorldRect();
        var v = View.WorldRect();
        float cs = axis == 0 ? c.width : c.height, vs = axis == 0 ? v.width : v.height;
        float cmin = axis == 0 ? c.xMin : c.yMin, vmin = axis == 0 ? v.xMin : v.yMin;
        // The inverse of GetNormalized. The value is not clamped, so one outside 0..1 places the
        // content past the edge.
        float targetMin = vmin - value * MathF.Max(0f, cs - vs);
        float d = (targetMin - cmin) / (axis == 0 ? ParentScale().X : ParentScale().Y);
        // Returning before StopMovement means that setting the position already shown neither
        // raises the event nor halts a glide.
        if (MathF.Abs(d) < 1e-4f) return;
        var pos = content.anchoredPosition;
        SetContent(axis == 0 ? new Vector2(pos.X + d, pos.Y) : new Vector2(pos.X, pos.Y + d));
        StopMovement();
    }

    private void SyncBars()
    {
        if (content is null) return;
        // Makes the bar listeners ignore changes raised during the update, which would otherwise
        // move the content again.
        syncingBars = true;
        try
        {
            var c = content.WorldRect();
            var v = View.WorldRect();
            if (hBar is not null && !hBar.isDestroyed)
            {
                // The handle shows the visible fraction: a view of 100 over content of 400 gives
                // 0.25.
                hBar.size = c.width > 0f ? Mathf.Clamp01(v.width / c.width) : 1f;
                hBar.SetValueWithoutNotify(GetNormalized(0));
            }
            if (vBar is not null && !vBar.isDestroyed)
            {
                vBar.size = c.height > 0f ? Mathf.Clamp01(v.height / c.height) : 1f;
                vBar.SetValueWithoutNotify(GetNormalized(1));
            }
        }
        finally { syncingBars = false; }
    }
}
