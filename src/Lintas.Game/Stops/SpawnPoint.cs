using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Storage;

namespace Lintas.Game.Stops;

/// <summary>
/// Where a new game places the bus in its start town. It places only the first time: it does nothing when
/// a saved trip will be resumed or when the bus already stands somewhere (the start town streamed in again
/// as the bus drives back into it), so the trip's start location is not overwritten either.
/// </summary>
public sealed class SpawnPoint : MonoBehaviour
{
    /// <summary>The town this point belongs to.</summary>
    public string location = "BDG";
    /// <summary>Edge of the authoring marker; no effect at run time.</summary>
    public float size = 2f;

    /// <summary>The start town of this run: the town streamer's, else the one the "StartCity" preference names.</summary>
    public static string StartMap => MapManager.StartMap ?? PreferenceStore.Current.GetString(MapManager.StartCityKey, MapManager.DefaultStartMap);

    protected override void OnEnable()
    {
        if (location != StartMap || SaveStore.Current.Exists(SaveManager.LAST_POS) || BusElementAssistant.Spawned) return;
        SaveManager.Start_Location = location;
        BusElementAssistant.SpawnBus(transform.position, transform.rotation);
    }
}
