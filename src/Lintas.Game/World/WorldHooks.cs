using Lintas.Platform.Vehicles;

namespace Lintas.Game.World;

/// <summary>
/// Links from the world streaming to parts that are wired per scene: the player bus (its vehicle, its
/// placement at a spawn point, its trip resume) and the traffic population. The scene that owns the bus
/// or the traffic sets them; unset links are skipped with a logged notice. Reset with every new loop.
/// </summary>
public static class WorldHooks
{
    /// <summary>The player bus's vehicle, or null when there is none.</summary>
    public static Func<VehicleController?>? Vehicle;

    /// <summary>Puts the player bus at a spawn point's pose for a new trip.</summary>
    public static Action<Vector3, Quaternion>? SpawnBus;

    /// <summary>Restores the interrupted trip (distance, passengers, telolet count) and puts the bus at the saved pose.</summary>
    public static Action? ContinueLastSession;

    /// <summary>Returns every waypoint-driven car to its pool and sets the traffic count to 0.</summary>
    public static Action? RecycleTraffic;

    static WorldHooks() => EngineLoop.StaticsReset += Reset;

    private static void Reset()
    {
        Vehicle = null;
        SpawnBus = null;
        ContinueLastSession = null;
        RecycleTraffic = null;
    }

    /// <summary>The player bus's vehicle through <see cref="Vehicle"/>; null (no log) when unset or gone.</summary>
    public static VehicleController? CurrentVehicle()
    {
        var get = Vehicle;
        if (get is null) return null;
        var v = get();
        return v ? v : null;
    }
}
