using System.Text.Json;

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

    // version 2
    /// <summary>"town" or "connection" (a road between two towns).</summary>
    public string kind = "";
    /// <summary>The two town scenes a connection joins, in the direction of its first road.</summary>
    public string[] connects = [];
    public FacilityData[] facilities = [];
    public SignData[] signs = [];
    /// <summary>Mountain ranges on the horizon, drawn at any distance.</summary>
    public BackdropData[] backdrop = [];

    /// <summary>
    /// The road's own character (sea and boats, cuttings and ravines, toll fences, forest and karst, rice plains),
    /// kept raw so a bad entry costs only the character: <see cref="MapLoader"/> reads it into <see cref="Landscape"/>.
    /// </summary>
    public JsonElement? landscape;

    /// <summary>The character read from <see cref="landscape"/>; the default (none) when the file has no section or a bad one.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public LandscapeData Landscape { get; set; } = new();

    /// <summary>What was wrong with the landscape section ("landscape.character: ..."), or null; logged once when the map is built.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? LandscapeProblem { get; set; }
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
    /// <summary>Id of a quality-group or tree-container facility whose container holds this zone's meshes; "" for the map's own chunks.</summary>
    public string group = "";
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
    /// <summary>When above 0, ground is made only within this many metres of the map's roads (long connection roads).</summary>
    public float corridor;
    /// <summary>Rectangles [minX, minZ, maxX, maxZ] left without ground (where a neighbouring scene has its own).</summary>
    public float[][] exclude = [];
    /// <summary>Sea or lakes: [minX, minZ, maxX, maxZ, level]; the ground inside sinks below the level.</summary>
    public float[][] water = [];
}

/// <summary>
/// A facility of the game placed along a road (road + distance + side + offset) or at a world position (+ yaw),
/// with free scene values the game classes read. See docs/architecture.md "Map files", version 2.
/// </summary>
public sealed class FacilityData
{
    /// <summary>One of <see cref="FacilityKinds.Names"/>.</summary>
    public string kind = "";
    public string id = "";
    public string road = "";
    public float distance;
    /// <summary>"left" or "right" of the road's direction; "both" for kinds that span the road.</summary>
    public string side = "";
    /// <summary>Lateral metres: beyond the kerb for roadside kinds, from the centre line for kinds on the road.</summary>
    public float offset;
    /// <summary>World position [x, y, z] instead of a road placement.</summary>
    public float[]? position;
    /// <summary>Heading in degrees (0 = +Z) when placed by position; added to the road's heading otherwise.</summary>
    public float yaw;
    /// <summary>Trigger volume size [across, height, along]; 0 or missing = the kind's default.</summary>
    public float[]? size;
    /// <summary>Town name (terminal, checkpoint, spawn point).</summary>
    public string town = "";
    /// <summary>The scene a town detector loads.</summary>
    public string scene = "";
    /// <summary>Display name on its sign ("TERMINAL PULO GEBANG").</summary>
    public string label = "";
    /// <summary>Bays, pumps lanes, children, ... where the kind counts something; 0 = default.</summary>
    public int count;
    public FacilityNodeData[] nodes = [];
    /// <summary>Scene values for the game class: numbers, strings or booleans by field name.</summary>
    public Dictionary<string, JsonElement>? values;
}

/// <summary>A lane point of a facility (an AI spawner's spawn nodes).</summary>
public sealed class FacilityNodeData
{
    public string road = "";
    public float distance;
    public int lane;
    /// <summary>True for the lanes running along the road's direction.</summary>
    public bool forward = true;
}

/// <summary>A road sign board with text ("BANDUNG 12 km").</summary>
public sealed class SignData
{
    public string road = "";
    public float distance;
    public string side = "left";
    /// <summary>Lines separated by '\n'.</summary>
    public string text = "";
    /// <summary>"direction" (green), "info" (blue), "warning" (yellow) or "toll" (green, overhead-style).</summary>
    public string style = "direction";
}

/// <summary>A mountain range far away: peaks along a line between two [x, z] points.</summary>
public sealed class BackdropData
{
    public float[] from = [];
    public float[] to = [];
    public int peaks = 5;
    public float height = 300f;
    public float radius = 400f;
    public string color = "#5F7C8A";
}
