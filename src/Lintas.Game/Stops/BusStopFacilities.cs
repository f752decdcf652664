using Lintas.Game.World;

namespace Lintas.Game.Stops;

/// <summary>A bus stop of the map: the slow zone on the root, the standing spots "SpawnPoint_i" and the zone wiring of its values (see <see cref="ZoneWiring"/>).</summary>
public static class BusStopFacilities
{
    public static void Attach(TownFacility f)
    {
        var go = f.Object;
        var h = go.AddComponent<HalteBehaviour>();
        h.speedThreshold = f.Float("speedThreshold", h.speedThreshold);
        h.checkIteration = f.Float("checkIteration", h.checkIteration);
        h.maxNPC = f.Int("maxNPC", h.maxNPC);
        h.map = f.Town;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.name.StartsWith("SpawnPoint_", StringComparison.Ordinal)) continue;
            h.spawnPoint.Add(c.GetComponent<HumanSpawnPoint>() ?? c.gameObject.AddComponent<HumanSpawnPoint>());
        }
        // the stop's root stands with +Z up and -Y towards the road: the road runs along right × up
        var up = t.forward;
        var right = -t.up;
        ZoneWiring.Wire(f, Vector3.Cross(right, up), up, name => name switch
        {
            "Populate" => h.Populate,
            "RecycleNPC" => h.RecycleNPC,
            _ => null,
        });
    }
}
