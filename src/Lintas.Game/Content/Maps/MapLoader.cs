/*
 * Turns a map's JSON into a MapData that the rest of the game can use, or into one error string.
 * LoadByName goes through LoadFile to Parse, and Parse deserialises, validates, fills in missing
 * lists and then reads the landscape section. Validation stops at the first problem and returns it
 * as text, with null meaning no problem, and later checks lean on what earlier ones have proved,
 * so their order matters. The landscape is the exception: its faults are collected beside the map
 * and do not reject it. The only mutable shared state is the folder override, which replaces the
 * search for the maps folder.
 */
using System.Globalization;
using Lintas.Platform.Net;

namespace Lintas.Game.Content.Maps;

/// <summary>Result of reading a map: the data, or one clear error naming the file and the field.</summary>
public readonly record struct MapLoadResult(MapData? Map, string? Error)
{
    /// <summary>
    /// Depends on the map alone. A map whose landscape section had faults is still Ok, and those
    /// faults are in its LandscapeProblem, not in Error.
    /// </summary>
    public bool Ok => Map is not null;
}

/// <summary>Reads and checks map files. Never throws: a bad file yields an error naming the file and the field.</summary>
public static class MapLoader
{
    /// <summary>The folder with the map files: content/maps beside the program, or found upwards from the working folder.</summary>
    public static string MapsFolder
    {
        get
        {
            // An override is returned as it is, without checking that the folder exists.
            if (overrideFolder is not null) return overrideFolder;
            foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            {
                // Climbs from the start folder to the drive root, where Parent becomes null. The
                // program's folder and all its parents are tried before the working folder, so a
                // build output deep inside a source tree still finds the tree's content/maps.
                for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                {
                    var candidate = Path.Combine(d.FullName, "content", "maps");
                    if (Directory.Exists(candidate)) return candidate;
                }
            }
            // Nothing was found, so this path does not exist either. Returning it lets the later
            // file read fail and become an ordinary load error.
            return Path.Combine(AppContext.BaseDirectory, "content", "maps");
        }
        set => overrideFolder = value;
    }

    /// <summary>
    /// Null means that MapsFolder searches the disk again on each read, as the result is not kept.
    /// Setting MapsFolder to null brings the search back.
    /// </summary>
    private static string? overrideFolder;

    /// <summary>Loads content/maps/<paramref name="name"/>.json. The name must be a plain file name.</summary>
    public static MapLoadResult LoadByName(string name)
    {
        // Two dots are refused anywhere in the name, not just as a path step, so "a..b" fails as
        // "../a" does.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return new MapLoadResult(null, $"map name '{name}' is not a plain name");
        return LoadFile(Path.Combine(MapsFolder, name + ".json"));
    }

