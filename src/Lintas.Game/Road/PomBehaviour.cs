using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Platform.Events;
using Lintas.Platform.Physics;

namespace Lintas.Game.Road;

/// <summary>
/// One pump lane of a fuel station. Inside it the engine button, pressed while the engine is not starting,
/// opens the purchase panel; a bus that stops with the lane axis on its right-hand side gets the hint.
/// </summary>
public sealed class PomBehaviour : TriggerCheckSpeed
{
    /// <summary>Raised when the engine is switched off here and the purchase panel opens.</summary>
    public SceneEvent OnEngineOff = new();
    /// <summary>The lane axis in world space (the zone's local -Y), taken when the zone is enabled.</summary>
    public Vector3 forward;

    private Action? engineOff;

    protected override void Awake() => engineOff = EngineOff;

    protected override void OnEnable() => forward = transform.TransformDirection(new Vector3(0f, -1f, 0f));

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.CompareTag(PlayerTag)) return;
        var button = Button;
        if (button is null) return;
        // one listener per visit, however often the bus's colliders report the entry
        button.onClick.RemoveListener(engineOff!);
        button.onClick.AddListener(engineOff!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!other.CompareTag(PlayerTag)) return;
        Button?.onClick.RemoveAllListeners();
        SPBUManager.ShowWarning(false);
    }

    public override void SpeedBelowThreshold()
    {
        var v = BusElementAssistant.Vehicle;
        if (!v) return;
        var f = v!.transform.TransformDirection(new Vector3(0f, 0f, 1f));
        float c = f.Z * forward.X - f.X * forward.Z;
        if (c <= 0f) return;
        SPBUManager.ShowWarning(true);
        base.SpeedBelowThreshold();
    }

    private void EngineOff()
    {
        var v = BusElementAssistant.Vehicle;
        if (v && v!.engineStarting) return;
        OnEngineOff.Invoke();
        SPBUManager.ShowAmount();
        SPBUManager.ShowWarning(false);
    }

    private static Lintas.Platform.UI.Button? Button
    {
        get
        {
            var m = SPBUManager._Instance;
            return m ? m!.engineBtn : null;
        }
    }
}
