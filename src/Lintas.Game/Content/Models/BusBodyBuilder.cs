/*
 * Assembles a bus in two stages from one layout. BuildMeshes makes the geometry that depends on
 * the layout alone, and the cache keeps it per kind; Build then creates a new node tree around
 * those shared meshes and adds what varies between buses: livery, rims and bumpers. Both stages
 * work in body space, with the ground at y = 0, +Z forward and the door on the -X side. Several
 * positions are worked out once for the meshes and again for the nodes (door pivot, lamps,
 * strobes, seats), so a change to one must be made to its partner too.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Builds a bus from a <see cref="BusLayout"/>: the shared meshes (once per kind, cached) and a
/// fresh node tree with wheels, lamps, door, seats and anchors.
/// </summary>
internal static class BusBodyBuilder
{
    /// <summary>
    /// Positions in the array BuildMeshes returns. The order here and the order there must stay the
    /// same, and MeshCount must equal the array's length.
    /// </summary>
    private const int MeshBody = 0, MeshGlass = 1, MeshChrome = 2, MeshTrim = 3, MeshSeats = 4, MeshDoorPanel = 5, MeshDoorGlass = 6,
        MeshHeadlight = 7, MeshTaillight = 8, MeshSeinFront = 9, MeshSeinRear = 10, MeshWiper = 11, MeshMirror = 12, MeshMirrorRight = 13, MeshCount = 14;

    /// <summary>
    /// The Low and High colours are the bottom and top of a vertical shade across the panes, used
    /// with vertex colours.
    /// </summary>
    private static readonly Color GlassLow = new(0.09f, 0.12f, 0.17f);
    private static readonly Color GlassHigh = new(0.36f, 0.43f, 0.53f);
    private static readonly Color ScreenLow = new(0.13f, 0.17f, 0.23f);
    private static readonly Color ScreenHigh = new(0.46f, 0.53f, 0.62f);
    private static readonly Color Black = new(0.04f, 0.04f, 0.045f);
    private static readonly Color DarkGrey = new(0.16f, 0.16f, 0.17f);
    private static readonly Color PanelLine = new(0.1f, 0.1f, 0.1f);

    /// <summary>Height of the door view above the ground: well over a walker's head, under a terminal canopy.</summary>
    public const float DoorCameraHeight = 3.6f;

    /// <summary>
    /// Gives a new node tree on every call, while the meshes under it are shared with other buses
    /// of the same kind and so must not be edited per bus.
    /// </summary>
    public static ModelParts Build(BusLayout l, int livery, int rimDesign, int frontBumper, int rearBumper)
    {
        // The key holds the kind alone, so layouts with the same Kind must be identical: a second
        // one with other measures would get the first one's meshes but its own node positions.
        var m = ModelCache.GetSet("Bus:" + l.Kind, MeshCount, () => BuildMeshes(l));
        var parts = new ModelParts(l.Kind);
        var root = parts.Root;
        var liveryMat = ModelMaterials.Livery(LiveryGenerator.Get(livery, l.LetterHeight));
        float hw = l.HalfWidth;

        root.Add("Body", Vector3.Zero, null, m[MeshBody], liveryMat);
        root.Add("Glass", Vector3.Zero, null, m[MeshGlass], ModelMaterials.Glass);
        root.Add("Chrome", Vector3.Zero, null, m[MeshChrome], ModelMaterials.Chrome);
        root.Add("Trim", Vector3.Zero, null, m[MeshTrim], ModelMaterials.VertexColored);

        var wheels = root.Add("Wheels", Vector3.Zero);
        // Names go by index, so Axles must run from front to rear, with an entry in Dual for each.
        // Three axles give F, M, R; more than three would run past the names.
        string[] axleNames = l.Axles.Length == 3 ? ["F", "M", "R"] : ["F", "R"];
        for (int a = 0; a < l.Axles.Length; a++)
        {
            bool dual = l.Dual[a];
            float width = dual ? 0.56f : 0.3f;
            // Keeps the tyre's outer face 4.5 cm inside the body side. With a half width of 1.25 a
            // single wheel is centred at 1.055 and a dual one at 0.925.
            float x = hw - 0.045f - width * 0.5f;
            foreach (var (side, sx) in (ReadOnlySpan<(string, float)>)[("L", -1f), ("R", 1f)])
                wheels.Attach(WheelModels.BusWheel("Wheel_" + axleNames[a] + side, new Vector3(sx * x, l.WheelRadius, l.Axles[a]), l.WheelRadius, width, dual, rimDesign));
        }

        // Stands on the door's front edge, so turning this node swings the leaf about that edge.
        // It must equal the pivot DoorLeaf subtracts from its meshes, or the closed door sits out
        // of place.
        var door = root.Add("Door", new Vector3(-hw - 0.025f, 0f, l.DoorFront));
        door.Add("DoorPanel", Vector3.Zero, null, m[MeshDoorPanel], liveryMat);
        door.Add("DoorGlass", Vector3.Zero, null, m[MeshDoorGlass], ModelMaterials.Glass);

        float doorMid = (l.DoorFront + l.DoorBack) * 0.5f;
        // The way in, in order: on the ground 0.7 outside the body, inside the doorway just above
        // the skirt, then on the floor of the deck that has the seats.
        var stairs = root.Add("StairPoints", Vector3.Zero);
        stairs.Add("StairPoint_0", new Vector3(-hw - 0.7f, 0f, doorMid));
        stairs.Add("StairPoint_1", new Vector3(-hw + 0.3f, l.Bottom + 0.1f, doorMid));
        var deck = l.Rows[l.SeatDeck];
        stairs.Add("StairPoint_2", new Vector3(-0.1f, deck.Floor, l.FrontZoneBack - 0.3f));

        // Lies 3 cm above the top of the cushion CabinFittings builds, which ends at DashY + 0.43.
        // The driver figure and the cabin camera are both placed from this node.
        var driverSeat = root.Add("DriverSeat", new Vector3(0.68f, l.DashY + 0.46f, l.DriverSeatZ));
        var driver = PeopleModels.Sitting(11, true).Root;
        var driverNode = root.Add("Driver", driverSeat.LocalPosition);
        // Moves the seated figure's parts under the Driver node. The loop runs over a copy, so the
        // child list may change while its nodes are moved.
        foreach (var c in driver.Children.ToArray()) driverNode.Attach(c);

        root.Add("Shadow", Vector3.Zero, null, ModelKit.BlobShadow(l.HalfWidth, l.Front, 0.5f), ModelMaterials.BlobShadow);
        var seats = root.Add("Seats", Vector3.Zero, null, m[MeshSeats], ModelMaterials.Seat);
        int index = 0;
        // Empty anchors from the same points SeatsMesh uses, so anchors and visible seats
        // coincide. Numbering runs from -X to +X within a row and from the front row back: Seat_05
        // is the second seat of the second row.
        foreach (var p in SeatPoints(l))
            seats.Add("Seat_" + (index++).ToString("00", System.Globalization.CultureInfo.InvariantCulture), p);

        // Same height as the lamp housings in FrontEnd. Headlight and indicator sit side by side
        // within the housing's 0.56 width, and slightly ahead of its face so that they are not
        // buried in it.
        float lampY = l.Bottom + 0.52f;
        root.Add("Headlight_L", new Vector3(-hw + 0.34f, lampY, l.Front + 0.035f), null, m[MeshHeadlight], ModelMaterials.Headlight);
        root.Add("Headlight_R", new Vector3(hw - 0.34f, lampY, l.Front + 0.035f), null, m[MeshHeadlight], ModelMaterials.Headlight);
        root.Add("Sein_FL", new Vector3(-hw + 0.07f, lampY, l.Front + 0.03f), null, m[MeshSeinFront], ModelMaterials.Indicator);
        root.Add("Sein_FR", new Vector3(hw - 0.07f, lampY, l.Front + 0.03f), null, m[MeshSeinFront], ModelMaterials.Indicator);
        // The lamp reaches from 0.69 to 1.22 above the skirt's bottom and the indicator from 1.30
        // to 1.44, both within the housing RearEnd draws from 0.645 to 1.595.
        float tailY = l.Bottom + 0.95f;
        root.Add("Taillight_L", new Vector3(-hw + 0.2f, tailY, l.Rear - 0.025f), null, m[MeshTaillight], ModelMaterials.Taillight);
        root.Add("Taillight_R", new Vector3(hw - 0.2f, tailY, l.Rear - 0.025f), null, m[MeshTaillight], ModelMaterials.Taillight);
        root.Add("Sein_RL", new Vector3(-hw + 0.2f, tailY + 0.42f, l.Rear - 0.025f), null, m[MeshSeinRear], ModelMaterials.Indicator);
        root.Add("Sein_RR", new Vector3(hw - 0.2f, tailY + 0.42f, l.Rear - 0.025f), null, m[MeshSeinRear], ModelMaterials.Indicator);

        float wy = l.DashY + 0.1f;
        var rake = WindscreenTilt(l);
        // The right-hand rotation acts first: it lays the arm over by 88 degrees in the plane of
        // the glass, then the rake leans it back with the windscreen. The opposite signs make both
        // arms point towards the middle.
        root.Add("Wiper_L", new Vector3(-hw + 0.3f, wy, l.FrontAt(wy) + 0.03f), rake * Quaternion.Euler(0f, 0f, -88f), m[MeshWiper], ModelMaterials.VertexColored);
        root.Add("Wiper_R", new Vector3(hw - 0.3f, wy, l.FrontAt(wy) + 0.03f), rake * Quaternion.Euler(0f, 0f, 88f), m[MeshWiper], ModelMaterials.VertexColored);

        // The windscreen slopes, so the mount's z is read from the front's profile at the mirror's
        // own height.
        float my = l.Roof - 0.12f;
        root.Add("Mirror_L", new Vector3(-hw + 0.04f, my, l.FrontAt(my) - 0.02f), null, m[MeshMirror], ModelMaterials.VertexColored);
        root.Add("Mirror_R", new Vector3(hw - 0.04f, my, l.FrontAt(my) - 0.02f), null, m[MeshMirrorRight], ModelMaterials.VertexColored);

        var bf = root.Add("BumperFront", new Vector3(0f, l.Bottom + 0.17f, l.Front));
        bf.Attach(BumperModels.Front(frontBumper));
        // No half turn is needed here, because the rear bumper meshes are already built facing
        // backwards.
        var br = root.Add("BumperRear", new Vector3(0f, l.Bottom + 0.17f, l.Rear));
        br.Attach(BumperModels.Rear(rearBumper));

        var strobes = root.Add("StrobeRig", Vector3.Zero);
        // Height, count and spacing repeat those of the strobe housings in FrontEnd. The six run
        // from -0.95 to 0.95 in steps of 0.38.
        float sy = l.Rows[^1].GlassTop + 0.1f;
        for (int i = 0; i < 6; i++)
        {
            float x = -0.95f + i * 0.38f;
            strobes.Add("Strobe_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, sy, l.FrontAt(sy) + 0.05f));
        }

        // a seated driver's eyes, over the wheel rim: the instruments show through the wheel, the road over the dash
        root.Add("CabinCamera", driverSeat.LocalPosition + new Vector3(0f, 1.02f, 0.12f), Quaternion.Euler(7f, 0f, 0f));
        // the door view stands over the kerb behind the door, above head height and close in to the body, looking
        // forward and down at the steps: riders stepping down and walking off to any side, and people coming up to the
        // door, pass below and beside it rather than through it, and the conductor at the foot of the steps stands
        // beyond the door, not in front of it; close in, it stays clear of terminal canopy posts and halte roofs
        var camPos = new Vector3(-hw - 1.5f, DoorCameraHeight, doorMid - 3.6f);
        // The target lies 4.8 ahead of the camera and 3.2 below it, which tilts the view down by
        // about 34 degrees.
        var doorLook = new Vector3(-hw - 1.7f, 0.4f, doorMid + 1.2f);
        root.Add("DoorCamera", camPos, Quaternion.LookRotation(Vector3.Normalize(doorLook - camPos), Vector3.UnitY));
        // Sits at the mouth of the pipe from CabinFittings, turned by half a turn so that its
        // forward axis points behind the bus.
        root.Add("Exhaust", new Vector3(hw - 0.45f, l.Bottom + 0.05f, l.Rear - 0.08f), Quaternion.Euler(0f, 180f, 0f));
        return parts;
    }

    /// <summary>Tilt of the windscreen plane: local +Y runs up the glass.</summary>
    private static Quaternion WindscreenTilt(BusLayout l) =>
        Quaternion.Euler(-ModelKit.Deg(MathF.Atan2(l.Rake, l.Roof - l.DashY)), 0f, 0f);

    /// <summary>
    /// Works out the seat positions, four to a row, for both the merged seat mesh and the seat
    /// anchors. A layout with no seat rows gives an empty list.
    /// </summary>
    public static List<Vector3> SeatPoints(BusLayout l)
    {
        var list = new List<Vector3>(l.SeatRows * 4);
        float floor = l.Rows[l.SeatDeck].Floor;
        // On the lowest deck the first row stays behind the driver's and door zone. A higher deck
        // has no such zone, so its rows start 0.75 behind the front.
        float firstZ = l.SeatDeck == 0 ? l.FrontZoneBack - 0.55f : l.Front - 0.75f;
        // Two seats on either side of the aisle. The inner ones are centred at 0.48 and are 0.44
        // wide, which leaves an aisle of 0.52.
        ReadOnlySpan<float> xs = [-0.93f, -0.48f, 0.48f, 0.93f];
        for (int r = 0; r < l.SeatRows; r++)
            foreach (float x in xs)
                list.Add(new Vector3(x, floor + 0.46f, firstZ - r * l.SeatPitch));
        return list;
    }

    /// <summary>
    /// Fills four shared builders, for body, glass, chrome and trim, from the helpers below, then
    /// turns them into meshes in the order of the index constants. It reads nothing but the layout,
    /// which is what lets the result be cached by kind.
    /// </summary>
    private static Mesh[] BuildMeshes(BusLayout l)
    {
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        var chrome = new MeshBuilder();
        var trim = new MeshBuilder();
        float hw = l.HalfWidth;
        float zF = l.Front, zR = l.Rear, zFZ = l.FrontZoneBack;
        var row0 = l.Rows[0];

        // Lower body: skirt, luggage bays and wheel arches, up to the first deck floor; it steps
        // down to the dash height in the driver's and door zone.
        var lower = new List<Vector2> { new(zR, l.Bottom) };
        foreach (var (a0, a1) in ArchSpans(l))
        {
            float top = l.ArchTop;
            // Six points take the outline up, over and down the arch, with the top corners cut by
            // 0.2 along and 0.24 down. ArchSpans gives the arches from rear to front, as this walk
            // needs; any other order would make the outline cross itself.
            lower.Add(new Vector2(a0, l.Bottom));
            lower.Add(new Vector2(a0, top - 0.24f));
            lower.Add(new Vector2(a0 + 0.2f, top));
            lower.Add(new Vector2(a1 - 0.2f, top));
            lower.Add(new Vector2(a1, top - 0.24f));
            lower.Add(new Vector2(a1, l.Bottom));
        }
        lower.Add(new Vector2(zF - 0.06f, l.Bottom));
        lower.Add(new Vector2(zF, l.Bottom + 0.08f));
        // With the dash lower than the first floor, the top edge drops to dash height ahead of the
        // front zone. Otherwise it runs level to the nose, and the 1 cm margin avoids a sliver of
        // a step when the two are nearly equal.
        if (l.DashY < row0.Floor - 0.01f)
        {
            lower.Add(new Vector2(zF, l.DashY));
            lower.Add(new Vector2(zFZ, l.DashY));
            lower.Add(new Vector2(zFZ, row0.Floor));
        }
        else lower.Add(new Vector2(zF, row0.Floor));
        lower.Add(new Vector2(zR, row0.Floor));
        ModelKit.AddSideProfile(body, lower, -hw, hw);

        // Wheel wells: dark blocks between the wheels so the arches do not show daylight.
        foreach (var (a0, a1) in ArchSpans(l))
            trim.AddBox(new Vector3(0f, (l.Bottom + l.ArchTop) * 0.5f, (a0 + a1) * 0.5f), new Vector3(hw * 2f - 0.75f, l.ArchTop - l.Bottom, a1 - a0), null, Black);

        // Belts between window rows and the roof band.
        for (int r = 0; r + 1 < l.Rows.Length; r++)
            BandProfile(body, l, l.Rows[r].GlassTop, l.Rows[r + 1].Floor, false);
        // The topmost band reaches from the last row's glass to the roof and gets the cut corners.
        BandProfile(body, l, l.Rows[^1].GlassTop, l.Roof, true);

        // AC pod on the roof.
        body.AddBox(new Vector3(0f, l.Roof + l.PodHeight * 0.5f, l.PodZ), new Vector3(hw * 2f - 0.6f, l.PodHeight, l.PodLength));
        body.AddBox(new Vector3(0f, l.Roof + l.PodHeight + 0.025f, l.PodZ), new Vector3(hw * 2f - 0.9f, 0.05f, l.PodLength - 0.3f));

        for (int r = 0; r < l.Rows.Length; r++) WindowBand(l, r, body, glass, chrome, trim);
        FrontEnd(l, body, glass, chrome, trim);
        RearEnd(l, body, glass, trim);
        LuggageBays(l, chrome, trim);
        CabinFittings(l, trim);

        var bodyMesh = body.ToMesh(l.Kind + ".Body");
        // Runs once the body is complete, so that all its parts are mapped together. Anything
        // added to the body builder after this point would miss the mesh.
        LiveryMapping.Apply(bodyMesh, l);
        var (doorPanel, doorGlass) = DoorLeaf(l);
        var mirror = MirrorMesh();
        // Must follow the order of the Mesh constants; Build picks the parts by those positions.
        return
        [
            bodyMesh, glass.ToMesh(l.Kind + ".Glass"), chrome.ToMesh(l.Kind + ".Chrome"), trim.ToMesh(l.Kind + ".Trim"),
            SeatsMesh(l), doorPanel, doorGlass,
            HeadlightMesh(), TaillightMesh(), SeinFrontMesh(), SeinRearMesh(), WiperMesh(l), mirror, Mirrored(mirror, "MirrorRight"),
        ];
    }

    /// <summary>
    /// The stretches of the side taken up by wheel arches, from rear to front. The lower outline,
    /// the wheel wells and the luggage bays all use these, so they agree on where the body is open.
    /// </summary>
    private static List<(float, float)> ArchSpans(BusLayout l)
    {
        var spans = new List<(float, float)>();
        // Sorting works in place, so it is done on a copy: reordering the layout's own axles would
        // break their pairing with Dual and with the wheel names.
        var axles = (float[])l.Axles.Clone();
        Array.Sort(axles);
        foreach (float z in axles)
        {
            float a0 = z - l.ArchHalf, a1 = z + l.ArchHalf;
            // Joins arches that overlap or have less than 0.3 of body between them. With a half
            // length of 0.6, axles at -3.4 and -2.1 give -4.0 to -2.8 and -2.7 to -1.5, which
            // become one arch from -4.0 to -1.5.
            if (spans.Count > 0 && a0 < spans[^1].Item2 + 0.3f) spans[^1] = (spans[^1].Item1, a1);
            else spans.Add((a0, a1));
        }
        return spans;
    }

    /// <summary>
    /// Adds a windowless strip between two heights over the full width. Its front edge is read from
    /// the layout at each height, so it follows the rake of the glass above and below.
    /// </summary>
    private static void BandProfile(MeshBuilder body, BusLayout l, float y0, float y1, bool roof)
    {
        float zR = l.Rear;
        var p = new List<Vector2> { new(zR, y0) };
        if (roof)
        {
            // The roof's edges are cut off: 0.1 at the rear, and at the front from 0.14 below the
            // top back to 0.22 behind the profile.
            p.Add(new Vector2(zR, y1 - 0.1f));
            p.Add(new Vector2(zR + 0.1f, y1));
            p.Add(new Vector2(l.FrontAt(y1) - 0.22f, y1));
            p.Add(new Vector2(l.FrontAt(y1 - 0.14f), y1 - 0.14f));
        }
        else
        {
            p.Add(new Vector2(zR, y1));
            p.Add(new Vector2(l.FrontAt(y1), y1));
        }
        p.Add(new Vector2(l.FrontAt(y0), y0));
        ModelKit.AddSideProfile(body, p, -l.HalfWidth, l.HalfWidth);
    }

    /// <summary>
    /// Builds one deck's row of side windows with the wall under it and the rear wall behind it.
    /// Layers are set off from the side by a few millimetres, trim by 4 and glass by 6, so that
    /// surfaces in the same plane do not flicker.
    /// </summary>
    private static void WindowBand(BusLayout l, int r, MeshBuilder body, MeshBuilder glass, MeshBuilder chrome, MeshBuilder trim)
    {
        var row = l.Rows[r];
        float hw = l.HalfWidth, zR = l.Rear;
        bool lowest = r == 0;
        // The lowest band stops at the driver's zone; upper bands run to the front.
        float zEnd = lowest ? l.FrontZoneBack : l.FrontAt(row.GlassBottom) - 0.12f;
        float g0 = row.GlassBottom, g1 = row.GlassTop;

        ModelKit.SideRectPair(body, zR, zEnd, row.Floor, g0, hw, Color.white, Color.white);
        // The last 0.28 before the rear stays solid wall; the panes start after it.
        ModelKit.SideRectPair(body, zR, zR + 0.28f, g0, g1, hw, Color.white, Color.white);
        ModelKit.Quad(body, new Vector3(-hw, row.Floor, zR), new Vector3(-hw, g1, zR), new Vector3(hw, g1, zR), new Vector3(hw, row.Floor, zR), -Vector3.UnitZ, Color.white);

        float p0 = zR + 0.28f, p1 = zEnd;
        // Upper bands run on over the driver's zone, so they are given one more pane.
        int panes = lowest ? l.PanesPerSide : l.PanesPerSide + 1;
        const float pillar = 0.1f;
        // Shares the length left after the pillars. From -5 to 3 with five panes, 8 - 0.4 leaves
        // 7.6, or 1.52 a pane. The pane count must be at least one.
        float pane = (p1 - p0 - pillar * (panes - 1)) / panes;
        for (int i = 0; i < panes; i++)
        {
            float a = p0 + i * (pane + pillar);
            ModelKit.SideRectPair(glass, a, a + pane, g0, g1, hw + 0.006f, GlassLow, GlassHigh);
            // Pillars stand between panes, so the first pane has none before it.
            if (i > 0) ModelKit.SideRectPair(trim, a - pillar, a, g0, g1, hw + 0.004f, Black, Black);
        }
        // Dark rubber surround and a chrome belt line under the glass.
        ModelKit.SideRectPair(trim, p0 - 0.03f, p1 + 0.03f, g0 - 0.035f, g0, hw + 0.004f, Black, Black);
        ModelKit.SideRectPair(trim, p0 - 0.03f, p1 + 0.03f, g1, g1 + 0.035f, hw + 0.004f, Black, Black);
        ModelKit.SideRectPair(chrome, zR + 0.05f, zEnd, g0 - 0.055f, g0 - 0.035f, hw + 0.006f, Color.white, Color.white);

        if (!lowest)
        {
            // Panoramic upper front window.
            float y0 = g0, y1 = g1;
            FrontGlass(glass, l, y0, y1, hw - 0.08f);
            FrontCornerPillars(trim, l, y0 - 0.04f, y1 + 0.04f);
            // The side panes end upright while the front is raked. This dark piece fills the wedge
            // between them, and the next two close the wall below it at the sides and across the
            // front.
            ModelKit.SidePolygonPair(trim, [new(zEnd, g0), new(zEnd, g1), new(l.FrontAt(g1), g1), new(l.FrontAt(g0), g0)], hw + 0.004f, Black, Black, g0, g1);
            ModelKit.SidePolygonPair(body, [new(zEnd, row.Floor), new(zEnd, g0), new(l.FrontAt(g0), g0), new(l.FrontAt(row.Floor), row.Floor)], hw, Color.white, Color.white, 0f, 1f);
            ModelKit.Quad(body, new Vector3(-hw, row.Floor, l.FrontAt(row.Floor)), new Vector3(-hw, g0, l.FrontAt(g0)), new Vector3(hw, g0, l.FrontAt(g0)), new Vector3(hw, row.Floor, l.FrontAt(row.Floor)), Vector3.UnitZ, Color.white);
        }
    }

    /// <summary>
    /// Lays a flat pane on the raked front, 8 mm ahead of it. Both edges take their z from the
    /// front profile, so the pane keeps the body's slope for whatever heights are given.
    /// </summary>
    private static void FrontGlass(MeshBuilder glass, BusLayout l, float y0, float y1, float halfWidth)
    {
        float z0 = l.FrontAt(y0) + 0.008f, z1 = l.FrontAt(y1) + 0.008f;
        ModelKit.Quad(glass, new Vector3(-halfWidth, y0, z0), new Vector3(-halfWidth, y1, z1), new Vector3(halfWidth, y1, z1), new Vector3(halfWidth, y0, z0),
            Vector3.UnitZ, ScreenLow, ScreenHigh, ScreenHigh, ScreenLow);
    }

    private static void FrontCornerPillars(MeshBuilder trim, BusLayout l, float y0, float y1)
    {
        float hw = l.HalfWidth;
        float z0 = l.FrontAt(y0) + 0.006f, z1 = l.FrontAt(y1) + 0.006f;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            ModelKit.Quad(trim, new Vector3(s * hw, y0, z0), new Vector3(s * hw, y1, z1), new Vector3(s * (hw - 0.1f), y1, z1), new Vector3(s * (hw - 0.1f), y0, z0), Vector3.UnitZ, Black);
    }

    /// <summary>
    /// Closes the driver's zone that the lowest window band leaves open: windscreen, the two
    /// differing sides, then the lamp housings and grille. The upper front windows belong to
    /// WindowBand.
    /// </summary>
    private static void FrontEnd(BusLayout l, MeshBuilder body, MeshBuilder glass, MeshBuilder chrome, MeshBuilder trim)
    {
        float hw = l.HalfWidth, zF = l.Front, zFZ = l.FrontZoneBack;
        var row0 = l.Rows[0];
        float g1 = row0.GlassTop, dash = l.DashY;

        // Big raked windscreen split down the middle, corner pillars and a destination sign along its top.
        FrontGlass(glass, l, dash + 0.04f, g1 - 0.02f, hw - 0.1f);
        FrontCornerPillars(trim, l, dash, g1);
        // The sign strip lies 4 mm ahead of the front profile, which is 4 mm behind the glass
        // surface. The dividing bar lies at 10 mm, in front of the glass.
        float sz0 = l.FrontAt(g1 - 0.3f) + 0.004f, sz1 = l.FrontAt(g1 - 0.02f) + 0.004f;
        ModelKit.Quad(trim, new Vector3(-hw + 0.1f, g1 - 0.3f, sz0), new Vector3(-hw + 0.1f, g1 - 0.02f, sz1), new Vector3(hw - 0.1f, g1 - 0.02f, sz1), new Vector3(hw - 0.1f, g1 - 0.3f, sz0), Vector3.UnitZ, Black);
        ModelKit.Quad(trim, new Vector3(-0.015f, dash, l.FrontAt(dash) + 0.01f), new Vector3(-0.015f, g1 - 0.3f, sz0 + 0.006f), new Vector3(0.015f, g1 - 0.3f, sz0 + 0.006f), new Vector3(0.015f, dash, l.FrontAt(dash) + 0.01f), Vector3.UnitZ, Black);

        // Right side (driver): panel below the driver's window, the window and the A-pillar.
        float dg = dash + 0.6f;
        ModelKit.SidePolygon(body, [new(zFZ, dash), new(zFZ, dg), new(l.FrontAt(dg), dg), new(l.FrontAt(dash), dash)], hw, true, Color.white, Color.white, 0f, 1f);
        ModelKit.SidePolygon(glass, [new(zFZ + 0.06f, dg), new(zFZ + 0.06f, g1), new(l.FrontAt(g1) - 0.12f, g1), new(l.FrontAt(dg) - 0.12f, dg)], hw + 0.006f, true, GlassLow, GlassHigh, dg, g1);
        // The pillar keeps one width of 0.12 along z at both ends, so its rear edge runs parallel
        // to the raked windscreen and meets the slanted end of the window.
        ModelKit.SidePolygon(trim, [new(l.FrontAt(dg) - 0.12f, dg), new(l.FrontAt(g1) - 0.12f, g1), new(l.FrontAt(g1), g1), new(l.FrontAt(dg), dg)], hw + 0.004f, true, Black, Black, 0f, 1f);
        ModelKit.SidePolygon(trim, [new(zFZ, dg), new(zFZ, g1), new(zFZ + 0.06f, g1), new(zFZ + 0.06f, dg)], hw + 0.004f, true, Black, Black, 0f, 1f);
        // Covers the side between the first floor and the dash; it has no area when the two
        // heights are equal.
        ModelKit.SidePolygon(body, [new(zFZ, row0.Floor), new(zFZ, dash), new(zF, dash), new(zF, row0.Floor)], hw, true, Color.white, Color.white, 0f, 1f);

        // Left side (kerb): the door aperture, a panel above it and a small window ahead of the door.
        float doorTop = g1 - 0.04f;
        // The doorway is a dark face 3 mm outside the body side, with no hole cut. The closed leaf
        // hangs further out and covers it; when the leaf moves, this shows as the dark opening.
        ModelKit.SidePolygon(trim, ModelKit.Rect(l.DoorBack, l.DoorFront, l.Bottom + 0.06f, doorTop), -hw - 0.003f, false, Black, DarkGrey, l.Bottom, doorTop);
        ModelKit.SidePolygon(body, [new(zFZ, dash), new(zFZ, g1), new(l.DoorBack, g1), new(l.DoorBack, dash)], -hw, false, Color.white, Color.white, 0f, 1f);
        ModelKit.SidePolygon(body, [new(l.DoorFront, dash), new(l.DoorFront, g1), new(l.FrontAt(g1), g1), new(l.FrontAt(dash), dash)], -hw, false, Color.white, Color.white, 0f, 1f);
        ModelKit.SidePolygon(trim, [new(l.FrontAt(dash) - 0.1f, dash), new(l.FrontAt(g1) - 0.1f, g1), new(l.FrontAt(g1), g1), new(l.FrontAt(dash), dash)], -hw - 0.004f, false, Black, Black, 0f, 1f);

        // Headlamp housings, grille and chrome bars.
        float lampY = l.Bottom + 0.52f;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            trim.AddBox(new Vector3(s * (hw - 0.3f), lampY, zF + 0.01f), new Vector3(0.56f, 0.3f, 0.03f), null, Black);
        float grilleY = lampY + 0.05f;
        trim.AddBox(new Vector3(0f, grilleY, zF + 0.01f), new Vector3(1.1f, 0.45f, 0.03f), null, DarkGrey);
        // Four bars from 0.16 below the grille's centre to 0.161 above it, ahead of the dark
        // backing so that they stand out.
        for (int i = 0; i < 4; i++)
            chrome.AddBox(new Vector3(0f, grilleY - 0.16f + i * 0.107f, zF + 0.03f), new Vector3(1.06f, 0.035f, 0.02f));
        chrome.AddBox(new Vector3(0f, dash - 0.08f, zF + 0.015f), new Vector3(hw * 2f - 0.3f, 0.05f, 0.02f));
        // Strobe housings along the front top.
        float sy = l.Rows[^1].GlassTop + 0.1f;
        // Housings for the strobe nodes; count, spacing and height must match those in Build.
        for (int i = 0; i < 6; i++)
            trim.AddBox(new Vector3(-0.95f + i * 0.38f, sy, l.FrontAt(sy) + 0.03f), new Vector3(0.16f, 0.06f, 0.05f), null, DarkGrey);
    }

    private static void RearEnd(BusLayout l, MeshBuilder body, MeshBuilder glass, MeshBuilder trim)
    {
        float hw = l.HalfWidth, zR = l.Rear;
        var top = l.Rows[^1];
        // The rear window belongs to the top row alone and lies 6 mm behind the wall that
        // WindowBand has drawn there.
        ModelKit.Quad(glass, new Vector3(-hw + 0.35f, top.GlassBottom + 0.15f, zR - 0.006f), new Vector3(-hw + 0.35f, top.GlassTop - 0.05f, zR - 0.006f),
            new Vector3(hw - 0.35f, top.GlassTop - 0.05f, zR - 0.006f), new Vector3(hw - 0.35f, top.GlassBottom + 0.15f, zR - 0.006f), -Vector3.UnitZ, GlassLow, GlassHigh, GlassHigh, GlassLow);
        // Engine louvres and the tail-lamp housings.
        for (int i = 0; i < 5; i++)
            trim.AddBox(new Vector3(0f, l.Bottom + 0.45f + i * 0.09f, zR - 0.01f), new Vector3(1.3f, 0.04f, 0.02f), null, Black);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            trim.AddBox(new Vector3(s * (hw - 0.2f), l.Bottom + 1.12f, zR - 0.006f), new Vector3(0.34f, 0.95f, 0.02f), null, Black);
        _ = body;
    }

    /// <summary>
    /// Draws the luggage doors as lines and handles on the skirt; they are not separate parts and
    /// cannot open. An early return also leaves out the rubbing strip at the end.
    /// </summary>
    private static void LuggageBays(BusLayout l, MeshBuilder chrome, MeshBuilder trim)
    {
        var spans = ArchSpans(l);
        // Bays lie between two arches, so a single merged arch leaves no place for them.
        if (spans.Count < 2) return;
        float hw = l.HalfWidth;
        // The spans run from rear to front, so the last two enclose the stretch just behind the
        // front wheels. 0.12 is kept clear of each arch.
        float z0 = spans[^2].Item2 + 0.12f, z1 = spans[^1].Item1 - 0.12f;
        float y0 = l.Bottom + 0.08f, y1 = Math.Min(l.Rows[0].Floor, l.ArchTop + 0.45f) - 0.08f;
        if (z1 - z0 < 1f || y1 - y0 < 0.3f) return;
        // Aims at bays of about 1.5: a stretch of 5.2 gives 3.47, rounded to 3 bays of 1.73. At
        // least one is kept, so the division below is never by zero.
        int bays = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.5f));
        float w = (z1 - z0) / bays;
        const float line = 0.025f;
        ModelKit.SideRectPair(trim, z0, z1, y1, y1 + line, hw + 0.003f, PanelLine, PanelLine);
        // One more line than bays, since both ends are closed: three bays have four lines and
        // three handles.
        for (int i = 0; i <= bays; i++)
        {
            float z = z0 + i * w;
            ModelKit.SideRectPair(trim, z - line * 0.5f, z + line * 0.5f, y0, y1, hw + 0.003f, PanelLine, PanelLine);
            if (i < bays)
            {
                float zc = z + w * 0.5f;
                ModelKit.SideRectPair(chrome, zc - 0.12f, zc + 0.12f, y1 - 0.16f, y1 - 0.12f, hw + 0.006f, Color.white, Color.white);
            }
        }
        // Skirt rubbing strip.
        ModelKit.SideRectPair(trim, l.Rear + 0.1f, l.Front - 0.1f, l.Bottom, l.Bottom + 0.06f, hw + 0.004f, Black, Black);
    }

    private static void CabinFittings(BusLayout l, MeshBuilder trim)
    {
        float hw = l.HalfWidth;
        // Dashboard across the front, the steering wheel in front of the right-hand driver's seat.
        trim.AddBox(new Vector3(0f, l.DashY + 0.2f, l.Front - 0.3f), new Vector3(hw * 2f - 0.2f, 0.4f, 0.45f), null, DarkGrey);
        // 0.68 to the right is the driver's line. The seat below and the DriverSeat node in Build
        // use the same value, so all three must move together.
        var wheelCentre = new Vector3(0.68f, l.DashY + 0.85f, l.DriverSeatZ + 0.5f);
        // The rim is built flat around the origin, so the tilt of -55 degrees turns it about its
        // own centre before it is moved into place.
        var wheel = new MeshBuilder().AddTorus(Vector3.Zero, 0.22f, 0.022f, 16, 6, MeshAxis.Y, Black).ToMesh();
        trim.AddMesh(wheel, wheelCentre, Quaternion.Euler(-55f, 0f, 0f), Vector3.One, Black);
        trim.AddCylinder(wheelCentre + new Vector3(0f, -0.2f, 0.15f), 0.04f, 0.5f, 8, MeshAxis.Y, Black);
        // Driver's seat.
        var seat = new Vector3(0.68f, l.DashY, l.DriverSeatZ);
        trim.AddBox(seat + new Vector3(0f, 0.38f, 0f), new Vector3(0.5f, 0.1f, 0.5f), null, DarkGrey);
        trim.AddBox(seat + new Vector3(0f, 0.85f, -0.27f), new Vector3(0.5f, 0.85f, 0.1f), Quaternion.Euler(-10f, 0f, 0f), DarkGrey);
        trim.AddBox(seat + new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.34f, 0.3f), null, Black);
        // Exhaust pipe at the rear right.
        trim.AddCylinder(new Vector3(hw - 0.45f, l.Bottom + 0.05f, l.Rear - 0.02f), 0.06f, 0.16f, 10, MeshAxis.Z, DarkGrey);
        // Stairwell floor at the door, visible when it opens.
        trim.AddBox(new Vector3(-hw + 0.4f, l.Bottom + 0.45f, (l.DoorFront + l.DoorBack) * 0.5f), new Vector3(0.7f, 0.04f, l.DoorWidth - 0.1f), null, DarkGrey);
    }

    /// <summary>
    /// Builds one seat around its anchor and copies it to all seat points, so the whole cabin is
    /// one mesh. The leg ends 0.46 below the anchor, the height SeatPoints adds to the floor, so a
    /// change to either leaves seats floating or sunk.
    /// </summary>
    private static Mesh SeatsMesh(BusLayout l)
    {
        var fabric = new Color(0.55f, 0.12f, 0.16f);
        var cover = new Color(0.92f, 0.92f, 0.9f);
        var frame = new Color(0.2f, 0.2f, 0.22f);
        var one = new MeshBuilder();
        one.AddBox(new Vector3(0f, -0.04f, 0.02f), new Vector3(0.44f, 0.12f, 0.46f), null, fabric);
        one.AddBox(new Vector3(0f, 0.34f, -0.25f), new Vector3(0.44f, 0.72f, 0.1f), Quaternion.Euler(-12f, 0f, 0f), fabric);
        one.AddBox(new Vector3(0f, 0.62f, -0.31f), new Vector3(0.45f, 0.16f, 0.12f), Quaternion.Euler(-12f, 0f, 0f), cover);
        one.AddBox(new Vector3(0f, -0.28f, 0f), new Vector3(0.08f, 0.36f, 0.3f), null, frame);
        var seat = one.ToMesh();
        var all = new MeshBuilder();
        foreach (var p in SeatPoints(l)) all.AddMesh(seat, Matrix4x4.CreateTranslation(p));
        return all.ToMesh(l.Kind + ".Seats");
    }

    /// <summary>
    /// Builds the door in body space, in two meshes because panel and glass use different
    /// materials, and moves both to the hinge at the end.
    /// </summary>
    private static (Mesh panel, Mesh glass) DoorLeaf(BusLayout l)
    {
        float hw = l.HalfWidth;
        float x = -hw - 0.025f;
        float z0 = l.DoorBack + 0.02f, z1 = l.DoorFront - 0.02f;
        float y0 = l.Bottom + 0.08f, y1 = l.Rows[0].GlassTop - 0.06f;
        // The glass starts 0.2 above the dash, but no higher than 0.8 below the leaf's top. With
        // the dash at 1.2 and the top at 2.0 it starts at 1.2 instead of 1.4.
        float gy = Math.Min(l.DashY + 0.2f, y1 - 0.8f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(x, (y0 + gy) * 0.5f, (z0 + z1) * 0.5f), new Vector3(0.04f, gy - y0, z1 - z0));
        b.AddBox(new Vector3(x, y1 - 0.04f, (z0 + z1) * 0.5f), new Vector3(0.04f, 0.08f, z1 - z0));
        b.AddBox(new Vector3(x, (gy + y1) * 0.5f, z0 + 0.04f), new Vector3(0.04f, y1 - gy, 0.08f));
        b.AddBox(new Vector3(x, (gy + y1) * 0.5f, z1 - 0.04f), new Vector3(0.04f, y1 - gy, 0.08f));
        var panel = b.ToMesh(l.Kind + ".DoorPanel");
        // Must come before the shift: the mapping gets the layout and body-space positions, as for
        // the body itself, so the livery runs on across the door.
        LiveryMapping.Apply(panel, l);
        var g = new MeshBuilder();
        // The pane lies 8 mm behind the leaf's outer face, so the frame stands out around it.
        ModelKit.SidePolygon(g, ModelKit.Rect(z0 + 0.08f, z1 - 0.08f, gy, y1 - 0.08f), x - 0.012f, false, GlassLow, GlassHigh, gy, y1);
        var glassMesh = g.ToMesh(l.Kind + ".DoorGlass");
        // The same point as the Door node's position in Build.
        var pivot = new Vector3(x, 0f, l.DoorFront);
        return (Shift(panel, pivot), Shift(glassMesh, pivot));
    }

    /// <summary>Moves a mesh built in body space into the space of a node at <paramref name="origin"/>.</summary>
    private static Mesh Shift(Mesh m, Vector3 origin)
    {
        // Changes the given mesh in place and returns it, with no copy and no writing back of the
        // array, so the mesh must not be in use elsewhere. Marking it modified and renewing the
        // bounds must follow, or drawing and culling could go by the old positions.
        var v = m.vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= origin;
        m.MarkModified();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Two round lamps side by side about the node's origin; being symmetrical, one mesh serves
    /// both sides of the bus.
    /// </summary>
    private static Mesh HeadlightMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(-0.12f, 0f, 0f), 0.095f, 0.03f, 14, MeshAxis.Z);
        b.AddCylinder(new Vector3(0.12f, 0f, 0f), 0.095f, 0.03f, 14, MeshAxis.Z);
        return b.ToMesh("Headlight");
    }

    private static Mesh TaillightMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.26f, 0.34f, 0.02f));
        b.AddCylinder(new Vector3(0f, -0.18f, 0f), 0.08f, 0.02f, 12, MeshAxis.Z);
        return b.ToMesh("Taillight");
    }

    private static Mesh SeinFrontMesh() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.08f, 0.22f, 0.03f)).ToMesh("SeinFront");

    private static Mesh SeinRearMesh() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.26f, 0.14f, 0.02f)).ToMesh("SeinRear");

    private static Mesh WiperMesh(BusLayout l)
    {
        // The pivots stand 0.3 in from the sides, so this limit ends each arm at least 5 cm short
        // of the middle and the two do not meet. The pivot is the mesh origin and the arm runs up
        // +Y, so turning the node sweeps the wiper.
        float len = Math.Min(0.9f, l.HalfWidth - 0.35f);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.035f, 0.05f, 8, MeshAxis.Z, Black);
        b.AddBox(new Vector3(0f, len * 0.5f, 0.02f), new Vector3(0.025f, len, 0.015f), null, Black);
        b.AddBox(new Vector3(0f, len * 0.55f, 0.035f), new Vector3(0.03f, len * 0.9f, 0.02f), null, DarkGrey);
        return b.ToMesh("Wiper");
    }

    /// <summary>A left-hand "rabbit-ear" mirror hanging forward from the roof corner; the right one is its mirror image.</summary>
    private static Mesh MirrorMesh()
    {
        var b = new MeshBuilder();
        // Relative to the mount near the roof corner: 0.28 outwards, 0.85 down and 0.62 forward.
        // The two beams bend out over the front and down to this head.
        var head = new Vector3(-0.28f, -0.85f, 0.62f);
        Beam(b, Vector3.Zero, new Vector3(-0.2f, 0.02f, 0.45f), 0.04f, DarkGrey);
        Beam(b, new Vector3(-0.2f, 0.02f, 0.45f), head + new Vector3(0f, 0.2f, 0f), 0.04f, DarkGrey);
        b.AddBox(head, new Vector3(0.2f, 0.42f, 0.1f), Quaternion.Euler(0f, -15f, 0f), Black);
        // The reflecting face sits on the rear side of the housing, towards the driver, and must
        // share its turn of -15 degrees to lie flat on it.
        b.AddBox(head + new Vector3(0.01f, 0f, -0.052f), new Vector3(0.17f, 0.38f, 0.01f), Quaternion.Euler(0f, -15f, 0f), new Color(0.55f, 0.62f, 0.7f));
        return b.ToMesh("Mirror");
    }

    /// <summary>The mirror image across X (winding kept outward by the builder).</summary>
    internal static Mesh Mirrored(Mesh m, string name) => new MeshBuilder().AddMesh(m, Matrix4x4.CreateScale(-1f, 1f, 1f)).ToMesh(name);

    /// <summary>
    /// Joins two points with a square bar: a box whose length runs along Y is turned onto the line
    /// between them and centred halfway.
    /// </summary>
    internal static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        // Points that nearly coincide give no direction, and dividing by their distance would
        // spoil the rotation, so nothing is added.
        if (len < 1e-4f) return;
        var rot = Quaternion.FromToRotation(Vector3.UnitY, d / len);
        b.AddBox((from + to) * 0.5f, new Vector3(thickness, len, thickness), rot, color);
    }
}
