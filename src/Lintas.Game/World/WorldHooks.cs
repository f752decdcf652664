namespace Lintas.Game.World;

/// <summary>
/// Links from the world streaming to parts wired per scene. The traffic population sets
/// <see cref="RecycleTraffic"/> while it runs; an unset link is skipped with a logged notice. Reset with every new loop.
/// </summary>
public static class WorldHooks
{
    /// <summary>Returns every waypoint-driven car to its pool and sets the traffic count to 0.</summary>
    public static Action? RecycleTraffic;

    static WorldHooks() => EngineLoop.StaticsReset += () => RecycleTraffic = null;
}
