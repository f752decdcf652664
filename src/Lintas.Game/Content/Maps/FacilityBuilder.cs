/*
 * Turns a map's facility entries and road signs into game objects, trigger boxes, named markers
 * and static boxes merged into chunks. BuildSteps walks the facilities and then the signs; for a
 * facility, Build finds the road, Place computes a frame, and the branch for its kind makes the
 * root object and draws in that frame's coordinates. Parts that move, switch or carry their own
 * text become separate objects, the rest goes into the chunk builders. Root, Solid and Yard fill
 * the result lists and mark the ground taken as they go, so the lists are complete only once the
 * steps have been run to the end.
 */
using System.Globalization;
using System.Text.Json;
using Lintas.Game.Content.Models;
using Lintas.Game.Stops;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// Places the facilities of a map: a root object per facility (recorded as a <see cref="TownFacility"/>, its trigger
/// volume where the game class needs one) with named marker children, moving parts as their own objects, and the
/// static visuals merged into the map's chunks. Marker names and axes are listed in docs/architecture.md.
/// </summary>
internal sealed class FacilityBuilder
{
    /// <summary>A facility's placement: origin and rotation with +Z along the travel direction and +X towards the carriageway (roadside kinds) or to the road's right.</summary>
    internal readonly struct Frame(Vector3 origin, Quaternion rotation)
    {
        public readonly Vector3 Origin = origin;
        public readonly Quaternion Rotation = rotation;
        /// <summary>
        /// Local to world: x counts across towards +X, y up and z along the heading, all in metres
        /// from the origin.
        /// </summary>
        public Vector3 P(float x, float y, float z) => Origin + Rotation * new Vector3(x, y, z);
        public Vector3 Dir(float x, float y, float z) => Rotation * new Vector3(x, y, z);
        public Quaternion Turn(float yaw) => Rotation * Quaternion.Euler(0f, yaw, 0f);
        /// <summary>
        /// The new origin is given in this frame's axes and the yaw is added to its rotation.
        /// Boards use this: a yaw of -90 turns a board's readable -Z side towards this frame's +X.
        /// </summary>
        public Frame At(float x, float y, float z, float yaw = 0f) => new(P(x, y, z), Turn(yaw));
    }

    // Frames of the game classes that take their reference direction from a local axis other than +Z:
    // local +Z up and local -Y towards the bus's right (stop and pump zones), local +Y along the bus (fine spots).
    private static readonly Quaternion UpRightDown = Quaternion.LookRotation(Vector3.UnitY, -Vector3.UnitX);
    private static readonly Quaternion UpAlong = Quaternion.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    private static readonly Color Concrete = new(0.72f, 0.71f, 0.68f, 1f);
    private static readonly Color DarkGrey = new(0.18f, 0.18f, 0.2f, 1f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f, 1f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f, 1f);
    private static readonly Color Red = new(0.85f, 0.1f, 0.1f, 1f);
    private static readonly Color Blue = new(0.1f, 0.3f, 0.7f, 1f);
    private static readonly Color Green = new(0.05f, 0.45f, 0.25f, 1f);
    private static readonly Color Yellow = new(0.98f, 0.8f, 0.1f, 1f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.18f, 1f);
    private static readonly Color AsphaltTint = new(0.27f, 0.27f, 0.29f, 1f);

    private readonly MapData map;
    private readonly RoadNetwork net;
    private readonly SceneryChunks chunks;
    /// <summary>
    /// Receives circles (centre and radius) from Solid and Yard; this class adds to it and does not
    /// ask it whether a place is free.
    /// </summary>
    private readonly Occupancy occupied;
    /// <summary>
    /// Yard and Railway add points at the level they build on; nothing is read back from it here.
    /// </summary>
    private readonly MapGeometry.SampleIndex index;
    private readonly MapMaterials mats;
    private readonly GameObject parent;
    /// <summary>
    /// Stored as Town in each TownFacility, so that field names the scene being built and not the
    /// facility's own town value.
    /// </summary>
    private readonly string scene;
    private readonly int triggerLayer, obstacleLayer, gateLayer, lampLayer, trainLayer, buildingLayer;

    public FacilityBuilder(MapData map, RoadNetwork net, SceneryChunks chunks, Occupancy occupied, MapGeometry.SampleIndex index, MapMaterials mats, GameObject parent, string scene)
    {
        this.scene = scene;
        this.map = map; this.net = net; this.chunks = chunks; this.occupied = occupied; this.index = index; this.mats = mats; this.parent = parent;
        // The layer numbers are looked up when the builder is made, so the names must be defined
        // by then.
        triggerLayer = Layer("Trigger"); obstacleLayer = Layer("Obstacle"); gateLayer = Layer("Gate");
        lampLayer = Layer("TrafficLamp"); trainLayer = Layer("Train"); buildingLayer = Layer("Building");
    }

    /// <summary>Every facility root, in file order (signs excluded).</summary>
    public List<TownFacility> Facilities { get; } = new();
    /// <summary>Building-like solids (booths, shelters, kiosks).</summary>
    public List<SceneryBox> Solids { get; } = new();
    /// <summary>Drivable yards level with the road.</summary>
    public List<SceneryBox> Yards { get; } = new();

    /// <summary>
    /// A negative lookup result becomes layer 0, which keeps an undefined name from giving an
    /// object an invalid layer index.
    /// </summary>
    private static int Layer(string name) => Math.Max(0, LayerMask.NameToLayer(name));

