using Lintas.Game.Core;
using Lintas.Platform.Events;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// Base of the stop zones (terminal, bus stop, fuel pump, roadside offer): while the player's bus is inside
/// the trigger volume it is checked every <see cref="checkIteration"/> seconds until its gear index is no
/// higher than <see cref="speedThreshold"/>; then the zone reacts once (<see cref="SpeedBelowThreshold"/>)
/// and only a new entry checks again.
/// </summary>
public class TriggerCheckSpeed : MonoBehaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Raised by the base reaction once the bus is slow enough; derived zones hang their own listeners on it.</summary>
    public SceneEvent OnBusStop = new();
    /// <summary>Raised on each check that finds the bus still too fast inside the zone.</summary>
    public SceneEvent OnBusDrive = new();
    /// <summary>Highest gear index that counts as slow.</summary>
    public float speedThreshold;
    /// <summary>Seconds between checks while the bus is too fast.</summary>
    public float checkIteration = 0.5f;
    public bool isInside;

    /// <summary>The zone the player's bus entered last and has not left yet (none outside every zone).</summary>
    public static TriggerCheckSpeed? PlayerInside;

    static TriggerCheckSpeed() => EngineLoop.StaticsReset += () => PlayerInside = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isInside = true;
        PlayerInside = this;
        // a re-entry restarts the polling rather than running a second chain beside the old one
        CancelInvoke(nameof(CheckBusSpeed));
        CheckBusSpeed();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        isInside = false;
        if (ReferenceEquals(PlayerInside, this)) PlayerInside = null;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(PlayerInside, this)) PlayerInside = null;
    }

    /// <summary>One check of the bus's gear index; schedules the next one while the bus is inside and too fast.</summary>
    public void CheckBusSpeed()
    {
        var vehicle = BusElementAssistant.Vehicle;
        if (!vehicle)
        {
            Log.WarnOnce("zone-no-bus", $"{GetType().Name} {name}: no player bus to check");
            return;
        }
        int gear = vehicle!.currentGear;
        if (speedThreshold < gear)
        {
            if (!isInside) return;
            Invoke(nameof(CheckBusSpeed), MathF.Max(0f, checkIteration));
            OnBusDrive.Invoke();
            return;
        }
        SpeedBelowThreshold();
    }

    /// <summary>The zone's reaction once the bus is slow inside it; the base raises <see cref="OnBusStop"/>.</summary>
    public virtual void SpeedBelowThreshold() => OnBusStop.Invoke();

    /// <summary>
    /// True when <paramref name="reference"/> points to the right-hand side of a bus heading along
    /// <paramref name="busForward"/> (the Y component of busForward × reference is above 0).
    /// </summary>
    public static bool IsRightSide(Vector3 busForward, Vector3 reference) => Vector3.Cross(busForward, reference).Y > 0f;

    // Tests deliver overlaps through these where no physics step is wanted.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void TriggerExit(Collider other) => OnTriggerExit(other);
}
