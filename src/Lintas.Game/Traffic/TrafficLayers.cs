namespace Lintas.Game.Traffic;

/// <summary>
/// The "Waypoint" layer of the lane nodes' volumes and the bus's two spawn volumes meets only itself, so the
/// spawn ring never reaches zones, cars or rays, and cars never report nodes.
/// </summary>
public static class TrafficLayers
{
    public const string WaypointLayerName = "Waypoint";

    public static int WaypointLayer => LayerMask.NameToLayer(WaypointLayerName);

    /// <summary>Sets the layer matrix for the running physics world (idempotent).</summary>
    public static void Setup()
    {
        int w = WaypointLayer;
        if (w < 0) { Log.WarnOnce("traffic:layer", "TrafficLayers: no 'Waypoint' layer; spawn volumes meet everything"); return; }
        for (int i = 0; i < 32; i++)
            if (i != w) Lintas.Platform.Physics.Physics.IgnoreLayerCollision(w, i, true);
    }
}