    /// <summary>
    /// Takes any path, without the name rule of LoadByName. Only the file name, not the folder,
    /// goes into error messages.
    /// </summary>
    public static MapLoadResult LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        // Catches every exception type, because a missing file, a locked file and a malformed path
        // must all come back as a result and not as a throw.
        try { text = File.ReadAllText(path); }
        catch (Exception e) { return new MapLoadResult(null, $"{file}: cannot be read ({e.Message})"); }
        return Parse(text, file);
    }

    /// <summary>
    /// The file argument is only a label for the error text; nothing is read from disk here.
    /// </summary>
    public static MapLoadResult Parse(string json, string file)
    {
        if (!JsonUtility.TryFromJson<MapData>(json, out var map, out var error) || map is null)
            return new MapLoadResult(null, $"{file}: {error}");
        var problem = Validate(map);
        if (problem is not null) return new MapLoadResult(null, $"{file}: {problem}");
        // Runs after Validate, which therefore has to cope with null lists itself. From here on,
        // callers can loop over these lists without null checks.
        map.junctions ??= []; map.scenery ??= []; map.facilities ??= []; map.signs ??= []; map.backdrop ??= []; map.connects ??= [];
        map.terrain ??= new TerrainData();
        // Entries can be dereferenced because Validate has already refused a null facility.
        foreach (var f in map.facilities) f.nodes ??= [];
        (map.Landscape, map.LandscapeProblem) = ReadLandscape(map.landscape);
        return new MapLoadResult(map, null);
    }

    /// <summary>No number in a map reaches past this many metres from the world's origin (every town and road lies well within).</summary>
    public const float WorldBound = 200_000f;
    /// <summary>Most cells in a terrain box: its height field is built whole, so the box and cell size decide the memory.</summary>
    public const long MaxTerrainCells = 1_000_000;
    /// <summary>Widest ground corridor along a connection road, in metres.</summary>
    public const float MaxCorridor = 5_000f;
    /// <summary>Largest side of a facility's volume, in metres (a town detector spans its town).</summary>
    public const float MaxFacilitySize = 20_000f;
    /// <summary>Longest road, in metres along its control points (scenery and lanes are made along all of it).</summary>
    public const float MaxRoadLength = 200_000f;
    /// <summary>Largest magnitude of a number among a facility's scene values.</summary>
    public const double MaxSceneValue = 1e12;

    // Most entries of each list: a map is hand-made, and each entry costs build time and memory.
    private const int MaxRoads = 500, MaxPoints = 2_000, MaxJunctions = 500, MaxScenery = 2_000, MaxFacilities = 2_000,
        MaxNodes = 64, MaxSigns = 2_000, MaxBackdrops = 64, MaxAreas = 256;

    /// <summary>The first problem in the data, as "field: what is wrong", or null.</summary>
    public static string? Validate(MapData m)
    {
        // Both versions go through the same checks below, including ValidateVersion2. Version 1
        // gets no separate path.
        if (m.version is not (1 or 2)) return $"version: {m.version} is not a supported map version (1 or 2)";
        if (string.IsNullOrWhiteSpace(m.name)) return "name: missing";
        // Comes before the range checks so that the arithmetic below, such as road lengths and the
        // terrain cell count, works on finite, bounded numbers.
        if (NumberProblem(m, "") is { } np) return np;
        if (CountProblem(m) is { } cp) return cp;
        if (m.roads is null || m.roads.Length == 0) return "roads: a map needs at least one road";
        // Collects the road ids that junctions, scenery, spawn, facilities and signs refer to, so
        // the road loop has to finish first. Comparison is ordinal: "Main" and "main" are two
        // different roads.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < m.roads.Length; i++)
        {
            var r = m.roads[i];
            string at = $"roads[{i}]";
            if (r is null) return $"{at}: null";
            if (string.IsNullOrWhiteSpace(r.id)) return $"{at}.id: missing";
            if (!ids.Add(r.id)) return $"{at}.id: '{r.id}' is used twice";
            // An open road needs two points to have a direction; a closed one needs three to
            // enclose anything.
            if (r.points is null || r.points.Length < (r.closed ? 3 : 2)) return $"{at}.points: needs at least {(r.closed ? 3 : 2)} points";
            for (int p = 0; p < r.points.Length; p++)
                if (PointProblem(r.points[p]) is { } pp) return $"{at}.points[{p}]: {pp}";
            // PathLength reads three numbers from each point, so it can run only after the loop
            // above has passed them all.
            if (PathLength(r.points) > MaxRoadLength) return $"{at}.points: the road is {Fmt(PathLength(r.points) / 1000f)} km long, more than {Fmt(MaxRoadLength / 1000f)} km";
            if (r.lanesPerDirection is < 1 or > 4) return $"{at}.lanesPerDirection: {r.lanesPerDirection} is not between 1 and 4";
            // Float ranges are written as "not inside" instead of "below or above", because NaN
            // fails every comparison and so lands on the error side.
            if (!(r.laneWidth is >= 2.5f and <= 5f)) return $"{at}.laneWidth: {Fmt(r.laneWidth)} is not between 2.5 and 5";
            if (!(r.median is >= 0f and <= 30f)) return $"{at}.median: {Fmt(r.median)} is not between 0 and 30";
            if (!(r.shoulder is >= 0f and <= 5f)) return $"{at}.shoulder: {Fmt(r.shoulder)} is not between 0 and 5";
            // Zero is excluded and 130 is allowed.
            if (!(r.speedLimit is > 0f and <= 130f)) return $"{at}.speedLimit: {Fmt(r.speedLimit)} is not between 0 and 130";
        }
        for (int i = 0; i < (m.junctions?.Length ?? 0); i++)
        {
            var j = m.junctions![i];
            string at = $"junctions[{i}]";
            if (j is null) return $"{at}: null";
            if (PointProblem(j.position) is { } pp) return $"{at}.position: {pp}";
            // Both ends are excluded here, so a radius of exactly 2 or 100 is refused.
            if (!(j.radius is > 2f and < 100f)) return $"{at}.radius: {Fmt(j.radius)} is not between 2 and 100";
            // A junction without a road list is accepted; only names that are listed must exist.
            foreach (var rid in j.roads ?? []) if (!ids.Contains(rid)) return $"{at}.roads: no road '{rid}'";
        }
        for (int i = 0; i < (m.scenery?.Length ?? 0); i++)
        {
            var s = m.scenery![i];
            string at = $"scenery[{i}]";
            if (s is null) return $"{at}: null";
            // A missing road is null, which is not in the set, so it gets the same error as an
            // unknown name.
            if (!ids.Contains(s.road)) return $"{at}.road: no road '{s.road}'";
            if (s.side is not ("left" or "right" or "both")) return $"{at}.side: '{s.side}' is not left, right or both";
            if (!SceneryKinds.Contains(s.kind)) return $"{at}.kind: '{s.kind}' is not one of {string.Join(", ", SceneryKinds)}";
            if (!(s.density is >= 0f and <= 1f)) return $"{at}.density: {Fmt(s.density)} is not between 0 and 1";
        }
        if (m.spawn is { } sp)
        {
            if (!ids.Contains(sp.road)) return $"spawn.road: no road '{sp.road}'";
            if (!(sp.distance >= 0f)) return "spawn.distance: must not be negative";
        }
        // A map without terrain is checked against the defaults; Parse stores a TerrainData of its
        // own only once validation has passed.
        var t = m.terrain ?? new TerrainData();
        // The length pattern also fails on null, so the indexing after it cannot throw.
        if (t.min is not { Length: 2 } || t.max is not { Length: 2 } || !(t.max[0] > t.min[0]) || !(t.max[1] > t.min[1]))
            return "terrain.min/max: need [x, z] pairs with max above min";
        if (!(t.cell is >= 2f and <= 200f)) return $"terrain.cell: {Fmt(t.cell)} is not between 2 and 200";
        // Partial cells count as whole ones on each axis. A box of 1,005 by 500 m with 10 m cells
        // gives 101 × 50 = 5,050 cells. With the world bound a side is at most 400,000 m, and with
        // cells of at least 2 m that is 200,000 per axis, so the product of 40 billion needs a
        // long.
        long cells = (long)MathF.Ceiling((t.max[0] - t.min[0]) / t.cell) * (long)MathF.Ceiling((t.max[1] - t.min[1]) / t.cell);
        if (cells > MaxTerrainCells)
            return $"terrain.min/max: the box holds {cells:N0} cells of {Fmt(t.cell)} m, more than {MaxTerrainCells:N0}; make it smaller or the cells larger";
        if (!(t.corridor >= 0f)) return "terrain.corridor: must not be negative";
        if (t.corridor > MaxCorridor) return $"terrain.corridor: {Fmt(t.corridor)} is more than {Fmt(MaxCorridor)}";
        for (int i = 0; i < (t.exclude?.Length ?? 0); i++)
            if (t.exclude![i] is not { Length: 4 } ex || !AllFinite(ex)) return $"terrain.exclude[{i}]: needs [minX, minZ, maxX, maxZ]";
        for (int i = 0; i < (t.water?.Length ?? 0); i++)
            if (t.water![i] is not { Length: 5 } w || !AllFinite(w)) return $"terrain.water[{i}]: needs [minX, minZ, maxX, maxZ, level]";
        return ValidateVersion2(m, ids);
    }

    /// <summary>
    /// Relies on Validate having checked roads and scenery first: it reads their entries without
    /// null checks. Absent lists count as empty, so a map that uses none of these sections passes.
    /// An empty kind is allowed, but a null one is refused.
    /// </summary>
    private static string? ValidateVersion2(MapData m, HashSet<string> roads)
    {
        if (m.kind is not ("" or "town" or "connection")) return $"kind: '{m.kind}' is not town or connection";
        if (m.kind == "connection" && (m.connects is not { Length: 2 } || string.IsNullOrWhiteSpace(m.connects[0]) || string.IsNullOrWhiteSpace(m.connects[1])))
            return "connects: a connection names its two towns";
        // Maps each id to its kind, not just the id, because scenery groups further down must
        // point at a facility of certain kinds.
        var facilityIds = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < (m.facilities?.Length ?? 0); i++)
        {
            var f = m.facilities![i];
            string at = $"facilities[{i}]";
            if (f is null) return $"{at}: null";
            if (Array.IndexOf(FacilityKinds.Names, f.kind) < 0) return $"{at}.kind: '{f.kind}' is not one of {string.Join(", ", FacilityKinds.Names)}";
            if (string.IsNullOrWhiteSpace(f.id)) return $"{at}.id: missing";
            // TryAdd throws on a null key, so the check for a missing id has to stay above it.
            if (!facilityIds.TryAdd(f.id, f.kind)) return $"{at}.id: '{f.id}' is used twice";
            // A facility is placed either by a world position or by a road and a distance. When a
            // position is given, road and distance are not checked here.
            if (f.position is not null)
            {
                if (PointProblem(f.position) is { } pp) return $"{at}.position: {pp}";
            }
            else
            {
                if (string.IsNullOrEmpty(f.road)) return $"{at}.road: missing (or give a position)";
                if (!roads.Contains(f.road)) return $"{at}.road: no road '{f.road}'";
                if (!(f.distance >= 0f) || !float.IsFinite(f.distance)) return $"{at}.distance: must be a number not below 0";
            }
            if (f.side is not ("" or "left" or "right" or "both")) return $"{at}.side: '{f.side}' is not left, right or both";
            if (!float.IsFinite(f.offset)) return $"{at}.offset: is not a finite number";
            if (!float.IsFinite(f.yaw)) return $"{at}.yaw: is not a finite number";
            // No size at all is fine, and so are zeros. The length is tested first so that the
            // three indexes exist.
            if (f.size is not null && (f.size.Length != 3 || !AllFinite(f.size) || f.size[0] < 0f || f.size[1] < 0f || f.size[2] < 0f))
                return $"{at}.size: needs [across, height, along], none negative";
            if (f.size is not null && Math.Max(f.size[0], Math.Max(f.size[1], f.size[2])) > MaxFacilitySize)
                return $"{at}.size: a side is more than {Fmt(MaxFacilitySize)}";
            if (f.count is < 0 or > 32) return $"{at}.count: {f.count} is not between 0 and 32";
            // The "is … or …" pattern binds tighter than &&, so the town is required for all three
            // kinds, not just the last.
            if (f.kind is FacilityKinds.Terminal or FacilityKinds.CheckPoint or FacilityKinds.SpawnPoint && string.IsNullOrWhiteSpace(f.town))
                return $"{at}.town: a {f.kind} names its town";
            // The scene follows the same plain-name rule that LoadByName applies to map names.
            if (f.kind == FacilityKinds.TownDetector && (string.IsNullOrWhiteSpace(f.scene) || f.scene.IndexOfAny(['/', '\\']) >= 0 || f.scene.Contains("..", StringComparison.Ordinal)))
                return $"{at}.scene: a town detector names the plain scene it loads";
            for (int n = 0; n < (f.nodes?.Length ?? 0); n++)
            {
                var node = f.nodes![n];
                if (node is null) return $"{at}.nodes[{n}]: null";
                var road = Array.Find(m.roads, r => r.id == node.road);
                if (road is null) return $"{at}.nodes[{n}].road: no road '{node.road}'";
                // Lanes count from zero: a road with lanesPerDirection 2 accepts lanes 0 and 1.
                if (node.lane < 0 || node.lane >= road.lanesPerDirection) return $"{at}.nodes[{n}].lane: {node.lane} is not a lane of '{road.id}'";
                if (!(node.distance >= 0f)) return $"{at}.nodes[{n}].distance: must not be negative";
            }
            if (f.values is not null)
                foreach (var (key, v) in f.values)
                {
                    // Objects, arrays and null are refused, so a scene value is a single simple
                    // value.
                    if (v.ValueKind is not (System.Text.Json.JsonValueKind.Number or System.Text.Json.JsonValueKind.String or System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False))
                        return $"{at}.values.{key}: must be a number, a string or true/false";
                    // TryGetDouble throws unless the element is a number, so the kind is tested
                    // first. The message quotes the raw text, which shows the number as it was
                    // written in the file.
                    if (v.ValueKind == System.Text.Json.JsonValueKind.Number && !(v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= MaxSceneValue))
                        return $"{at}.values.{key}: {v.GetRawText()} is not a number between -{MaxSceneValue:0e0} and {MaxSceneValue:0e0}";
                }
        }
        for (int i = 0; i < (m.scenery?.Length ?? 0); i++)
        {
            var g = m.scenery![i].group;
            // No group means the scenery stands on its own.
            if (string.IsNullOrEmpty(g)) continue;
            // The id must exist and also have one of these two kinds. The id of a terminal, for
            // example, is reported just like an unknown one.
            if (!facilityIds.TryGetValue(g, out var k) || k is not (FacilityKinds.QualityGroup or FacilityKinds.TreeContainer))
                return $"scenery[{i}].group: no quality group or tree container '{g}'";
        }
        for (int i = 0; i < (m.signs?.Length ?? 0); i++)
        {
            var s = m.signs![i];
            string at = $"signs[{i}]";
            if (s is null) return $"{at}: null";
            if (!roads.Contains(s.road)) return $"{at}.road: no road '{s.road}'";
            if (!(s.distance >= 0f)) return $"{at}.distance: must not be negative";
            // Unlike scenery and facilities, a sign cannot use "both".
            if (s.side is not ("left" or "right")) return $"{at}.side: '{s.side}' is not left or right";
            if (string.IsNullOrWhiteSpace(s.text)) return $"{at}.text: missing";
            if (s.style is not ("direction" or "info" or "warning" or "toll")) return $"{at}.style: '{s.style}' is not direction, info, warning or toll";
        }
        for (int i = 0; i < (m.backdrop?.Length ?? 0); i++)
        {
            var b = m.backdrop![i];
            string at = $"backdrop[{i}]";
            if (b is null) return $"{at}: null";
            if (b.from is not { Length: 2 } || b.to is not { Length: 2 } || !AllFinite(b.from) || !AllFinite(b.to)) return $"{at}.from/to: need [x, z] pairs";
            if (b.peaks is < 1 or > 40) return $"{at}.peaks: {b.peaks} is not between 1 and 40";
            if (!(b.height is > 0f and <= 3000f)) return $"{at}.height: {Fmt(b.height)} is not between 0 and 3000";
            if (!(b.radius is > 0f and <= 5000f)) return $"{at}.radius: {Fmt(b.radius)} is not between 0 and 5000";
        }
        return null;
    }

    /// <summary>Longest stretch list of a landscape (bridges, gantries).</summary>
    private const int MaxLandscapeSpots = 64;

    /// <summary>
    /// The landscape section, read leniently: a missing section is the default character; a field of the wrong type
    /// or out of range keeps its default and is named in the problem (an unknown character means none), so a bad
    /// entry never costs the map.
    /// </summary>
    internal static (LandscapeData, string?) ReadLandscape(System.Text.Json.JsonElement? section)
    {
        // Starts from the defaults and overwrites only the fields that pass, so a refused field
        // needs no reset.
        var l = new LandscapeData();
        // Covers an absent section, an explicit JSON null and a JsonElement that was never filled
        // in; none of them is a problem.
        if (section is not { } e || e.ValueKind is System.Text.Json.JsonValueKind.Null or System.Text.Json.JsonValueKind.Undefined) return (l, null);
        if (e.ValueKind != System.Text.Json.JsonValueKind.Object) return (l, "landscape: must be an object");
        var problems = new List<string>();
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            string at = "landscape." + p.Name;
            switch (p.Name)
            {
                case "character":
                    // An empty text is accepted. A refused value leaves the character of a new
                    // LandscapeData in place.
                    if (v.ValueKind != System.Text.Json.JsonValueKind.String) problems.Add($"{at}: must be a text");
                    else if (v.GetString() is { } c && (c.Length == 0 || Array.IndexOf(LandscapeData.Characters, c) >= 0)) l.character = c;
                    else problems.Add($"{at}: '{v.GetString()}' is not one of {string.Join(", ", LandscapeData.Characters)}");
                    break;
                case "side":
                    // GetString throws on numbers and objects, so the kind test has to come first.
                    if (v.ValueKind == System.Text.Json.JsonValueKind.String && v.GetString() is "left" or "right" or "both") l.side = v.GetString()!;
                    else problems.Add($"{at}: must be left, right or both");
                    break;
                case "density":
                    if (Number(v) is { } d && d is >= 0f and <= 1f) l.density = d;
                    else problems.Add($"{at}: must be a number between 0 and 1");
                    break;
                case "from":
                case "to":
                    // Only "to" may be -1, and exactly -1: a "to" of -2 or a "from" of -1 is
                    // reported and ignored.
                    if (Number(v) is { } m && (m >= 0f || (p.Name == "to" && m == -1f)) && m <= MaxRoadLength) { if (p.Name == "from") l.from = m; else l.to = m; }
                    else problems.Add($"{at}: must be metres along the road{(p.Name == "to" ? " (or -1 for its end)" : "")}");
                    break;
                case "spots":
                    var spots = new List<float>();
                    // GetArrayLength throws on anything but an array, so the order of the two
                    // tests matters.
                    bool ok = v.ValueKind == System.Text.Json.JsonValueKind.Array && v.GetArrayLength() <= MaxLandscapeSpots;
                    if (ok)
                        foreach (var item in v.EnumerateArray())
                        {
                            // The list is taken whole or not at all. In [100, 250, -5] the last
                            // entry is bad, so 100 and 250 are dropped too and the default spots
                            // stay.
                            if (Number(item) is { } s && s >= 0f && s <= MaxRoadLength) spots.Add(s);
                            else { ok = false; break; }
                        }
                    if (ok) l.spots = spots.ToArray();
                    else problems.Add($"{at}: must be a list of at most {MaxLandscapeSpots} distances along the road");
                    break;
                default:
                    // Names are matched exactly, so a misspelt or wrongly cased field is reported
                    // here and not silently lost.
                    problems.Add($"{at}: unknown field");
                    break;
            }
        }
        // Unlike Validate, this reports all the faults found, joined into one line.
        return (l, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    /// <summary>
    /// Null stands for "not a usable number", whether the element is another kind, does not fit a
    /// float or is infinite. TryGetSingle throws on other kinds, hence the test before it.
    /// </summary>
    private static float? Number(System.Text.Json.JsonElement v) =>
        v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;

    // Every float of the map, wherever it sits: none may be NaN or infinite (the reader takes "NaN" and
    // "Infinity" for floats) nor reach past the world bound, which no coordinate, distance or size needs.
    private static string? NumberProblem(object? o, string at)
    {
        // Walks the object graph by recursion and grows the path in "at" as it goes. A bad
        // coordinate passes through the roads array, a road, its points and one point, and comes
        // out as "roads[2].points[5][1]". There is no guard against cycles, so the map types must
        // stay a tree.
        switch (o)
        {
            case null: return null;
            case float f: return float.IsFinite(f) ? MathF.Abs(f) <= WorldBound ? null : $"{at}: {Fmt(f)} is beyond the world bound of ±{Fmt(WorldBound / 1000f)} km" : $"{at}: is not a finite number";
            case float[] v:
                for (int i = 0; i < v.Length; i++) if (NumberProblem(v[i], $"{at}[{i}]") is { } p) return p;
                return null;
            // Follows arrays of points and arrays of the map's own types. Others, such as string
            // arrays, drop through to the type test below and end there.
            case Array a when a.GetType().GetElementType() is { } e && (e == typeof(float[]) || e.Namespace == typeof(MapData).Namespace):
                for (int i = 0; i < a.Length; i++) if (NumberProblem(a.GetValue(i), $"{at}[{i}]") is { } p) return p;
                return null;
        }
        var type = o.GetType();
        // Only classes in MapData's namespace are opened. Facility scene values and the raw
        // landscape are JSON elements, so they pass unseen here and get their own checks
        // elsewhere.
        if (type.Namespace != typeof(MapData).Namespace || !type.IsClass) return null;
        // Reads public fields only. A new float is covered automatically if it is a public float
        // or float[] field, but not if it is a property or a nullable float.
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.FieldType != typeof(float) && field.FieldType != typeof(float[]) && !field.FieldType.IsArray
                && field.FieldType.Namespace != typeof(MapData).Namespace) continue;
            if (NumberProblem(field.GetValue(o), at.Length == 0 ? field.Name : $"{at}.{field.Name}") is { } p) return p;
        }
        return null;
    }

    /// <summary>
    /// Runs before the per-entry checks, so lists and their entries may still be null here; null
    /// counts as zero entries.
    /// </summary>
    private static string? CountProblem(MapData m)
    {
        if ((m.roads?.Length ?? 0) > MaxRoads) return $"roads: {m.roads!.Length} roads, more than {MaxRoads}";
        for (int i = 0; i < (m.roads?.Length ?? 0); i++)
            if ((m.roads![i]?.points?.Length ?? 0) > MaxPoints) return $"roads[{i}].points: {m.roads[i].points.Length} points, more than {MaxPoints}";
        if ((m.junctions?.Length ?? 0) > MaxJunctions) return $"junctions: {m.junctions!.Length} junctions, more than {MaxJunctions}";
        if ((m.scenery?.Length ?? 0) > MaxScenery) return $"scenery: {m.scenery!.Length} zones, more than {MaxScenery}";
        if ((m.facilities?.Length ?? 0) > MaxFacilities) return $"facilities: {m.facilities!.Length} facilities, more than {MaxFacilities}";
        for (int i = 0; i < (m.facilities?.Length ?? 0); i++)
            if ((m.facilities![i]?.nodes?.Length ?? 0) > MaxNodes) return $"facilities[{i}].nodes: {m.facilities[i].nodes.Length} nodes, more than {MaxNodes}";
        if ((m.signs?.Length ?? 0) > MaxSigns) return $"signs: {m.signs!.Length} signs, more than {MaxSigns}";
        if ((m.backdrop?.Length ?? 0) > MaxBackdrops) return $"backdrop: {m.backdrop!.Length} ranges, more than {MaxBackdrops}";
        if ((m.terrain?.exclude?.Length ?? 0) > MaxAreas) return $"terrain.exclude: {m.terrain!.exclude.Length} areas, more than {MaxAreas}";
        if ((m.terrain?.water?.Length ?? 0) > MaxAreas) return $"terrain.water: {m.terrain!.water.Length} areas, more than {MaxAreas}";
        return null;
    }

    /// <summary>
    /// Sums the straight legs between neighbouring points, height included. Points (0,0,0),
    /// (300,0,400) and (300,0,1400) give 500 + 1000 = 1500 m. Each point must already have its
    /// three numbers.
    /// </summary>
    private static float PathLength(float[][] points)
    {
        float length = 0f;
        for (int i = 1; i < points.Length; i++) length += Vector3.Distance(ToVector(points[i - 1]), ToVector(points[i]));
        return length;
    }

    /// <summary>
    /// True for an empty array, so callers test the length as well.
    /// </summary>
    private static bool AllFinite(float[] v)
    {
        foreach (var x in v) if (!float.IsFinite(x)) return false;
        return true;
    }

    /// <summary>
    /// Serves both as the check and as the list of choices printed in the error, so a kind added
    /// here shows up in both.
    /// </summary>
    public static readonly string[] SceneryKinds = ["ruko", "houses", "mosque", "warung", "ricefield", "palms", "trees", "lamps", "mixed"];

    /// <summary>
    /// Returns the fault without its location; the caller puts the field path in front.
    /// </summary>
    private static string? PointProblem(float[]? p)
    {
        if (p is null || p.Length != 3) return "needs [x, y, z]";
        foreach (var v in p) if (!float.IsFinite(v)) return "is not a finite number";
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Rounding to two
    /// decimals can hide a narrow miss: a lane width of 5.004 is refused but printed as 5.
    /// </summary>
    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects at least three numbers and throws on fewer, so use it on points that PointProblem
    /// has passed.
    /// </summary>
    public static Vector3 ToVector(float[] p) => new(p[0], p[1], p[2]);
}
