using Lintas.Game.Stops;
using Lintas.Platform.Physics;

namespace Lintas.Game.World;

/// <summary>
/// A connection zone: the bus entering loads <see cref="connectionScene"/>, leaving unloads it
/// <see cref="RemoveDelay"/> seconds later unless it comes back first. The scene wires the player-enter
/// event to <see cref="LoadMap"/> and the player-exit event to <see cref="RemovingMap"/>.
/// </summary>
public class TownDetector : PlayerDetector
{
    public const float RemoveDelay = 5f;

    public string connectionScene = "SMG-JGJ";
    public BoxCollider? col;
    public bool removing;

    protected override void Awake() => col = GetComponent<BoxCollider>();

    /// <summary>Zone entered: cancels a pending unload (the scene is still there), otherwise loads the scene.</summary>
    public void LoadMap()
    {
        if (removing)
        {
            CancelInvoke(nameof(RemoveMap));
            removing = false;
            return;
        }
        MapManager.AddScene(connectionScene, false);
    }

    /// <summary>Zone left: the unload follows <see cref="RemoveDelay"/> seconds later.</summary>
    public void RemovingMap()
    {
        if (removing) CancelInvoke(nameof(RemoveMap));
        removing = true;
        Invoke(nameof(RemoveMap), RemoveDelay);
    }

    public void RemoveMap()
    {
        MapManager.RemoveScene(connectionScene);
        removing = false;
    }
}
