using Lintas.Game.Core;
using Lintas.Platform.Physics;

namespace Lintas.Game.Stops;

/// <summary>A town marker on the road: the player's bus passing it records the town as the last one visited.</summary>
public sealed class CheckPoint : PlayerDetector
{
    /// <summary>The town this checkpoint stands for.</summary>
    public string map = "";

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        // traffic of a neighbouring loaded town must not move the resume town away from the player
        if (other.CompareTag(PlayerTag)) SaveLocation();
    }

    public void SaveLocation() => SaveManager.LastMap = map;
}
