using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Platform.Vehicles.OnScreen;

/// <summary>
/// The D/R gear control on a <see cref="Button"/>: a press toggles the drive direction of <see cref="vehicle"/>
/// (which calls the game's gear-icon hook for the player's vehicle). Its label shows "D" in green while driving
/// forward and "R" in red in reverse, following the vehicle whoever changed the direction.
/// </summary>
public class GearToggle : Behaviour
{
    public VehicleController? vehicle;
    public Text? label;
    public Color forwardColor = new(0.3f, 0.9f, 0.35f, 1f);
    public Color reverseColor = new(0.95f, 0.25f, 0.2f, 1f);

    [NotCopied] private int shown;

    protected internal override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null) Log.Warn($"GearToggle on {name} has no Button to press it");
        else button.onClick.AddListener(Toggle);
    }

    /// <summary>Switches D and R; without a vehicle it logs a line and does nothing.</summary>
    public void Toggle()
    {
        if (vehicle is null || vehicle.isDestroyed) { Log.Warn($"GearToggle {name}: no vehicle to shift"); return; }
        vehicle.ToggleDirection();
        Show();
    }

    protected internal override void Update() => Show();

    private void Show()
    {
        int dir = vehicle is null || vehicle.isDestroyed ? 1 : vehicle.direction;
        if (dir == shown || label is null) return;
        shown = dir;
        label.text = dir < 0 ? "R" : "D";
        label.color = dir < 0 ? reverseColor : forwardColor;
    }
}