    public void BuildAll()
    {
        // BuildSteps is an iterator, so nothing is built until it is enumerated. The empty loop
        // drives it to the end, including whatever is built after the last yield.
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>
    /// As <see cref="BuildAll"/>, pausing after each facility that draws something (buildings, gates, boards) and after
    /// every few of the bare trigger and marker kinds or road signs; yields how many were built.
    /// </summary>
    public IEnumerable<int> BuildSteps()
    {
        const int LightPerStep = 8;
        // The light counter is not reset by a drawing facility, nor between facilities and signs.
        // Six bare triggers, a terminal and two more triggers yield 7 (the terminal) and 9 (the
        // eighth light item). Items after the last full group of eight are built without a yield,
        // so the last number yielded can be below the total.
        int n = 0, light = 0;
        foreach (var f in map.facilities ?? [])
        {
            Build(f);
            n++;
            // The short circuit matters: a facility that draws yields at once and leaves the light
            // counter alone.
            if (Draws(f) || ++light % LightPerStep == 0) yield return n;
        }
        foreach (var s in map.signs ?? [])
        {
            RoadSign(s);
            n++;
            if (++light % LightPerStep == 0) yield return n;
        }
    }

    /// <summary>
    /// Keep this in step with Build. A kind listed as false makes objects and triggers but no
    /// visuals, and a check point draws its gateway only when it has a label. A kind missing from
    /// the list counts as drawing and so gets a pause of its own.
    /// </summary>
    private static bool Draws(FacilityData f) => f.kind switch
    {
        FacilityKinds.TownDetector or FacilityKinds.SpawnPoint or FacilityKinds.AISpawner or FacilityKinds.LodZone or FacilityKinds.Tutorial
            or FacilityKinds.QualityGroup or FacilityKinds.TreeContainer or FacilityKinds.CrowdArea or FacilityKinds.Traffic => false,
        FacilityKinds.CheckPoint => !string.IsNullOrWhiteSpace(f.label),
        _ => true,
    };

    // ------------------------------------------------------------------ placement

    private RoadInfo? RoadOf(FacilityData f, Vector3? near = null)
    {
        var r = string.IsNullOrEmpty(f.road) ? null : net.Road(f.road);
        // A road found by name wins. Without one, a given position selects the nearest road, and
        // with no position either the result is null, which callers must handle.
        if (r is not null || near is null) return r;
        // Tries the path of each road and keeps the smallest gap. The strict comparison lets the
        // first road win a tie, and a network without roads gives null.
        RoadInfo? best = null; float bd = float.MaxValue;
        foreach (var road in net.Roads)
        {
            road.Path.Nearest(near.Value, out float gap);
            if (gap < bd) { bd = gap; best = road; }
        }
        return best;
    }

    /// <summary>The facility's frame: roadside kinds stand on the kerb line of their side facing the travel direction there; others on the centre line.</summary>
    internal Frame Place(FacilityData f, RoadInfo? road, out float along)
    {
        along = f.distance;
        // An explicit position bypasses the road: yaw is then a heading in world space instead of
        // a turn relative to the road, and along keeps the distance as the file gives it.
        if (f.position is { Length: 3 } p)
            return new Frame(MapLoader.ToVector(p), Quaternion.Euler(0f, f.yaw, 0f));
        if (road is null) return new Frame(Vector3.Zero, Quaternion.Identity);
        var path = road.Path;
        float d = path.Normalize(f.distance);
        along = d;
        // Dropping the vertical part keeps facilities upright on a slope; their origin still comes
        // from the path.
        var t = path.TangentAt(d); t.Y = 0f;
        // A tangent with almost no horizontal length cannot be normalised, so world +Z stands in
        // for it.
        t = t.LengthSquared() > 1e-6f ? Vector3.Normalize(t) : Vector3.UnitZ;
        // Only the exact text "right" selects the right side; null or anything else counts as
        // left. The right side is turned round, so that on both sides +X points back towards the
        // carriageway.
        bool right = f.side == "right";
        var heading = right ? -t : t;
        var rot = Quaternion.LookRotation(heading) * Quaternion.Euler(0f, f.yaw, 0f);
        Vector3 origin;
        // Offsets to the path's right are positive. With a half width of 5 and an offset of 1, the
        // origin lies at -6 on the left side and at +6 on the right.
        if (FacilityKinds.IsRoadside(f.kind))
            origin = path.OffsetPoint(d, (right ? 1f : -1f) * (road.HalfWidth + f.offset));
        else if (f.kind is FacilityKinds.SpawnPoint)
            origin = path.OffsetPoint(d, road.LaneOffset(0, !right) + f.offset);
        else
        {
            origin = path.OffsetPoint(d, f.offset);
            // Here the side-dependent heading is replaced by the path's own direction, so a gate
            // or railway keeps +Z along the path whatever its side says. The two kinds excepted
            // keep the heading of their side.
            if (f.kind is not (FacilityKinds.Telolet or FacilityKinds.CrowdArea)) rot = Quaternion.LookRotation(t) * Quaternion.Euler(0f, f.yaw, 0f);
        }
        return new Frame(origin, rot);
    }

    /// <summary>
    /// Makes the facility's root object and records it, one entry per call, which is what keeps
    /// Facilities in file order. A kind method that returns before calling this leaves no entry.
    /// </summary>
    private GameObject Root(FacilityData f, Frame frame, float along, Quaternion? localAxes = null)
    {
        var go = new GameObject($"{FacilityKinds.ObjectName(f.kind)} {f.id}") { layer = triggerLayer };
        go.transform.SetParent(parent.transform, false);
        // The extra axes turn the root object only. Drawing and child markers go on using the
        // unturned frame, and Zone converts between the two.
        go.transform.SetPositionAndRotation(frame.Origin, localAxes is { } q ? frame.Rotation * q : frame.Rotation);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values become text whatever their JSON type: a string loses its quotes, a number such as
        // 12.5 keeps its spelling in the file, and an array or object stays as JSON text. Keys are
        // compared case-sensitively.
        if (f.values is not null)
            foreach (var (k, v) in f.values)
                values[k] = v.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.String => v.GetString() ?? "",
                    _ => v.GetRawText(),
                };
        // the names the facilities' subsystems read, unless the file gives its own
        if (f.kind == FacilityKinds.TownDetector) values.TryAdd("connectionScene", f.scene ?? "");
        if (f.kind == FacilityKinds.SpawnPoint) values.TryAdd("location", f.town ?? "");
        if (f.kind is FacilityKinds.CheckPoint or FacilityKinds.Terminal) values.TryAdd("map", f.town ?? "");
        Facilities.Add(new TownFacility(f.kind, go, values)
        {
            Town = scene, Id = f.id, Label = f.label ?? "", Road = f.road ?? "", Distance = along, Side = f.side ?? "", Scene = f.scene ?? "",
        });
        return go;
    }

    /// <summary>A trigger box on <paramref name="go"/>, given in the facility frame (centre and [across, height, along]).</summary>
    private static BoxCollider Zone(GameObject go, Frame frame, Vector3 centre, Vector3 size, float[]? overrideSize = null)
    {
        // Replaces the size one component at a time, and a zero or negative entry keeps the
        // default. For [0, 0, 30] on a bus stop only the length along the road changes, from 18 to
        // 30. An array of any other length is ignored.
        if (overrideSize is { Length: 3 })
            size = new Vector3(overrideSize[0] > 0f ? overrideSize[0] : size.X, overrideSize[1] > 0f ? overrideSize[1] : size.Y, overrideSize[2] > 0f ? overrideSize[2] : size.Z);
        // Converts from facility axes to the object's own axes, which differ when Root was given
        // extra axes. A bus stop zone 6 across, 4 high and 18 along becomes a local size of (18,
        // 6, 4). Abs removes the signs the turn leaves, which is exact only while the axes differ
        // by quarter turns.
        var toLocal = Quaternion.Inverse(go.transform.rotation) * frame.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The collider's centre is local to its object, so the world point is taken back through
        // the object's position and rotation.
        box.center = Vector3.Transform(frame.P(centre.X, centre.Y, centre.Z) - go.transform.position, Quaternion.Inverse(go.transform.rotation));
        box.size = Vector3.Abs(Vector3.Transform(size, toLocal));
        return box;
    }

    /// <summary>
    /// Position and rotation are world values, set after parenting, so the parent's own pose does
    /// not shift the marker. The layer is not inherited: without an argument the marker is on layer
    /// 0 even under a root on the trigger layer.
    /// </summary>
    private static GameObject Marker(GameObject parentGo, string name, Vector3 position, Quaternion rotation, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parentGo.transform, false);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    private static GameObject TriggerMarker(GameObject parentGo, string name, Frame frame, float x, float y, float z, Vector3 size, int layer, Quaternion? axes = null)
    {
        var go = Marker(parentGo, name, frame.P(x, y, z), axes is { } q ? frame.Rotation * q : frame.Rotation, layer);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The size is given as across, height and along, and is turned into the marker's own axes
        // when it has any. A pump lane of (4, 4, 12) ends up as (12, 4, 4), because its local Z
        // points up.
        box.size = axes is { } a ? Vector3.Abs(Vector3.Transform(size, Quaternion.Inverse(a))) : size;
        return go;
    }

