using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Platform.Vehicles.OnScreen;

/// <summary>
/// The engine button on a <see cref="Button"/>: a press calls <see cref="VehicleController.EngineButton"/> (which
/// the game's refilling hook may refuse). Its icon is green while the engine runs, amber while it cranks and grey
/// when it is off.
/// </summary>
public class EngineButtonWidget : Behaviour
{
    public VehicleController? vehicle;
    public Graphic? indicator;
    public Color runningColor = new(0.3f, 0.9f, 0.35f, 1f);
    public Color startingColor = new(1f, 0.75f, 0.2f, 1f);
    public Color offColor = new(0.55f, 0.55f, 0.58f, 1f);

    [NotCopied] private int shown = -1;

    protected internal override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null) Log.Warn($"EngineButtonWidget on {name} has no Button to press it");
        else button.onClick.AddListener(Press);
    }

    /// <summary>Starts a stopped engine or stops a running one; without a vehicle it logs a line and does nothing.</summary>
    public void Press()
    {
        if (vehicle is null || vehicle.isDestroyed) { Log.Warn($"EngineButtonWidget {name}: no vehicle"); return; }
        vehicle.EngineButton();
    }

    protected internal override void Update()
    {
        if (indicator is null || vehicle is null || vehicle.isDestroyed) return;
        int state = vehicle.engineStarting ? 1 : vehicle.engineRunning ? 2 : 0;
        if (state == shown) return;
        shown = state;
        indicator.color = state == 2 ? runningColor : state == 1 ? startingColor : offColor;
    }
}
