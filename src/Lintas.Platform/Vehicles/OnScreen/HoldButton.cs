using Lintas.Platform.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Platform.Vehicles.OnScreen;

using Input = Lintas.Platform.Input.Input;

/// <summary>
/// A control that is pressed for as long as a finger (or the mouse) that went down on it stays down, wherever it
/// moves: the arrow buttons and the pedals. Every finger counts on its own, so a pedal and an arrow can be held at
/// once, and a second finger on the same control keeps it pressed until both lift. The state goes to
/// <see cref="VehicleKit"/> at once on every change; holding <see cref="key"/> only lights the control up (the
/// vehicle reads the key itself). Disabling the control lets go of it.
/// </summary>
public class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public HoldTarget target;
    /// <summary>The keyboard key that does the same; shown on the control.</summary>
    public KeyCode key = KeyCode.None;
    /// <summary>The graphic tinted while pressed.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = new(1f, 1f, 1f, 0.85f);
    public Color pressedColor = new(1f, 0.8f, 0.3f, 1f);

    [NotCopied] private readonly List<int> fingers = new(2);
    [NotCopied] private bool lastShown;

    /// <summary>True while at least one pointer holds the control.</summary>
    public bool isPressed => fingers.Count > 0;

    /// <summary>Raised with the new state when the control becomes pressed or released.</summary>
    public event Action<bool>? PressedChanged;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (fingers.Contains(eventData.pointerId)) return;
        bool was = isPressed;
        fingers.Add(eventData.pointerId);
        if (!was) Changed();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!fingers.Remove(eventData.pointerId)) return;
        if (!isPressed) Changed();
    }

    protected internal override void OnDisable()
    {
        if (fingers.Count == 0) return;
        fingers.Clear();
        Changed();
    }

    protected internal override void Update()
    {
        bool shown = isPressed || (key != KeyCode.None && Input.GetKey(key));
        if (shown == lastShown) return;
        lastShown = shown;
        if (targetGraphic is not null) targetGraphic.color = shown ? pressedColor : normalColor;
    }

    private void Changed()
    {
        bool on = isPressed;
        switch (target)
        {
            case HoldTarget.SteerLeft: VehicleKit.TouchLeft = on; break;
            case HoldTarget.SteerRight: VehicleKit.TouchRight = on; break;
            case HoldTarget.Gas: VehicleKit.TouchGas = on ? 1f : 0f; break;
            case HoldTarget.Brake: VehicleKit.TouchBrake = on ? 1f : 0f; break;
        }
        try { PressedChanged?.Invoke(on); }
        catch (Exception e) { Log.Error($"HoldButton {name} listener failed: {e}"); }
    }
}
