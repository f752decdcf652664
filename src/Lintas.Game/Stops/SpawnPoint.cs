using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Storage;

namespace Lintas.Game.Stops;

/// <summary>Where a new game places the bus in its start town; does nothing when a saved trip will be resumed.</summary>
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
        if (location != StartMap || SaveStore.Current.Exists(SaveManager.LAST_POS)) return;
        SaveManager.Start_Location = location;
        BusElementAssistant.SpawnBus(transform.position, transform.rotation);
    }
}
