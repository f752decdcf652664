using Lintas.Game.World;

namespace Lintas.Game.Stops;

/// <summary>A town marker across the road that records the town the bus last passed.</summary>
public static class CheckPointFacilities
{
    public static void Attach(TownFacility f)
    {
        f.TriggerVolume(new Vector3(30f, 8f, 6f));
        f.Object.AddComponent<CheckPoint>().map = f.Value("map", f.Town);
    }
}