    /// <summary>
    /// The mesh and material are assigned as shared ones, so changing either later affects the
    /// other objects that use it.
    /// </summary>
    private void Renderer(GameObject go, Mesh mesh, Material mat)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.cullDistance = MapSceneBuilder.ChunkCullDistance;
    }

    // ------------------------------------------------------------------ drawing helpers (facility frame)

    /// <summary>Chunk group of the facilities' static visuals, kept apart from the scenery so detail levels never hide them.</summary>
    public const string VisualsGroup = "@facilities";

    /// <summary>
    /// The chunk follows from the frame's origin alone. Long visuals such as a railway track
    /// therefore go whole into the chunk at the crossing.
    /// </summary>
    private SceneryChunks.Chunk ChunkFor(Frame fr) => chunks.At(fr.Origin, VisualsGroup);

    /// <summary>
    /// x, y, z is the centre and sx, sy, sz are full lengths, so a box resting on the ground has y
    /// equal to half its height.
    /// </summary>
    private static void Box(MeshBuilder b, Frame fr, float x, float y, float z, float sx, float sy, float sz, Color c, float uv = 0f, float yaw = 0f) =>
        b.AddBox(fr.P(x, y, z), new Vector3(sx, sy, sz), fr.Turn(yaw), c, uv);

    /// <summary>
    /// Records a solid box without drawing it or adding a collider, so the visible box must be
    /// drawn separately with matching numbers.
    /// </summary>
    private void Solid(Frame fr, float x, float y, float z, float sx, float sy, float sz)
    {
        Solids.Add(new SceneryBox(fr.P(x, y, z), new Vector3(sx, sy, sz), fr.Rotation));
        // The circle sits at the frame's ground level with half the longer side as radius: a hall
        // of 12 by 60 takes a radius of 30.
        occupied.Add(fr.P(x, 0f, z), MathF.Max(sx, sz) * 0.5f);
    }

    /// <summary>A drivable or walkable yard level with the road (top at <paramref name="top"/>) that the ground meets.</summary>
    private void Yard(Frame fr, float x0, float x1, float z0, float z1, float top, bool asphalt, bool drivable)
    {
        var c = ChunkFor(fr);
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f, sx = x1 - x0, sz = z1 - z0;
        var b = asphalt ? c.Asphalt : c.Plain;
        // The slab is 1 m thick and centred half a metre below top, so its upper face lies exactly
        // at top.
        Box(b, fr, cx, top - 0.5f, cz, sx, 1f, sz, asphalt ? AsphaltTint : Concrete, asphalt ? 8f : 0f);
        if (drivable) Yards.Add(new SceneryBox(fr.P(cx, top - 0.5f, cz), new Vector3(sx, 1f, sz), fr.Rotation));
        // Registers the yard's level on an 8 m grid that starts 4 m in from the low corner. A bus
        // stop platform from x -4.5 to 0 and z -7 to 7 gets two points, at x -0.5 with z -3 and 5.
        // A yard 4 m wide or less gets none.
        for (float x = x0 + 4f; x < x1; x += 8f)
            for (float z = z0 + 4f; z < z1; z += 8f)
            {
                var p = fr.P(x, top, z);
                index.Add(p, 5f);
            }
        // Half the diagonal makes the circle reach the corners: a yard of 4.5 by 14 gives a radius
        // of about 7.35.
        occupied.Add(fr.P(cx, 0f, cz), MathF.Sqrt(sx * sx + sz * sz) * 0.5f);
    }

    /// <summary>
    /// The strip runs from 2 mm to 22 mm above the surface, which keeps it from flickering against
    /// the asphalt.
    /// </summary>
    private static void Marking(SceneryChunks.Chunk c, Frame fr, float x, float z, float sx, float sz, float top = 0f) =>
        Box(c.Marking, fr, x, top + 0.012f, z, sx, 0.02f, sz, White);

    /// <summary>A sign board with text on posts, its face towards <paramref name="fr"/>'s -Z (oncoming traffic).</summary>
    private void Board(Frame fr, string text, string style, float bottom, bool posts = true)
    {
        var (fg, bg) = SignColours(style);
        var mat = mats.Text(text, fg, bg);
        var tex = mat.mainTexture!;
        // The board takes its size from the rendered text at 2.5 cm per pixel, so a texture 200
        // pixels wide gives a board of 5 m. CheckPoint repeats this factor for its solid box.
        float w = tex.width * 0.025f, h = tex.height * 0.025f;
        var c = ChunkFor(fr);
        // back and frame
        Box(c.Plain, fr, 0f, bottom + h * 0.5f, 0.06f, w + 0.1f, h + 0.1f, 0.08f, Steel);
        if (posts)
        {
            // The posts run from the ground to the lower edge and stand 35 % of the width either
            // side of the middle, inside the board's ends.
            Box(c.Plain, fr, -w * 0.35f, bottom * 0.5f, 0.1f, 0.1f, bottom, 0.1f, Steel);
            Box(c.Plain, fr, w * 0.35f, bottom * 0.5f, 0.1f, 0.1f, bottom, 0.1f, Steel);
        }
        // the face, read from -Z looking along +Z: the reader's right is +X
        var b = new MeshBuilder();
        Vector3 bl = new(-w * 0.5f, bottom, 0f), tl = new(-w * 0.5f, bottom + h, 0f), tr = new(w * 0.5f, bottom + h, 0f), br = new(w * 0.5f, bottom, 0f);
        b.AddQuad(bl, tl, tr, br, Color.white);
        // The face needs an object of its own because its material carries this one text. It hangs
        // under the map's parent and not under the facility's root, so switching the root off does
        // not hide it.
        var go = new GameObject("Sign " + text.Replace('\n', ' '));
        go.transform.SetParent(parent.transform, false);
        // The backing starts at z = 0.06 - 0.04 = 0.02, so the face at 0.01 sits 1 cm in front of
        // it for a reader on the -Z side.
        go.transform.SetPositionAndRotation(fr.P(0f, 0f, 0.01f), fr.Rotation);
        Renderer(go, b.ToMesh("Sign"), mat);
    }

    /// <summary>
    /// A style without a line of its own falls to the last case, white on green; the toll gates'
    /// "toll" style relies on that.
    /// </summary>
    private static (Color fg, Color bg) SignColours(string style) => style switch
    {
        "info" => (Color.white, new Color(0.1f, 0.3f, 0.72f, 1f)),
        "warning" => (new Color(0.05f, 0.05f, 0.05f, 1f), new Color(0.98f, 0.8f, 0.1f, 1f)),
        "spbu" => (Color.white, new Color(0.82f, 0.1f, 0.12f, 1f)),
        "police" => (Color.white, new Color(0.35f, 0.25f, 0.15f, 1f)),
        "welcome" => (new Color(0.98f, 0.85f, 0.3f, 1f), new Color(0.45f, 0.12f, 0.1f, 1f)),
        _ => (Color.white, new Color(0.05f, 0.45f, 0.25f, 1f)),
    };

    /// <summary>
    /// A sign on an unknown road is skipped, though BuildSteps still counts it. A backslash
    /// followed by n in the file's text becomes a line break.
    /// </summary>
    private void RoadSign(SignData s)
    {
        var road = net.Road(s.road);
        if (road is null) return;
        // A throwaway record lets Place compute the frame; this kind is used because its heading
        // follows the side. It does not pass through Root, so signs stay out of Facilities.
        var fd = new FacilityData { kind = FacilityKinds.Telolet, road = s.road, distance = s.distance, side = s.side };
        var fr = Place(fd, road, out _);
        // stand beyond the kerb, face the traffic that reads it
        Board(fr.At(-1.2f - (road.Data.sidewalk ? 2.8f : 0f), 0f, 0f), s.text.Replace("\\n", "\n"), s.style, 2.2f);
    }

    // ------------------------------------------------------------------ kinds

    private void Build(FacilityData f)
    {
        // The position is passed on so that a freely placed facility still gets the widths of the
        // nearest road. A kind without a case below builds nothing and gets no root.
        var road = RoadOf(f, f.position is { Length: 3 } p ? MapLoader.ToVector(p) : null);
        var fr = Place(f, road, out float along);
        switch (f.kind)
        {
            case FacilityKinds.Terminal: Terminal(f, fr, along, road); break;
            case FacilityKinds.BusStop: BusStop(f, fr, along, road); break;
            case FacilityKinds.FuelStation: Fuel(f, fr, along, road); break;
            case FacilityKinds.TollGate: Gate(f, fr, along, road, toll: true); break;
            case FacilityKinds.StopGate: Gate(f, fr, along, road, toll: false); break;
            case FacilityKinds.Railway: Railway(f, fr, along, road); break;
            case FacilityKinds.TrafficLight: TrafficLight(f, along, road); break;
            case FacilityKinds.Telolet: Telolet(f, fr, along, road); break;
            case FacilityKinds.CrowdArea:
            {
                var go = Root(f, fr, along);
                // The same distance as KerbLaneX, but with 2 m instead of 2.5 m when there is no
                // road.
                float x = road is null ? 2f : road.Data.shoulder + road.Data.laneWidth * 0.5f;
                Marker(go, "SpawnPoint", fr.P(x, 0f, 0f), fr.Rotation);
                break;
            }
            case FacilityKinds.CheckPoint: CheckPoint(f, fr, along, road); break;
            case FacilityKinds.TownDetector:
            {
                var go = Root(f, fr, along);
                // Reaches 10 m past both edges of the road.
                float w = road is null ? 30f : road.HalfWidth * 2f + 20f;
                Zone(go, fr, new Vector3(0f, 5f, 0f), new Vector3(w, 10f, 40f), f.size);
                break;
            }
            case FacilityKinds.SpawnPoint:
            {
                // Raised 30 cm above the road, and taken off the trigger layer because it has no
                // trigger box.
                var go = Root(f, new Frame(fr.Origin + new Vector3(0f, 0.3f, 0f), fr.Rotation), along);
                go.layer = 0;
                break;
            }
            case FacilityKinds.AISpawner:
            {
                var go = Root(f, fr, along);
                float w = road is null ? 40f : road.HalfWidth * 2f + 20f;
                Zone(go, fr, new Vector3(0f, 4f, 0f), new Vector3(w, 8f, 60f), f.size);
                for (int i = 0; i < f.nodes.Length; i++)
                {
                    var n = f.nodes[i];
                    var r = net.Road(n.road);
                    // A node on an unknown road is skipped but its number is not reused, so the
                    // names can have gaps, such as Node_0 followed by Node_2.
                    if (r is null) continue;
                    float d = r.Path.Normalize(n.distance);
                    var t = r.Path.TangentAt(d); t.Y = 0f;
                    // Nodes against the path's direction face the other way, in line with the lane
                    // chosen below. The lane number is clamped: with two lanes per direction, lane
                    // 5 becomes lane 1.
                    if (!n.forward) t = -t;
                    Marker(go, $"Node_{i}", r.Path.OffsetPoint(d, r.LaneOffset(Math.Clamp(n.lane, 0, r.Data.lanesPerDirection - 1), n.forward)),
                        Quaternion.LookRotation(t.LengthSquared() > 1e-6f ? t : Vector3.UnitZ));
                }
                break;
            }
            case FacilityKinds.Traffic:
                Root(f, fr, along).layer = 0;
                break;
            case FacilityKinds.LodZone:
            case FacilityKinds.Tutorial:
            {
                var go = Root(f, fr, along);
                Zone(go, fr, new Vector3(0f, 5f, 0f), new Vector3(40f, 10f, 40f), f.size);
                break;
            }
            case FacilityKinds.QualityGroup:
                // The holder is moved back to the world origin without rotation, so objects put
                // under it can use world coordinates as their local ones.
                Marker(Root(f, fr, along), "Objects", fr.Origin, Quaternion.Identity).transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                break;
            case FacilityKinds.TreeContainer:
                Marker(Root(f, fr, along), "Container", fr.Origin, Quaternion.Identity).transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                break;
        }
    }

    /// <summary>
    /// Gives the same number for the same text in each run, which string.GetHashCode does not
    /// promise in .NET. "A" gives 17 * 31 + 65 = 592. Overflow simply wraps, and the mask clears
    /// the sign bit so the result is not negative.
    /// </summary>
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h & 0x7fffffff;
    }

    /// <summary>
    /// Distance from the kerb to the middle of the lane beside it: a shoulder of 1 and a lane of
    /// 3.5 give 2.75.
    /// </summary>
    private static float KerbLaneX(RoadInfo? road) => road is null ? 2.5f : road.Data.shoulder + road.Data.laneWidth * 0.5f;

    private void Terminal(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        int bays = f.count > 0 ? f.count : 4;
        // Each bay takes 22 m and 24 m are left for the ends. The default of 4 bays gives a length
        // of 112 and a half of 56.
        float length = bays * 22f + 24f, half = length * 0.5f;
        const float depth = 30f;
        var go = Root(f, fr, along);
        Objective(go, f, ObjectiveTarget.Kind.Terminal, string.IsNullOrWhiteSpace(f.label) ? "TERMINAL " + f.town : f.label);
        var c = ChunkFor(fr);
        // yard: bay lane beside the road, platform, building behind
        Yard(fr, -depth, 0f, -half, half, 0f, asphalt: true, drivable: true);
        // Covers the bay lane from x -10.5 to -1.5 and stops 4 m short of each end of the yard.
        Zone(go, fr, new Vector3(-6f, 2.5f, 0f), new Vector3(9f, 5f, length - 8f), f.size);
        for (int i = 0; i < bays; i++)
        {
            // Start of the bay: an 18 m box in a 22 m step leaves 4 m between bays. With 4 bays
            // the first runs from -40 to -22 and the last from 26 to 44. The Bay marker stands in
            // the middle, 9 m on.
            float z = -half + 16f + i * 22f;
            Marker(go, $"Bay_{i}", fr.P(-6f, 0f, z + 9f), fr.Rotation);
            Marking(c, fr, -6f - 2f, z + 9f, 0.15f, 18f);
            Marking(c, fr, -6f + 2f, z + 9f, 0.15f, 18f);
            Marking(c, fr, -6f, z, 4f, 0.15f);
            Marking(c, fr, -6f, z + 18f, 4f, 0.15f);
        }
        // platform with a long canopy
        Box(c.Plain, fr, -12f, 0.1f, 0f, 4f, 0.2f, length - 10f, Concrete);
        for (float z = -half + 8f; z <= half - 8f; z += 8f)
            Box(c.Plain, fr, -10.5f, 2.2f, z, 0.2f, 4.2f, 0.2f, Steel);
        Box(c.Roof, fr, -12f, 4.4f, 0f, 6.5f, 0.25f, length - 10f, new Color(0.3f, 0.45f, 0.65f, 1f));
        for (float z = -half + 12f; z < half - 12f; z += 10f)
            Box(c.Plain, fr, -13.2f, 0.65f, z, 0.5f, 0.1f, 3f, Wood); // benches
        // the terminal hall
        float hall = MathF.Min(length - 20f, 60f);
        // The hall is 20 m shorter than the yard but at most 60 m: two bays (68 m) give 48, four
        // bays (112 m) give 60.
        Box(c.Facade, fr, -21f, 3.5f, 0f, 12f, 7f, hall, new Color(0.95f, 0.93f, 0.86f, 1f), 3.5f);
        Box(c.Roof, fr, -21f, 7.3f, 0f, 13f, 0.6f, hall + 1f, new Color(0.62f, 0.3f, 0.2f, 1f));
        Solid(fr, -21f, 3.5f, 0f, 12f, 7f, hall);
        // Stands at x = -15, the hall's front wall, on the side of the platform.
        Marker(go, "GatheringPoint", fr.P(-15f, 0f, 0f), fr.Rotation).AddComponent<PassengerWaypoint>();
        // instruction: a green marker above the first bay
        var ins = Marker(go, "Instruction", fr.P(-6f, 6f, -half + 25f), fr.Rotation);
        // The z of -half + 25 used above is the centre of bay 0 (16 + 9), so it must follow any
        // change to the bay layout.
        Renderer(ins, mats.Shared("instruction", () => new MeshBuilder().AddSphere(Vector3.Zero, 0.7f, 10, Color.white).AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 1.8f, 0.5f), null, Color.white).ToMesh("Instruction")), mats.For(MapMaterial.LampGreen));
        string name = string.IsNullOrWhiteSpace(f.label) ? "TERMINAL " + f.town.ToUpperInvariant() : f.label;
        // The bottom edge at 7.6 is the top of the hall's roof, so the name stands on the roof's
        // height, turned towards the road.
        Board(fr.At(-14.9f, 0f, 0f, -90f), name, "info", 7.6f, posts: false);
        Board(fr.At(-1.5f, 0f, -half - 4f), "TERMINAL", "info", 2.4f);
    }

    private void BusStop(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        // The root itself is turned to the axes the stop logic reads, so take positions from fr
        // and not from the root's local axes.
        var go = Root(f, fr, along, UpRightDown);
        Objective(go, f, ObjectiveTarget.Kind.BusStop, f.label);
        var c = ChunkFor(fr);
        float laneX = KerbLaneX(road);
        // Spans from the platform to beyond the middle of the kerb lane: with laneX 2.75 it runs
        // from x -1.875 to 4.625.
        Zone(go, fr, new Vector3(laneX * 0.5f, 2f, 0f), new Vector3(laneX * 2f + 1f, 4f, 18f), f.size);
        Yard(fr, -4.5f, 0f, -7f, 7f, 0.15f, asphalt: false, drivable: false);
        // shelter: four posts, a roof, a back wall and a bench
        var blue = new Color(0.15f, 0.4f, 0.7f, 1f);
        foreach (var (x, z) in new[] { (-1.2f, -2.8f), (-1.2f, 2.8f), (-3.6f, -2.8f), (-3.6f, 2.8f) })
            Box(c.Plain, fr, x, 1.4f, z, 0.12f, 2.6f, 0.12f, Steel);
        Box(c.Roof, fr, -2.4f, 2.8f, 0f, 3.4f, 0.15f, 6.6f, blue);
        Box(c.Glass, fr, -3.6f, 1.5f, 0f, 0.06f, 2f, 5.4f, new Color(0.7f, 0.85f, 0.9f, 1f));
        Box(c.Plain, fr, -3.1f, 0.6f, 0f, 0.5f, 0.08f, 4.5f, Wood);
        Box(c.Plain, fr, -3.1f, 0.3f, -2f, 0.4f, 0.5f, 0.08f, Steel);
        Box(c.Plain, fr, -3.1f, 0.3f, 2f, 0.4f, 0.5f, 0.08f, Steel);
        // Of the shelter only the back wall is recorded as solid; the posts, roof and bench are
        // just drawn.
        Solid(fr, -3.6f, 1.5f, 0f, 0.3f, 3f, 5.6f);
        Board(fr.At(-0.8f, 0f, -5.5f), "HALTE", "info", 2.3f);
        // six standing spots and the walk from each to the kerb
        var path = Marker(go, "Paths", fr.Origin, fr.Rotation);
        for (int i = 0; i < 6; i++)
        {
            // Spots 0 to 2 form the back row at z -2, 0 and 2. Spots 3 to 5 stand nearer the kerb
            // and are shifted by 0.9, so nobody stands exactly in front of another.
            float x = i < 3 ? -2.2f : -1.1f, z = -2f + (i % 3) * 2f + (i < 3 ? 0f : 0.9f);
            // the front row waits plainly (turned a little each), the last of each row with folded arms
            Marker(go, $"SpawnPoint_{i}", fr.P(x, 0.15f, z), fr.Rotation * Quaternion.Euler(0f, 90f, 0f))
                .AddComponent<HumanSpawnPoint>().defaultAnimation = i % 3 == 2 ? 1 : 0;
            var chain = Marker(path, $"Path_{i}", fr.P(x, 0.15f, z), fr.Rotation);
            var a = Marker(chain, "Point_0", fr.P(x, 0.15f, z), fr.Rotation).AddComponent<PassengerWaypoint>();
            var b = Marker(chain, "Point_1", fr.P(-0.3f, 0.15f, z), fr.Rotation).AddComponent<PassengerWaypoint>();
            // The link is stored in both directions, so the chain can be walked from the spot to
            // the kerb and back; a new point must be added to both lists.
            a.nextTargets.Add(b);
            b.previousTarget.Add(a);
        }
    }

    // where the HUD's objective line sends the player
    private static void Objective(GameObject go, FacilityData f, ObjectiveTarget.Kind kind, string label)
    {
        var target = go.AddComponent<ObjectiveTarget>();
        target.kind = kind;
        target.displayName = ObjectiveTarget.ReadableName(label, kind);
    }

    private void Fuel(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        int lanes = f.count > 0 ? f.count : 2;
        var go = Root(f, fr, along);
        var c = ChunkFor(fr);
        // 6 m per lane plus 18 m for the kerb side and the kiosk: two lanes give a yard 30 m deep.
        float width = 8f + lanes * 6f + 10f;
        Yard(fr, -width, 0f, -26f, 26f, 0f, asphalt: true, drivable: true);
        for (int i = 0; i < lanes; i++)
        {
            // Lane 0 is centred 7 m in from the kerb and the others follow every 6 m. Its island
            // lies 3 m further in, halfway to the next lane.
            float x = -7f - i * 6f;
            var lane = TriggerMarker(go, $"PumpLane_{i}", fr, x, 2f, 0f, new Vector3(4f, 4f, 12f), triggerLayer, UpRightDown);
            _ = lane;
            // island with two pumps on the lane's left
            float ix = x - 3f;
            Box(c.Plain, fr, ix, 0.1f, 0f, 1.2f, 0.2f, 9f, Concrete);
            for (int p = -1; p <= 1; p += 2)
            {
                Box(c.Plain, fr, ix, 0.95f, p * 2.2f, 0.6f, 1.5f, 0.9f, White);
                Box(c.Plain, fr, ix, 1.35f, p * 2.2f, 0.62f, 0.35f, 0.92f, Red);
                Box(c.Glass, fr, ix + 0.32f, 1.1f, p * 2.2f, 0.02f, 0.3f, 0.5f, DarkGrey);
            }
            Solid(fr, ix, 0.8f, 0f, 1.2f, 1.6f, 9f);
            // One marker per island, midway between its two pumps, with the same number as the
            // lane.
            Marker(go, $"Pump_{i}", fr.P(ix, 1f, 0f), fr.Rotation);
        }
        // canopy over the lanes on columns
        float cx = -4f - lanes * 3f - 1f, cw = lanes * 6f + 4f;
        // For two lanes cx is -11 and cw is 16, so the roof spans x -19 to -3, over the lanes at
        // -7 and -13 and the islands at -10 and -16.
        Box(c.Roof, fr, cx, 5.6f, 0f, cw, 0.4f, 16f, White);
        Box(c.Plain, fr, cx, 5.95f, 0f, cw + 0.1f, 0.4f, 16.1f, Red);
        Box(c.Plain, fr, cx, 5.3f, 0f, cw + 0.1f, 0.2f, 16.1f, Blue);
        for (int i = 0; i < lanes; i++)
        {
            // The columns stand in line with the islands (x - 3 above) and beyond their ends at z
            // ±4.5, clear of the lanes.
            Box(c.Plain, fr, -10f - i * 6f, 2.7f, -6f, 0.35f, 5.4f, 0.35f, White);
            Box(c.Plain, fr, -10f - i * 6f, 2.7f, 6f, 0.35f, 5.4f, 0.35f, White);
        }
        // kiosk and the price pylon
        Box(c.Facade, fr, -width + 4f, 1.7f, 14f, 7f, 3.4f, 9f, White, 3.4f);
        Box(c.Roof, fr, -width + 4f, 3.55f, 14f, 7.4f, 0.3f, 9.4f, Red);
        Solid(fr, -width + 4f, 1.7f, 14f, 7f, 3.4f, 9f);
        Box(c.Plain, fr, -2f, 3f, -22f, 0.3f, 6f, 0.3f, Steel);
        Board(fr.At(-2f, 0f, -22.2f), "SPBU", "spbu", 5.2f, posts: false);
        Board(fr.At(cx + cw * 0.5f + 0.06f, 0f, 0f, -90f), "SPBU", "spbu", 5.4f, posts: false);
    }

    private void Gate(FacilityData f, Frame fr, float along, RoadInfo? road, bool toll)
    {
        var go = Root(f, fr, along);
        var c = ChunkFor(fr);
        // Without a road there are no lanes to place gates on; the root made above still stays in
        // Facilities.
        if (road is null) return;
        var d = road.Data;
        int n = 0;
        // Distances from the centre line to the near and far edge of one carriageway; the sign of
        // s later puts them left or right.
        float inner = d.median * 0.5f, outer = inner + road.DirectionWidth;
        // A side of "left" or "right" limits the gates to that carriageway, any other value builds
        // both.
        foreach (int s in f.side switch { "left" => new[] { 1 }, "right" => new[] { -1 }, _ => new[] { 1, -1 } })
        {
            // s = +1: the road's own lanes (left of the centre line), travelling +Z
            for (int lane = 0; lane < d.lanesPerDirection; lane++)
            {
                float x = road.LaneOffset(lane, s > 0);
                // The number runs on over both carriageways: with two lanes each way, 0 and 1
                // travel along +Z and 2 and 3 against it. Gates of the second group are turned
                // round, so a gate's own +Z is its direction of travel.
                var gate = Marker(go, $"Gate_{n}", fr.P(x, 0f, 0f), fr.Turn(s > 0 ? 0f : 180f));
                var gfr = new Frame(gate.transform.position, gate.transform.rotation);
                // Leaves 25 cm free at either end of the arm within its lane.
                float armLength = d.laneWidth - 0.5f;
                // the barrier rises 5 m when open; its arm spans the lane from the post on the lane's left
                var barrier = Marker(gate, "Barrier", gfr.P(0f, 1.05f, 0f), gfr.Rotation, gateLayer);
                // The key contains the arm's length because roads differ in lane width and a mesh
                // is looked up by its key alone.
                Renderer(barrier, mats.Shared($"arm{armLength:0.0}", () => ArmMesh(armLength)), mats.For(MapMaterial.Plain));
                barrier.AddComponent<BoxCollider>().size = new Vector3(armLength, 0.15f, 0.15f);
                // gates stand open until the gate keeper is on duty, so the road is never blocked for good
                barrier.transform.position += new Vector3(0f, 5f, 0f);
                // A child of the gate and not of the barrier, so it stays at the closed height
                // when the barrier is moved up.
                Marker(gate, "Pivot", gfr.P(0f, 1.2f, 0.3f), gfr.Rotation);
                Box(c.Plain, gfr, -d.laneWidth * 0.5f, 0.6f, 0f, 0.25f, 1.2f, 0.25f, Yellow);
                if (toll)
                {
                    var plang = Marker(gate, "Plang", gfr.P(-d.laneWidth * 0.5f, 2.6f, -0.5f), gfr.Rotation);
                    Renderer(plang, mats.Shared("plang", () => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.7f, 0.5f, 0.1f), null, Color.white).ToMesh("Plang")), mats.For(MapMaterial.LampGreen));
                }
                n++;
            }
            if (toll)
            {
                // booths on islands at each lane line of this carriageway
                for (int k = 0; k <= d.lanesPerDirection; k++)
                {
                    // Lane lines from the median outwards. For s = +1, inner 1, and two lanes of
                    // 3.5 they lie at x -1, -4.5 and -8.
                    float x = -s * (inner + k * d.laneWidth);
                    // Without a median the first line is the road's centre line, where the booths
                    // of both directions would stand in line, so it is left out.
                    if (k == 0 && d.median <= 0f) continue;
                    // The outermost booth moves half a metre away from the lane, on to the
                    // shoulder side.
                    float bx = x + (k == d.lanesPerDirection ? -s * 0.5f : 0f);
                    Box(c.Plain, fr, bx, 0.12f, -s * 2f, 0.9f, 0.25f, 10f, Yellow);
                    Box(c.Facade, fr, bx, 1.4f, -s * 2.5f, 0.8f, 2.4f, 2.2f, White, 2.4f);
                    Box(c.Glass, fr, bx, 1.7f, -s * 2.5f, 0.82f, 0.9f, 1.6f, new Color(0.55f, 0.75f, 0.85f, 1f));
                    // booths between two lanes stand on the lane line: solid ones there would catch a bus's
                    // mirrors in a lane only a little wider than the bus, so only the outer booths are solid
                    if (k == 0 || k == d.lanesPerDirection) Solid(fr, bx, 1.3f, -s * 2.5f, 0.8f, 2.6f, 2.2f);
                }
            }
        }
        if (toll)
        {
            // Both carriageways with their shoulders and a metre to spare at each end.
            float span = (outer + d.shoulder) * 2f + 2f;
            Box(c.Roof, fr, 0f, 6.4f, 0f, span, 0.5f, 10f, new Color(0.1f, 0.35f, 0.6f, 1f));
            // The step of span - 1 leads from one end column straight to the other, so the loop
            // runs twice. The half metre between the second column and the limit absorbs rounding.
            for (float x = -span * 0.5f + 0.5f; x <= span * 0.5f; x += span - 1f)
                Box(c.Plain, fr, x, 3.2f, 0f, 0.6f, 6.4f, 0.6f, White);
            string label = string.IsNullOrWhiteSpace(f.label) ? "GERBANG TOL" : "GERBANG TOL " + f.label;
            // Each direction has its own board on the side it arrives from; the other one is
            // turned by 180 degrees.
            if (f.side != "right") Board(fr.At(-(inner + outer) * 0.5f, 0f, -5.1f), label, "toll", 6.7f, posts: false);
            if (f.side != "left") Board(fr.At((inner + outer) * 0.5f, 0f, 5.1f, 180f), label, "toll", 6.7f, posts: false);
        }
    }

    /// <summary>
    /// The arm is centred on its middle, so whoever hinges it at one end must shift it by half its
    /// length, as Railway does for its boom.
    /// </summary>
    private static Mesh ArmMesh(float length)
    {
        var b = new MeshBuilder();
        // Picks the stripe count closest to 60 cm per stripe, then divides the length evenly: 3.2
        // m gives 5 stripes of 64 cm. At least two are made, so both colours appear.
        int stripes = Math.Max(2, (int)MathF.Round(length / 0.6f));
        float w = length / stripes;
        for (int i = 0; i < stripes; i++)
            b.AddBox(new Vector3(-length * 0.5f + (i + 0.5f) * w, 0f, 0f), new Vector3(w, 0.12f, 0.12f), null, i % 2 == 0 ? Red : White);
        return b.ToMesh("Barrier arm");
    }

    private void Railway(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        var go = Root(f, fr, along);
        var c = ChunkFor(fr);
        float hw = road?.HalfWidth ?? 6f;
        // For a railway the first entry of size is the track's length and not a trigger size: 400
        // gives 200 m to either side. Without a usable one it is 260 m each way.
        float halfTrack = f.size is { Length: 3 } s && s[0] > 0f ? s[0] * 0.5f : 260f;
        // the track runs along the frame's X axis (across the road)
        Box(c.Plain, fr, 0f, 0.02f, 0f, hw * 2f + 2f, 0.04f, 4.5f, Concrete); // crossing deck
        for (int side = -1; side <= 1; side += 2)
        {
            // The ballast and sleepers begin where the crossing deck ends, 1 m outside the road's
            // edge.
            float x0 = side * (hw + 1f), x1 = side * halfTrack;
            float mid = (x0 + x1) * 0.5f, len = MathF.Abs(x1 - x0);
            Box(c.Plain, fr, mid, -0.15f, 0f, len, 0.4f, 3.6f, new Color(0.5f, 0.47f, 0.43f, 1f)); // ballast
            // On the negative side x0 is greater than x1, hence Min and Max to run upwards on both
            // sides.
            for (float x = MathF.Min(x0, x1) + 0.4f; x < MathF.Max(x0, x1); x += 1.1f)
                Box(c.Plain, fr, x, 0.09f, 0f, 0.25f, 0.14f, 2.4f, Wood);
        }
        for (int r = -1; r <= 1; r += 2)
            Box(c.Plain, fr, 0f, 0.2f, r * 0.72f, halfTrack * 2f, 0.14f, 0.08f, Steel);
        // Registers the track's level every 20 m but leaves the road alone. With hw 6 and
        // halfTrack 260 the points at ±10 are skipped and the nearest ones are at ±30.
        for (float x = -halfTrack + 10f; x < halfTrack; x += 20f)
            if (MathF.Abs(x) > hw + 4f) index.Add(fr.P(x, 0f, 0f), 3f);
        // Both end markers face outwards, away from the road. The train starts at the right end
        // but faces -X, towards the crossing.
        Marker(go, "LeftSide", fr.P(-halfTrack, 0.2f, 0f), fr.Turn(-90f));
        Marker(go, "RightSide", fr.P(halfTrack, 0.2f, 0f), fr.Turn(90f));
        Marker(go, "LeftPos", fr.P(-(hw + 12f), 0.2f, 0f), fr.Rotation);
        Marker(go, "RightPos", fr.P(hw + 12f, 0.2f, 0f), fr.Rotation);
        // the train, hidden until a run: locomotive ahead along +Z, "LastCart" at the tail
        var train = Marker(go, "Train", fr.P(halfTrack, 0.2f, 0f), fr.Turn(-90f), trainLayer);
        Renderer(train, mats.Shared("train", TrainMesh), mats.For(MapMaterial.Plain));
        var trainBox = train.AddComponent<BoxCollider>();
        // The box must fit TrainMesh: centred at z -32 with a length of 84 it runs from -74 to 10,
        // and the mesh from about -72.8 to 9.85. Change the two together.
        trainBox.size = new Vector3(3f, 4f, 84f);
        trainBox.center = new Vector3(0f, 2.2f, -32f);
        Marker(train, "LastCart", train.transform.position + train.transform.rotation * new Vector3(0f, 0f, -72f), train.transform.rotation);
        train.SetActive(false);
        // barriers: one per approach, the arm along the pivot's +X across the road, raised (85° about the pivot's Z)
        var blocks = Marker(go, "Blocks", fr.Origin, fr.Rotation);
        for (int i = 0; i < 2; i++)
        {
            int s2 = i == 0 ? 1 : -1; // i 0: traffic along +Z stops at z = -8
            float z = -s2 * 8f;
            // The post stands on the left of its approach. The second one is turned by 180
            // degrees, so for both posts local +X points across the road.
            float px = -s2 * (hw + 0.8f);
            var post = Marker(go, $"Barrier_{i}", fr.P(px, 0f, z), fr.Turn(s2 > 0 ? 0f : 180f));
            var pivot = Marker(post, "Arm", fr.P(px, 1.1f, z), post.transform.rotation);
            // ArmMesh is centred and 2 * hw long, so moving it by hw puts its end on the pivot. As
            // the pivot's child it swings when the pivot turns.
            var boom = Marker(pivot, "Boom", pivot.transform.position + pivot.transform.rotation * new Vector3(hw, 0f, 0f), pivot.transform.rotation);
            Renderer(boom, mats.Shared($"arm{hw * 2f:0.0}", () => ArmMesh(hw * 2f)), mats.For(MapMaterial.Plain));
            pivot.transform.localRotation = Quaternion.Euler(0f, 0f, 85f);
            var lamp = Marker(post, "Lamp", fr.P(px, 2.6f, z - s2 * 0.15f), fr.Turn(s2 > 0 ? 0f : 180f));
            Renderer(lamp, mats.Shared("lampdisc", LampDisc), mats.For(MapMaterial.LampRed));
            lamp.SetActive(false);
            var pfr = fr.At(px, 0f, z, s2 > 0 ? 0f : 180f);
            Box(c.Plain, pfr, 0f, 1.4f, 0f, 0.2f, 2.8f, 0.2f, White);
            Box(c.Plain, pfr, 0f, 2.6f, 0.1f, 0.5f, 0.5f, 0.1f, DarkGrey);
            // Half a road wide, over the approaching lanes. Its centre hangs at 11 m, 10 m above
            // the height where this 2 m box would rest on the road, so traffic passes beneath.
            var block = Marker(blocks, $"Block_{i}", fr.P(-s2 * hw * 0.5f, 10f + 1f, z), fr.Rotation, obstacleLayer);
            block.AddComponent<BoxCollider>().size = new Vector3(hw, 2f, 1f);
            Board(fr.At(-s2 * (hw + 1.5f), 0f, -s2 * 70f, s2 > 0 ? 0f : 180f), "AWAS KERETA API", "warning", 2.2f);
        }
        // 2 m wider than the road on each side. The two approach triggers sit 90 m before and
        // after the track, and the third covers the 40 m on both sides of it.
        float w = hw * 2f + 4f;
        TriggerMarker(go, "Trigger_0", fr, 0f, 3f, -90f, new Vector3(w, 6f, 10f), triggerLayer);
        TriggerMarker(go, "Trigger_1", fr, 0f, 3f, 90f, new Vector3(w, 6f, 10f), triggerLayer);
        TriggerMarker(go, "AdOffer", fr, 0f, 3f, 0f, new Vector3(w, 6f, 80f), triggerLayer);
    }

    private static Mesh TrainMesh()
    {
        var b = new MeshBuilder();
        var body = new Color(0.9f, 0.88f, 0.82f, 1f);
        var stripe = new Color(0.85f, 0.3f, 0.1f, 1f);
        for (int car = 0; car < 4; car++)
        {
            // The origin is the middle of the locomotive and the cars trail along -Z. A pitch of
            // 21 m with 19.5 m bodies leaves 1.5 m between them.
            float z = -car * 21f;
            b.AddBox(new Vector3(0f, 2.3f, z), new Vector3(2.9f, 3.2f, 19.5f), null, car == 0 ? new Color(0.2f, 0.35f, 0.7f, 1f) : body);
            b.AddBox(new Vector3(0f, 2.1f, z), new Vector3(2.95f, 0.4f, 19.6f), null, stripe);
            b.AddBox(new Vector3(0f, 0.55f, z), new Vector3(2.2f, 0.6f, 17f), null, DarkGrey);
            // The window boxes pass right through the car and are 3 cm proud of the body on each
            // side, so one box serves both sides. The locomotive has just the front pane added
            // after the loop.
            if (car > 0)
                for (int w = -3; w <= 3; w++) b.AddBox(new Vector3(0f, 2.9f, z + w * 2.5f), new Vector3(2.96f, 0.8f, 1.6f), null, new Color(0.25f, 0.3f, 0.35f, 1f));
        }
        b.AddBox(new Vector3(0f, 3f, 9.8f), new Vector3(2.4f, 1f, 0.1f), null, new Color(0.25f, 0.3f, 0.35f, 1f));
        return b.ToMesh("Train");
    }

    private static Mesh LampDisc() => new MeshBuilder().AddCylinder(Vector3.Zero, 0.14f, 0.06f, 10, MeshAxis.Z, Color.white).ToMesh("Lamp");

    private void TrafficLight(FacilityData f, float along, RoadInfo? road)
    {
        // Returns before Root, so a light without a road does not appear in Facilities at all.
        if (road is null) return;
        var path = road.Path;
        float d = path.Normalize(f.distance);
        var t = path.TangentAt(d); t.Y = 0f;
        var centreFrame = new Frame(path.PointAt(d), Quaternion.LookRotation(t.LengthSquared() > 1e-6f ? Vector3.Normalize(t) : Vector3.UnitZ));
        var go = Root(f, centreFrame, d);
        // For this kind offset is the distance from the junction's centre back to the stop line,
        // not a sideways shift; zero or less means 14 m.
        float back = f.offset > 0f ? f.offset : 14f;
        // One parent holds the red triggers of both approaches, so a single switch turns them on
        // or off together.
        var redPhase = Marker(go, "RedPhase", centreFrame.Origin, centreFrame.Rotation, lampLayer);
        var heads = Marker(go, "Heads", centreFrame.Origin, centreFrame.Rotation);
        var fines = Marker(go, "Fines", centreFrame.Origin, centreFrame.Rotation);
        float dirW = road.DirectionWidth, inner = road.Data.median * 0.5f, hw = road.HalfWidth;
        // lamps show the starting phase until the signal's own logic takes over
        bool startsRed = f.values is not null && f.values.TryGetValue("isRed", out var red0) && red0.ValueKind == JsonValueKind.True;
        int a = 0;
        foreach (int s in f.side switch { "left" => new[] { 1 }, "right" => new[] { -1 }, _ => new[] { 1, -1 } })
        {
            // Stop line of this approach. With the light at 100 and back 14, traffic along the
            // path stops at 86 and oncoming traffic at 114.
            float at = d - s * back;
            // On an open road an approach that would start beyond its end is left out. The counter
            // a does not advance then, so the names stay consecutive.
            if (!path.Closed && (at < 0f || at > path.Length)) continue;
            var tt = path.TangentAt(at); tt.Y = 0f;
            var fr = new Frame(path.PointAt(at), Quaternion.LookRotation((s > 0 ? tt : -tt).LengthSquared() > 1e-6f ? Vector3.Normalize(s > 0 ? tt : -tt) : Vector3.UnitZ));
            var c = ChunkFor(fr);
            // The frame faces the traffic's own direction of travel, so its lanes lie at negative
            // x for both approaches and one formula serves both.
            float laneMid = -(inner + dirW * 0.5f);
            Marking(c, fr, laneMid, -0.3f, dirW, 0.4f);
            // pole on the kerb with an arm over the lanes; the head faces the approaching traffic
            float px = -(hw + 0.6f);
            Box(c.Plain, fr, px, 2.9f, 0f, 0.18f, 5.8f, 0.18f, Steel);
            Box(c.Plain, fr, (px + laneMid) * 0.5f, 5.7f, 0f, MathF.Abs(laneMid - px), 0.12f, 0.12f, Steel);
            var head = Marker(heads, $"Head_{a}", fr.P(laneMid, 4.9f, 0f), fr.Rotation);
            var hfr = new Frame(head.transform.position, head.transform.rotation);
            Box(c.Plain, hfr, 0f, 0f, 0f, 0.45f, 1.35f, 0.3f, DarkGrey);
            Box(c.Plain, fr, laneMid, 5.65f, 0f, 0.06f, 0.2f, 0.06f, Steel);
            Box(c.Plain, fr, px, 2.4f, -0.12f, 0.4f, 1.2f, 0.25f, DarkGrey); // a second head on the pole
            string[] names = ["Red", "Yellow", "Green"];
            MapMaterial[] lampMats = [MapMaterial.LampRed, MapMaterial.LampYellow, MapMaterial.LampGreen];
            for (int k = 0; k < 3; k++)
            {
                // Red at the top, then steps of 42 cm down: 0.42, 0 and -0.42 from the head's
                // middle.
                float y = 0.42f - k * 0.42f;
                Box(c.Plain, hfr, 0f, y, -0.16f, 0.3f, 0.3f, 0.02f, new Color(0.08f, 0.08f, 0.08f, 1f));
                var lamp = Marker(head, names[k], hfr.P(0f, y, -0.18f), hfr.Rotation);
                Renderer(lamp, mats.Shared("lampdisc", LampDisc), mats.For(lampMats[k]));
                // Yellow (k = 1) starts dark in either phase; exactly one of red and green is on.
                lamp.SetActive(k == 0 ? startsRed : k == 2 && !startsRed);
            }
            // red phase: across the approach lanes just past the stop line, tagged for the fine detectors and AI buses
            redPhase.SetActive(startsRed);
            // Covers 0.5 to 2.5 m past the stop line, so a bus waiting behind the line is not
            // inside it.
            var red = TriggerMarker(redPhase, $"Approach_{a}", fr, laneMid, 1.5f, 1.5f, new Vector3(dirW, 3f, 2f), lampLayer);
            red.tag = "TrafficLamp";
            var fine = Marker(fines, $"Fine_{a}", fr.Origin, fr.Rotation);
            // Lies 0.5 to 3.5 m before the stop line, so a bus crosses Enter before it reaches the
            // red trigger.
            TriggerMarker(fine, "Enter", fr, laneMid, 2f, -2f, new Vector3(dirW, 4f, 3f), triggerLayer);
            // where the road goes on past the junction the bus is fined beyond it, otherwise (the end of a side
            // street) just inside the junction, and put aside on its own approach's shoulder
            float beyond = at + s * (2f * back + 24f);
            // Checks that the spot beyond the junction is still on the road. With at 86, back 14
            // and s +1 the spot is at 86 + 52 = 138, so an open road must be at least that long.
            bool through = path.Closed || (beyond >= 0f && beyond <= path.Length);
            // With back 14, Exit lies 32 m and the spot 52 m past the stop line. On a road that
            // ends, Exit is 8 m past it and the spot 22 m before it.
            float exitZ = through ? 2f * back + 4f : 8f, spotZ = through ? 2f * back + 24f : -22f;
            TriggerMarker(fine, "Exit", fr, laneMid, 2f, exitZ, new Vector3(dirW, 4f, 3f), triggerLayer);
            // Over the outer part of the kerb lane next to the shoulder: hw 8, shoulder 1 and lane
            // 3.5 give x = -6.45.
            float spotX = -(hw - road.Data.shoulder * 0.5f - road.Data.laneWidth * 0.3f);
            Marker(fine, "Spot", fr.P(spotX, 0.3f, spotZ), fr.Rotation * UpAlong);
            // One post per junction, at the first approach built, level with its fine spot and
            // further out where there is a sidewalk.
            if (a == 0) PolicePost(fr.At(-(hw + 4f + (road.Data.sidewalk ? 2.8f : 0f)), 0f, spotZ));
            a++;
        }
    }

    private void PolicePost(Frame fr)
    {
        var c = ChunkFor(fr);
        Box(c.Plain, fr, 0f, 0.1f, 0f, 3.4f, 0.2f, 3.4f, Concrete);
        Box(c.Facade, fr, 0f, 1.5f, 0f, 2.6f, 2.6f, 2.6f, White, 2.6f);
        Box(c.Plain, fr, 0f, 1.2f, 0f, 2.62f, 0.3f, 2.62f, new Color(0.35f, 0.25f, 0.15f, 1f));
        Box(c.Roof, fr, 0f, 2.95f, 0f, 3.2f, 0.3f, 3.2f, new Color(0.3f, 0.3f, 0.32f, 1f));
        Solid(fr, 0f, 1.5f, 0f, 2.6f, 3f, 2.6f);
        // The roof ends at 3.1, so the board at 3.15 stands clear above it and faces the
        // carriageway.
        Board(fr.At(1.32f, 0f, 0f, -90f), "POS POLISI", "police", 3.15f, posts: false);
    }

    /// <summary>How far the telolet children are drawn: each is a few small meshes of its own.</summary>
    public const float TeloletCullDistance = 220f;

    private void Telolet(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        int kids = f.count > 0 ? f.count : 6;
        float hw = road?.HalfWidth ?? 5f;
        var go = Root(f, fr, along);
        Zone(go, fr, new Vector3(hw, 3f, 0f), new Vector3(hw * 2f + 10f, 6f, 50f), f.size);
        // Turned by 90 degrees, the children face the frame's +X, and their row along the group's
        // X axis runs along the road.
        var group = Marker(go, "Group", fr.P(-3f, 0f, 0f), fr.Turn(90f));
        // Seeded from the map's seed and the facility's id, so a group looks the same on each
        // load. The draws are taken in order, so an extra one shifts the positions and sizes of
        // the children after it.
        var rng = new RandomSource(map.seed * 131 + StableHash(f.id));
        int seed = StableHash(f.id);
        for (int i = 0; i < kids; i++)
        {
            // Centres the row on the group: six children stand from -2 to 2 in steps of 0.8.
            float x = (i - (kids - 1) * 0.5f) * 0.8f, z = rng.Range(-0.4f, 0.4f);
            var local = new Vector3(x, 0f, z);
            var child = Marker(group, $"Child_{i}", group.transform.position + group.transform.rotation * local, group.transform.rotation);
            // jointed figures, so the crowd's animator can wave their arms
            var figure = ModelSpawner.Spawn(PeopleModels.Walking(seed + i * 13, 0, child: true), child.transform);
            figure.name = "Figure";
            float grow = rng.Range(0.85f, 1.15f);
            figure.transform.localScale = new Vector3(grow, grow, grow);
            // Inactive parts are included, so a part that is switched on later has the same
            // distance.
            foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true)) r.cullDistance = TeloletCullDistance;
        }
        // a hand-painted banner behind them
        Board(fr.At(-4.5f, 0f, 0f, -90f), "OM TELOLET OM", "welcome", 1.6f);
    }

    /// <summary>Height of the underside of a town gateway's banners over the road, metres.</summary>
    public const float GateClearance = 5.1f;

    private void CheckPoint(FacilityData f, Frame fr, float along, RoadInfo? road)
    {
        var go = Root(f, fr, along);
        float hw = road?.HalfWidth ?? 6f;
        Zone(go, fr, new Vector3(0f, 3f, 0f), new Vector3(hw * 2f + 4f, 6f, 6f), f.size);
        // Must agree with the check point case in Draws. Without a label this is a bare trigger.
        if (string.IsNullOrWhiteSpace(f.label)) return;
        // a town gateway (gapura) over the road
        var c = ChunkFor(fr);
        var brick = new Color(0.65f, 0.3f, 0.2f, 1f);
        for (int s = -1; s <= 1; s += 2)
        {
            Box(c.Facade, fr, s * (hw + 1.6f), 3.5f, 0f, 1.6f, 7f, 1.6f, brick, 2f);
            Box(c.Roof, fr, s * (hw + 1.6f), 7.4f, 0f, 2.2f, 0.8f, 2.2f, new Color(0.3f, 0.25f, 0.2f, 1f));
            Solid(fr, s * (hw + 1.6f), 3.5f, 0f, 1.6f, 7f, 1.6f);
        }
        Box(c.Plain, fr, 0f, 6.6f, 0f, hw * 2f + 4.8f, 0.8f, 0.9f, brick);
        // Both boards hang with their lower edge at 5.2, one for each direction. The backing
        // reaches 5 cm lower, to 5.15, which is still above GateClearance.
        Board(fr.At(0f, 0f, -0.5f), f.label, "welcome", 5.2f, posts: false);
        Board(fr.At(0f, 0f, 0.5f, 180f), f.label, "welcome", 5.2f, posts: false);
        // the beam and its banners are solid for the chase camera, high enough for a double-decker to pass under
        var banner = mats.Text(f.label, SignColours("welcome").fg, SignColours("welcome").bg).mainTexture!;
        // Top of the beam (7.0) or of the board's backing, whichever is higher: a text 100 pixels
        // high gives 5.2 + 2.5 + 0.05 = 7.75. The 5.2 and 0.025 repeat the values used for the
        // boards and must change with them.
        float top = MathF.Max(7f, 5.2f + banner.height * 0.025f + 0.05f);
        // Added directly instead of through Solid, which would also mark the road under the beam
        // as occupied. The box fills the height from GateClearance to top and is as wide as the
        // beam or the banner, whichever is wider.
        Solids.Add(new SceneryBox(fr.P(0f, (GateClearance + top) * 0.5f, 0f),
            new Vector3(MathF.Max(hw * 2f + 4.8f, banner.width * 0.025f + 0.1f), top - GateClearance, 1.4f), fr.Rotation));
    }
}
