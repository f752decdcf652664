/*
 * Builds traffic cars procedurally from one row of dimensions per kind. Create looks up that row,
 * takes six meshes for the kind from ModelCache (with Build as the factory), and assembles them
 * into a fresh node tree with paint, lamp materials and wheels. Build works in whole-car
 * coordinates: two side outlines extruded across the width make the painted body, and everything
 * dark or glazed goes into one vertex-coloured trim mesh. The order of the meshes Build returns is
 * a contract with the indices Create uses. Negative x is the left side throughout, and z is
 * measured from the middle of the car's length.
 */
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Traffic cars, facing +Z on y = 0. Each has "Body" (painted, colour per instance), "Trim"
/// (glass, bumpers, grille, wells), lamp nodes "Headlights", "Taillights", "Sein_L", "Sein_R"
/// (each side's front and rear indicator together, so it blinks as one) and four wheel nodes
/// "Wheel_FL/FR/RL/RR" under "Wheels" with their origin at the hub. The police car adds
/// "LightBar" with "LightBar_L" and "LightBar_R". About ten draw calls a car.
/// </summary>
public static class CarModels
{
    /// <summary>Nodes every car has.</summary>
    public static readonly IReadOnlyList<string> AnchorNames =
        ["Body", "Trim", "Headlights", "Taillights", "Sein_L", "Sein_R", "Wheels", "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    /// <summary>
    /// The seed hash is reduced modulo this table's length, so adding or removing an entry can
    /// change the colour that existing seeds give.
    /// </summary>
    private static readonly Color[] PaintColors =
    [
        ModelKit.Rgb(235, 235, 232), ModelKit.Rgb(180, 184, 190), ModelKit.Rgb(30, 30, 34), ModelKit.Rgb(110, 112, 118), ModelKit.Rgb(170, 30, 30),
        ModelKit.Rgb(30, 60, 130), ModelKit.Rgb(40, 80, 60), ModelKit.Rgb(200, 180, 140), ModelKit.Rgb(130, 20, 30), ModelKit.Rgb(90, 130, 170),
    ];

    private static readonly Color[] AngkotColors =
    [
        ModelKit.Rgb(30, 110, 200), ModelKit.Rgb(40, 160, 70), ModelKit.Rgb(240, 140, 20), ModelKit.Rgb(210, 40, 40), ModelKit.Rgb(250, 200, 30), ModelKit.Rgb(150, 60, 160),
    ];

    /// <summary>
    /// Glass is opaque shading, not transparency: panes run from this dark tone at the belt to
    /// GlassHigh at the roof. The colours are baked into trim vertices, which lets glass, plastic
    /// and black parts share one mesh and one material.
    /// </summary>
    private static readonly Color GlassLow = new(0.08f, 0.1f, 0.14f);
    private static readonly Color GlassHigh = new(0.34f, 0.4f, 0.5f);
    private static readonly Color Black = new(0.05f, 0.05f, 0.055f);
    private static readonly Color Plastic = new(0.14f, 0.14f, 0.15f);
    private static readonly Color PoliceBlue = ModelKit.Rgb(20, 60, 150);

    /// <summary>Side outline and cabin of a kind (metres; z forward, y up).</summary>
    private sealed record Spec(
        float Length, float Width, float WheelRadius, float FrontAxle, float RearAxle,
        float NoseHeight, float Belt, float Roof, float TailHeight,
        float CabRearBottom, float CabRearTop, float CabFrontTop, float CabFrontBottom,
        float[] Pillars, float BedFloor = 0f);

    /// <summary>
    /// Sedan and Police both land in the default row, so the police car has the sedan's shape and
    /// differs only in paint, side bands and light bar. In each row the cabin z values must rise
    /// from rear bottom through rear top and front top to front bottom, because Build joins them
    /// into an outline in that order. BedFloor is read only for the pickup; other kinds leave it at
    /// 0.
    /// </summary>
    private static Spec SpecOf(CarKind kind) => kind switch
    {
        CarKind.Hatchback => new(3.8f, 1.68f, 0.29f, 1.25f, -1.2f, 0.78f, 0.9f, 1.48f, 0.95f, -1.75f, -1.5f, 0.35f, 0.95f, [-0.35f]),
        CarKind.Mpv => new(4.45f, 1.73f, 0.31f, 1.4f, -1.35f, 0.85f, 0.98f, 1.72f, 1.0f, -2.12f, -2.0f, 0.55f, 1.25f, [-0.05f, -1.15f]),
        CarKind.Pickup => new(4.9f, 1.78f, 0.34f, 1.55f, -1.5f, 1.0f, 1.05f, 1.8f, 1.0f, -0.5f, -0.45f, 0.7f, 1.3f, [0.15f], 0.78f),
        CarKind.Angkot => new(4.0f, 1.62f, 0.3f, 1.3f, -1.15f, 0.9f, 0.95f, 1.95f, 1.0f, -1.9f, -1.9f, 1.3f, 1.6f, [0.85f, -0.9f]),
        _ => new(4.5f, 1.75f, 0.3f, 1.4f, -1.3f, 0.76f, 0.9f, 1.45f, 0.92f, -1.45f, -0.85f, 0.55f, 1.05f, [-0.2f]),
    };

    /// <summary>A car of <paramref name="kind"/>; <paramref name="colorSeed"/> picks its paint (the police car is always white).</summary>
    public static ModelParts Create(CarKind kind, int colorSeed = 0)
    {
        // An enum can hold any integer by cast. Replacing the value here, before it is used for
        // the spec, cache key and node name, keeps all three agreeing on a sedan.
        if (!Enum.IsDefined(kind))
        {
            Log.Warn($"CarModels.Create: unknown kind {(int)kind}; building a sedan.");
            kind = CarKind.Sedan;
        }
        var s = SpecOf(kind);
        // The key holds only the kind, so nothing that varies per car, such as colorSeed, may
        // influence Build; paint is applied through the material instead. The 6 must match the
        // number of meshes Build returns.
        var m = ModelCache.GetSet("Car:" + kind, 6, () => Build(kind, s));
        var paint = kind switch
        {
            CarKind.Police => ModelKit.Rgb(245, 245, 245),
            CarKind.Angkot => AngkotColors[ModelKit.Hash(colorSeed, 5) % (uint)AngkotColors.Length],
            _ => PaintColors[ModelKit.Hash(colorSeed, 5) % (uint)PaintColors.Length],
        };
        var parts = new ModelParts("Car." + kind);
        var root = parts.Root;
        // The body and lamp nodes sit at the origin because their vertices are already in car
        // coordinates. The indices follow Build's return order: body, trim, headlights,
        // taillights, left indicators, right indicators.
        root.Add("Body", Vector3.Zero, null, m[0], ModelMaterials.Paint(paint));
        root.Add("Shadow", Vector3.Zero, null, ModelKit.BlobShadow(s.Width * 0.5f, s.Length * 0.5f, 0.5f), ModelMaterials.BlobShadow);
        root.Add("Trim", Vector3.Zero, null, m[1], ModelMaterials.VertexColored);
        root.Add("Headlights", Vector3.Zero, null, m[2], ModelMaterials.Headlight);
        root.Add("Taillights", Vector3.Zero, null, m[3], ModelMaterials.Taillight);
        root.Add("Sein_L", Vector3.Zero, null, m[4], ModelMaterials.Indicator);
        root.Add("Sein_R", Vector3.Zero, null, m[5], ModelMaterials.Indicator);
        var wheels = root.Add("Wheels", Vector3.Zero);
        float width = s.WheelRadius * 0.7f;
        // Pulls the wheel centre in by half the tyre width plus 4 cm, so the tyre stays inside the
        // body side. For the sedan: width 0.3 * 0.7 = 0.21, x = 0.875 - 0.04 - 0.105 = 0.73, which
        // puts the outer tyre face at 0.835 against a body side at 0.875.
        float x = s.Width * 0.5f - 0.04f - width * 0.5f;
        // The hub height equals the wheel radius, so the tyre just reaches the ground at y = 0.
        wheels.Attach(WheelModels.CarWheel("Wheel_FL", new Vector3(-x, s.WheelRadius, s.FrontAxle), s.WheelRadius, width));
        wheels.Attach(WheelModels.CarWheel("Wheel_FR", new Vector3(x, s.WheelRadius, s.FrontAxle), s.WheelRadius, width));
        wheels.Attach(WheelModels.CarWheel("Wheel_RL", new Vector3(-x, s.WheelRadius, s.RearAxle), s.WheelRadius, width));
        wheels.Attach(WheelModels.CarWheel("Wheel_RR", new Vector3(x, s.WheelRadius, s.RearAxle), s.WheelRadius, width));
        if (kind == CarKind.Police)
        {
            // The bar is centred between the front and rear roof edges, then moved 0.1 m forward:
            // (0.55 - 0.85) / 2 + 0.1 = -0.05 for the police car. Its node sits at roof height, so
            // the child offsets are measured up from the roof.
            var bar = root.Add("LightBar", new Vector3(0f, s.Roof, (s.CabFrontTop + s.CabRearTop) * 0.5f + 0.1f));
            // Both lamps share one uncoloured box mesh and get blue or red from their materials.
            // The base is 0.08 high and the lamps span 0.085 to 0.175 above the roof, so they
            // clear it by 5 mm.
            var barMeshes = ModelCache.GetSet("Car.LightBar", 2, () =>
            [
                new MeshBuilder().AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(1.1f, 0.08f, 0.26f), null, Black).ToMesh("LightBarBase"),
                new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.46f, 0.09f, 0.22f)).ToMesh("LightBarLamp"),
            ]);
            bar.Mesh = barMeshes[0];
            bar.Material = ModelMaterials.VertexColored;
            bar.Add("LightBar_L", new Vector3(-0.28f, 0.13f, 0f), null, barMeshes[1], ModelMaterials.StrobeBlue);
            bar.Add("LightBar_R", new Vector3(0.28f, 0.13f, 0f), null, barMeshes[1], ModelMaterials.StrobeRed);
        }
        return parts;
    }

    private static Mesh[] Build(CarKind kind, Spec s)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        float hw = s.Width * 0.5f, zF = s.Length * 0.5f, zR = -s.Length * 0.5f;
        const float sill = 0.26f;
        // The arch is sized from the wheel so that it leaves clearance around the tyre: a 0.3 m
        // wheel gets a half-width of 0.39 and a top at 0.66, 6 cm above the tyre.
        float archHalf = s.WheelRadius + 0.09f, archTop = s.WheelRadius * 2f + 0.06f;
        bool pickup = kind == CarKind.Pickup;
        // The pickup's lower outline ends at the bed floor instead of the tail height; the bed
        // walls are added later as separate boxes.
        float rearTop = pickup ? s.BedFloor : s.TailHeight;

        // The outline is a list of (z, y) points that starts at the rear sill, runs forward along
        // the underside, climbs the nose and returns over the top. Points must be added in this
        // order or the polygon crosses itself.
        var lower = new List<Vector2> { new(zR + 0.06f, sill) };
        // The rear axle comes first because the underside is traced towards +z. Each arch is six
        // points: up from the sill, a slanted shoulder, a flat top, and the same mirrored down.
        // With the sedan's front axle at 1.4 the opening runs from 1.01 to 1.79, so an axle must
        // lie far enough from the ends and from the other axle for the openings not to overlap
        // them.
        foreach (float axle in (ReadOnlySpan<float>)[s.RearAxle, s.FrontAxle])
        {
            lower.Add(new Vector2(axle - archHalf, sill));
            lower.Add(new Vector2(axle - archHalf, s.WheelRadius + 0.1f));
            lower.Add(new Vector2(axle - archHalf * 0.55f, archTop));
            lower.Add(new Vector2(axle + archHalf * 0.55f, archTop));
            lower.Add(new Vector2(axle + archHalf, s.WheelRadius + 0.1f));
            lower.Add(new Vector2(axle + archHalf, sill));
        }
        lower.Add(new Vector2(zF - 0.08f, sill));
        lower.Add(new Vector2(zF, sill + 0.2f));
        lower.Add(new Vector2(zF, s.NoseHeight - 0.1f));
        lower.Add(new Vector2(zF - 0.18f, s.NoseHeight));
        lower.Add(new Vector2(s.CabFrontBottom, s.Belt));
        if (pickup)
        {
            // Steps straight down from the belt to the bed floor 5 cm behind the cab, which leaves
            // the load bed open at the top.
            lower.Add(new Vector2(s.CabRearBottom - 0.05f, s.Belt));
            lower.Add(new Vector2(s.CabRearBottom - 0.05f, s.BedFloor));
        }
        else lower.Add(new Vector2(s.CabRearBottom, s.Belt));
        lower.Add(new Vector2(zR + 0.08f, rearTop));
        lower.Add(new Vector2(zR, rearTop - 0.12f));
        lower.Add(new Vector2(zR, sill + 0.12f));
        ModelKit.AddSideProfile(body, lower, -hw, hw);

        // The cabin is 7 cm narrower than the body on each side, so the belt line forms a
        // shoulder. Side glass must be placed from this half-width, not from hw.
        float gw = hw - 0.07f;
        var cab = new List<Vector2>
        {
            new(s.CabRearBottom, s.Belt), new(s.CabRearTop, s.Roof), new(s.CabFrontTop, s.Roof), new(s.CabFrontBottom, s.Belt),
        };
        ModelKit.AddSideProfile(body, cab, -gw, gw);

        if (pickup)
        {
            // Side walls and tailgate rise from the bed floor to the belt, 0.78 to 1.05 for the
            // pickup. The side walls run from just inside the tail to just behind the cab.
            float z0 = zR + 0.04f, z1 = s.CabRearBottom - 0.08f, top = s.Belt;
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                body.AddBox(new Vector3(sx * (hw - 0.04f), (s.BedFloor + top) * 0.5f, (z0 + z1) * 0.5f), new Vector3(0.08f, top - s.BedFloor, z1 - z0));
            body.AddBox(new Vector3(0f, (s.BedFloor + top) * 0.5f, z0 + 0.03f), new Vector3(s.Width - 0.02f, top - s.BedFloor, 0.06f));
            trim.AddBox(new Vector3(0f, s.BedFloor + 0.01f, (z0 + z1) * 0.5f), new Vector3(s.Width - 0.18f, 0.02f, z1 - z0 - 0.1f), null, Plastic);
        }

        // Glass: side panes split at the pillars, windscreen and rear window on the sloped faces.
        var side = ModelKit.Inset(cab, 0.07f);
        // Copies the pillar positions before sorting, so the spec's own array keeps its order.
        // Sorting is required because some rows list the front pillar first, while the loop cuts
        // panes from rear to front.
        var cuts = new List<float>(s.Pillars);
        cuts.Sort();
        float prev = float.NegativeInfinity;
        // One more pane than there are pillars. The infinite limits leave the first and last panes
        // bounded by the cabin outline alone, and each pillar leaves a 9 cm strip of body paint:
        // the sedan's pillar at -0.2 ends one pane at -0.245 and starts the next at -0.155.
        for (int i = 0; i <= cuts.Count; i++)
        {
            float next = i < cuts.Count ? cuts[i] - 0.045f : float.PositiveInfinity;
            var pane = ModelKit.ClipZ(side, prev, next);
            // A clip that leaves fewer than three points has no area and is skipped. The 4 mm
            // offset lifts the glass off the painted cabin side, where coplanar faces would
            // flicker.
            if (pane.Count >= 3) ModelKit.SidePolygonPair(trim, pane, gw + 0.004f, GlassLow, GlassHigh, s.Belt, s.Roof);
            if (i < cuts.Count) prev = cuts[i] + 0.045f;
        }
        SlopedGlass(trim, new Vector3(-gw, s.Belt, s.CabFrontBottom), new Vector3(gw, s.Roof, s.CabFrontTop), 1f);
        // The slope test compares the rear window's bottom and top z. The minibus has an upright
        // rear (both -1.9) and the pickup's leans by only about 0.05, so these two are named
        // explicitly to get their rear window.
        if (s.CabRearBottom - s.CabRearTop < -0.05f || kind is CarKind.Angkot or CarKind.Pickup)
            SlopedGlass(trim, new Vector3(-gw, s.Belt, s.CabRearBottom), new Vector3(gw, s.Roof, s.CabRearTop), -1f);

        // Wells, bumpers, grille, mirrors, plates.
        foreach (float axle in (ReadOnlySpan<float>)[s.RearAxle, s.FrontAxle])
            trim.AddBox(new Vector3(0f, (sill + archTop) * 0.5f, axle), new Vector3(s.Width - 0.5f, archTop - sill, archHalf * 2f), null, Black);
        trim.AddBox(new Vector3(0f, sill + 0.1f, zF + 0.02f), new Vector3(s.Width - 0.04f, 0.2f, 0.1f), null, Plastic);
        trim.AddBox(new Vector3(0f, sill + 0.1f, zR - 0.02f), new Vector3(s.Width - 0.04f, 0.2f, 0.1f), null, Plastic);
        trim.AddBox(new Vector3(0f, s.NoseHeight - 0.2f, zF + 0.005f), new Vector3(s.Width * 0.45f, 0.14f, 0.02f), null, Black);
        trim.AddBox(new Vector3(0f, sill + 0.12f, zF + 0.075f), new Vector3(0.46f, 0.11f, 0.01f), null, Black);
        trim.AddBox(new Vector3(0f, sill + 0.12f, zR - 0.075f), new Vector3(0.46f, 0.11f, 0.01f), null, Black);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            trim.AddBox(new Vector3(sx * (hw + 0.07f), s.Belt + 0.08f, s.CabFrontBottom - 0.15f), new Vector3(0.12f, 0.1f, 0.06f), null, Black);
            ModelKit.SideRectPair(trim, zR + 0.3f, zF - 0.3f, sill, sill + 0.05f, hw + 0.002f, Plastic, Plastic);
        }
        if (kind == CarKind.Police)
            ModelKit.SideRectPair(trim, zR + 0.15f, zF - 0.2f, s.Belt - 0.3f, s.Belt - 0.12f, hw + 0.003f, PoliceBlue, PoliceBlue);
        if (kind == CarKind.Angkot)
        {
            // The sliding door stands open on the kerb side; a roof sign shows the route board.
            ModelKit.SidePolygon(trim, ModelKit.Rect(-0.35f, 0.45f, sill + 0.06f, s.Roof - 0.1f), -hw - 0.005f, false, Black, Plastic, sill, s.Roof);
            trim.AddBox(new Vector3(0f, s.Roof + 0.08f, s.CabFrontTop - 0.2f), new Vector3(0.9f, 0.16f, 0.06f), null, new Color(0.95f, 0.95f, 0.9f));
        }

        float headY = s.NoseHeight - 0.1f;
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var seinL = new MeshBuilder();
        var seinR = new MeshBuilder();
        // The pickup's lamps hang from the belt because its body outline stops at the bed floor:
        // 1.05 - 0.12 = 0.93 puts them at tailgate height.
        float tailY = pickup ? s.Belt - 0.12f : s.TailHeight - 0.14f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            head.AddBox(new Vector3(sx * (hw - 0.28f), headY, zF + 0.005f), new Vector3(0.3f, 0.11f, 0.02f));
            tail.AddBox(new Vector3(sx * (hw - 0.16f), tailY, zR - 0.005f), new Vector3(0.24f, 0.14f, 0.02f));
            // Front and rear indicators of one side go into the same builder, so a single node
            // lights both. The rear one sits 0.12 below the taillight centre, which leaves a 2 cm
            // gap between the two boxes.
            var sein = sx < 0f ? seinL : seinR;
            sein.AddBox(new Vector3(sx * (hw - 0.08f), headY, zF - 0.01f), new Vector3(0.1f, 0.09f, 0.04f));
            sein.AddBox(new Vector3(sx * (hw - 0.16f), tailY - 0.12f, zR - 0.005f), new Vector3(0.22f, 0.06f, 0.02f));
        }
        // Create reads these by position, so a change of order or count must be made there too.
        return
        [
            body.ToMesh("Car." + kind + ".Body"), trim.ToMesh("Car." + kind + ".Trim"), head.ToMesh("Headlights"), tail.ToMesh("Taillights"),
            seinL.ToMesh("SeinL"), seinR.ToMesh("SeinR"),
        ];
    }

    /// <summary>A window on a sloped cabin face between its lower edge at <paramref name="a"/> and its upper edge at <paramref name="b"/>.</summary>
    private static void SlopedGlass(MeshBuilder trim, Vector3 a, Vector3 b, float facing)
    {
        // Unit vector up the slope, from the lower edge to the upper one. The edges must not
        // coincide, since a zero-length vector cannot be normalised.
        var up = Vector3.Normalize(new Vector3(0f, b.Y - a.Y, b.Z - a.Z));
        // Turns the slope direction by 90 degrees in the y-z plane. The small bias matters for an
        // upright window: up.Z is 0 there, and MathF.Sign(0) would return 0 and wipe out the
        // normal.
        var n = Vector3.Normalize(new Vector3(0f, -up.Z, up.Y)) * MathF.Sign(-up.Z * facing + 1e-6f);
        // Guarantees that the normal points the way the window faces. For a rear window (facing
        // -1) the perpendicular first comes out towards +z and is flipped here.
        if (Vector3.Dot(n, new Vector3(0f, 0f, facing)) < 0f) n = -n;
        float inset = 0.07f, xi = a.X + inset, xo = b.X - inset;
        var off = n * 0.006f;
        // The frame is measured along the slope, not vertically, so it is 7 cm wide at any rake.
        // The sedan's windscreen face is about 0.74 m long and keeps about 0.60 m of glass; a face
        // of 0.14 m or less would leave none.
        var p0 = new Vector3(0f, a.Y, a.Z) + up * inset + off;
        var p1 = new Vector3(0f, b.Y, b.Z) - up * inset + off;
        ModelKit.Quad(trim, new Vector3(xi, p0.Y, p0.Z), new Vector3(xi, p1.Y, p1.Z), new Vector3(xo, p1.Y, p1.Z), new Vector3(xo, p0.Y, p0.Z), n,
            GlassLow, GlassHigh, GlassHigh, GlassLow);
    }
}
