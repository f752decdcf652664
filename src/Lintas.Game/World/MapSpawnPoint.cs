using Lintas.Game.Core;
using Lintas.Platform.Storage;

namespace Lintas.Game.World;

/// <summary>
/// The map's own start place, used where the map has no spawn-point facility: when it comes up in the
/// start town of a new game (no saved position) it stores the town as the trip's start location and puts
/// the bus here.
/// </summary>
public sealed class MapSpawnPoint : MonoBehaviour
{
    public string location = "";

    protected override void OnEnable()
    {
        if (location != MapManager.StartMap) return;
        if (SaveStore.Current is null || SaveStore.Current.Exists(SaveManager.LAST_POS)) return;
        SaveManager.Start_Location = location;
        var t = transform;
        MapManager._Instance?.RememberStartPose(t.position, t.rotation);
        var spawn = WorldHooks.SpawnBus;
        if (spawn is null) Log.Warn($"MapSpawnPoint {location}: no player bus to place");
        else spawn(t.position, t.rotation);
    }
}
