using Lintas.Game.Core;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// A terminal: a slow zone where opening the door ends the trip. The terminal where the running trip began
/// refuses until the bus has shown <see cref="MinDistanceSameTerminal"/> units of distance, and the bus must
/// stand with the terminal's reference direction (its local +X) on its right-hand side. The "stop here"
/// marker follows the same rule: hidden exactly while this terminal would refuse the stop.
/// </summary>
public sealed class TerminalBehaviour : TriggerCheckSpeed
{
    public const float MinDistanceSameTerminal = 100f;

    /// <summary>Where passengers who leave the bus here walk to and disappear.</summary>
    public PassengerWaypoint? rendevouzPoint;
    /// <summary>The terminal's town, in the spawn points' vocabulary.</summary>
    public string map = "";
    /// <summary>Marker telling the player to stop here; hidden at the terminal where the running trip began.</summary>
    public GameObject? instruction;
    public Vector3 forward;
    public Quaternion forwardQ;

    private Action? endTrip;

    protected override void Awake() => endTrip = EndTripHere;

    protected override void OnEnable()
    {
        forward = transform.right;
        forwardQ = forward.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(forward) : Quaternion.Identity;
        ShowInstruction();
    }

    // The start location is stored by the spawn point after this terminal may have woken, and the trip's
    // distance grows: the marker is brought in line each frame (a store read only early in a trip).
    protected override void Update() => ShowInstruction();

    private void ShowInstruction()
    {
        if (!instruction) return;
        bool show = !RefusesStop;
        if (instruction!.activeSelf != show) instruction.SetActive(show);
    }

    /// <summary>True while this is the trip's start terminal and the bus has shown less than 100 units.</summary>
    public bool RefusesStop => BusElementAssistant.TotalDistance < MinDistanceSameTerminal && map == SaveManager.Start_Location;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.CompareTag(PlayerTag)) return;
        GameManager.terminal = rendevouzPoint;
        OnBusStop.RemoveAllListeners();
        OnBusStop.AddListener(endTrip!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!other.CompareTag(PlayerTag)) return;
        BusElementAssistant.ToggleDoorButton(false);
    }

    public override void SpeedBelowThreshold()
    {
        if (RefusesStop)
        {
            Log.Info("drop di terminal yang sama dibawah 100");
            return;
        }
        var vehicle = BusElementAssistant.Vehicle;
        if (!vehicle || !IsRightSide(vehicle!.transform.forward, forward))
        {
            Log.Info("wrong side");
            return;
        }
        BusElementAssistant.ToggleDoorButton(true);
        BusElementAssistant.OnDoorOpen = OnBusStop;
    }

    private void EndTripHere()
    {
        GameManager.EndTrip();
        SaveManager.Start_Location = map;
    }
}
