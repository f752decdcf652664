using Lintas.Platform.Core;
using Lintas.Platform.UI;

namespace Lintas.Platform.Vehicles.OnScreen;

/// <summary>
/// The on-screen steering wheel: a finger (or the mouse) that goes down on it turns it by dragging around its
/// centre, up to ±<see cref="maxAngle"/> degrees (clockwise is right); let go and it springs back to the centre.
/// Each frame (Update) it writes <see cref="value"/> (−1..1) to <see cref="VehicleKit.TouchWheel"/> and moves its
/// <see cref="marker"/> round the rim and its <see cref="arc"/> fill so the turn shows without rotating sprites.
/// Only the finger that grabbed it steers; others are ignored until it lets go.
/// </summary>
public class SteeringWheelWidget : Behaviour, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public float maxAngle = 270f;
    /// <summary>How fast the released wheel returns, degrees per second.</summary>
    public float returnSpeed = 720f;
    /// <summary>A knob placed on the rim at the wheel's angle (the top when straight).</summary>
    public RectTransform? marker;
    /// <summary>A radial fill from the top showing how far the wheel is turned.</summary>
    public Image? arc;
    /// <summary>Distance of the marker from the centre as a share of half the wheel's size.</summary>
    public float markerRadius = 0.78f;

    [NotCopied] private int finger = -1;
    [NotCopied] private float lastPointerAngle;

    /// <summary>Turn of the wheel in degrees, negative to the left.</summary>
    public float angle { get; private set; }
    /// <summary>Turn as a share of full lock, −1..1.</summary>
    public float value => maxAngle > 0f ? Math.Clamp(angle / maxAngle, -1f, 1f) : 0f;
    public bool isHeld => finger >= 0;

    private RectTransform Rect => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (finger >= 0) return;
        finger = eventData.pointerId;
        lastPointerAngle = PointerAngle(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != finger) return;
        float a = PointerAngle(eventData.position);
        if (float.IsNaN(a)) return;
        if (float.IsNaN(lastPointerAngle)) { lastPointerAngle = a; return; }
        angle = Math.Clamp(angle + Mathf.DeltaAngle(lastPointerAngle, a), -maxAngle, maxAngle);
        lastPointerAngle = a;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == finger) finger = -1;
    }

    public void OnEndDrag(PointerEventData eventData) => OnPointerUp(eventData);

    protected internal override void OnDisable()
    {
        finger = -1;
        angle = 0f;
        VehicleKit.TouchWheel = 0f;
        Show();
    }

    protected internal override void Update()
    {
        if (finger < 0 && angle != 0f) angle = Mathf.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        VehicleKit.TouchWheel = value;
        Show();
    }

    /// <summary>Clockwise angle of a window pixel (y down) round the wheel's centre, from straight up; NaN at the centre.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var v = screen - Rect.GetScreenRect().center;
        if (v.LengthSquared() < 4f) return float.NaN;
        return MathF.Atan2(v.X, -v.Y) * Mathf.Rad2Deg;
    }

    private void Show()
    {
        if (marker is not null)
        {
            var size = Rect.rect.size;
            float r = MathF.Min(size.X, size.Y) * 0.5f * markerRadius;
            float rad = angle * Mathf.Deg2Rad;
            // canvas units are y up
            marker.anchoredPosition = new Vector2(MathF.Sin(rad) * r, MathF.Cos(rad) * r);
        }
        if (arc is not null)
        {
            arc.fillClockwise = angle >= 0f;
            arc.fillAmount = MathF.Abs(angle) / 360f;
        }
    }
}
