using Lintas.Game.World;

namespace Lintas.Game.Stops;

/// <summary>A town's spawn point: where a new game puts the bus, also recorded for the tow.</summary>
public static class SpawnPointFacilities
{
    public static void Attach(TownFacility f)
    {
        var sp = f.Object.AddComponent<SpawnPoint>();
        sp.location = f.Value("location", f.Town);
        MapScenes.RecordSpawn(sp.location, f.Object.transform.position, f.Object.transform.rotation);
    }
}
