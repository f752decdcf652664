using Lintas.Game.Stops;

namespace Lintas.Game.World;

/// <summary>
/// A detail zone that starts in the player-away state: each time it is enabled it raises its player-exit
/// event at once, then reports the bus entering and leaving like any player zone.
/// </summary>
public class LODDetector : PlayerDetector
{
    protected override void OnEnable() => OnPlayerExit.Invoke();
}
