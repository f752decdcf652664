using Lintas.Platform.Events;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>
/// Base of the zones that react to the player bus: a body tagged "Player" entering or leaving the trigger
/// volume raises <see cref="OnPlayerEnter"/> or <see cref="OnPlayerExit"/>. Derived zones override the
/// trigger reactions, call the base and add their own.
/// </summary>
public class PlayerDetector : MonoBehaviour
{
    public const string PlayerTag = "Player";

    public SceneEvent OnPlayerEnter = new();
    public SceneEvent OnPlayerExit = new();

    /// <summary>Authoring marker only.</summary>
    public bool showGizmos = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag)) OnPlayerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag)) OnPlayerExit.Invoke();
    }

    // Until trigger volumes run in the headless physics, tests deliver overlaps through these.
    internal void TriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void TriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Writes <paramref name="text"/> to the log; for scene wiring.</summary>
    public void DebugLog(string text) => Log.Info(text);
}
