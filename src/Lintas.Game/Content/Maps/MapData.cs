namespace Lintas.Game.Content.Maps;

// The map file format (content/maps/<name>.json), read by field name. Positions are [x, y, z] in metres,
// in the one world frame of all towns and roads. See docs/architecture.md "Map files".

/// <summary>A whole map file.</summary>
public sealed class MapData
{
    public int version = 1;
    public string name = "";
    public int seed = 1;
    public TerrainData terrain = new();
    public RoadData[] roads = [];
    public JunctionData[] junctions = [];
    public SceneryZoneData[] scenery = [];
    public SpawnData? spawn;
}

/// <summary>A road: a centre line through control points, lanes each way, shoulders and kerbs.</summary>
public sealed class RoadData
{
    public string id = "";
    /// <summary>Control points of the centre line; the road runs through them on a smooth curve.</summary>
    public float[][] points = [];
    public bool closed;
    /// <summary>Lanes in each direction (traffic keeps left).</summary>
    public int lanesPerDirection = 1;
    public float laneWidth = 3.5f;
    /// <summary>A central median (divided road) in metres; 0 for a painted centre line.</summary>
    public float median;
    public float shoulder = 1.5f;
    public bool kerb = true;
    public bool sidewalk;
    public float speedLimit = 60f;
    /// <summary>Name shown on road signs.</summary>
    public string label = "";
}

/// <summary>A junction: an asphalt patch where roads meet; lane chains are linked across it.</summary>
public sealed class JunctionData
{
    public string id = "";
    public float[] position = [];
    public float radius = 12f;
    public string[] roads = [];
}

/// <summary>Seeded scenery along a stretch of road.</summary>
public sealed class SceneryZoneData
{
    public string road = "";
    public float from;
    public float to = -1f;
    /// <summary>"left", "right" or "both" (seen along the road's direction).</summary>
    public string side = "both";
    /// <summary>"ruko", "houses", "mosque", "warung", "ricefield", "palms", "trees", "lamps", "mixed".</summary>
    public string kind = "mixed";
    public float density = 0.5f;
    public float setback = 4f;
}

/// <summary>Where the bus starts on this map.</summary>
public sealed class SpawnData
{
    public string road = "";
    public float distance;
    public int lane;
}

/// <summary>The ground around the roads.</summary>
public sealed class TerrainData
{
    public float[] min = [-1000f, -1000f];
    public float[] max = [1000f, 1000f];
    public float cell = 20f;
    public float baseHeight = -0.3f;
    public float hills = 0f;
    public string color = "#6E8F3C";
}
