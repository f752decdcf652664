using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Animation;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content;

/// <summary>
/// Puts the player-bus components on a bus body (a root with its Rigidbody and VehicleController): both
/// bodies (the one in use from the save file, the other hidden), the door with its animation, the stair
/// and driver-seat waypoints, the seat set, headlights, lamps, flares, turn-signal blinkers, wipers, the
/// strobe rig with its glow, bumpers, liveries, rims, the driver, the conductor and the staged fine scene. Call while
/// building a scene, on the main thread; the components wake once the bus is wired.
/// </summary>
public static class PlayerBusBuilder
{
    public const string DoorState = "Door";
    public const int StrobeVariations = 4;
    public static readonly Color[] StrobeColours =
    {
        new(1f, 0.1f, 0.1f), new(0.15f, 0.35f, 1f), new(1f, 0.62f, 0.08f), new(0.95f, 0.95f, 1f),
    };
    private static readonly Color Amber = new(1f, 0.6f, 0.08f);
    /// <summary>Opacity of the player bus's windows.</summary>
    public const float PlayerGlassAlpha = 0.6f;
    /// <summary>
    /// Money per unit of shown trip distance: a 100-unit run between two towns earns about as much as
    /// twenty fares, so distance counts without outweighing a full bus.
    /// </summary>
    public const int DistanceBonusPerUnit = 50;
    /// <summary>Tank of the coach in litres: about 150 shown units on one fill.</summary>
    public const float TankLitres = 65f;

    /// <summary>
    /// Wires <paramref name="bus"/> and returns its <see cref="BusElementAssistant"/>. <paramref name="camera"/>
    /// (its views 1 cabin and 3 door are the bus's "CabinCamera" and "DoorCamera") and
    /// <paramref name="uiCanvas"/> stay off until the bus is spawned. A bus that already carries one returns it.
    /// </summary>
    public static BusElementAssistant? Build(GameObject bus, VehicleCamera? camera = null, GameObject? uiCanvas = null)
    {
        if (!bus) { Log.Warn("PlayerBusBuilder.Build: no bus object"); return null; }
        if (bus.GetComponent<BusElementAssistant>() is { } existing) { Log.Warn("PlayerBusBuilder.Build: the bus is already wired"); return existing; }
        bool wasActive = bus.activeSelf;
        // wire everything before the components wake, so enabling applies the accessories to real parts
        bus.SetActive(false);
        if (bus.tag != TriggerCheckSpeed.PlayerTag) bus.tag = TriggerCheckSpeed.PlayerTag;

        bool sdd = SaveManager.IsSDD;
        // a bus made by the vehicle factory already carries the chosen body with its wheels bound to the
        // physics; only the other body is added, for the garage to switch to
        var made = ExistingBody(bus);
        var shdRoot = !sdd && made is not null ? made : ModelSpawner.Spawn(BusModels.Shd(), bus.transform);
        var sddRoot = sdd && made is not null ? made : ModelSpawner.Spawn(BusModels.Sdd(), bus.transform);
        shdRoot.name = "BodySHD";
        sddRoot.name = "BodySDD";
        var body = sdd ? sddRoot : shdRoot;
        float letterHeight = sdd ? BusModels.SddLayout.LetterHeight : BusModels.ShdLayout.LetterHeight;

        // the seat rows are seen only from inside; outside views and the minimap leave their layer out
        int interior = LayerMask.NameToLayer("Interior");
        foreach (var root in new[] { shdRoot, sddRoot })
            if (Find(root, "Seats") is { } rows) rows.gameObject.layer = interior;
        var seats = Find(body, "Seats")!.gameObject.AddComponent<IntereriorChair>();
        foreach (var seat in Find(body, "Seats")!) seats.chairs.Add(seat);
        var b = bus.AddComponent<BusElementAssistant>();
        TrafficTemplates.AddSpawnSphere(bus);
        b.chairs = seats;
        b.vehicle = bus.GetComponent<VehicleController>();
        b.cam = camera;
        b.uiCanvas = uiCanvas;
        if (camera) camera!.gameObject.SetActive(false);
        if (uiCanvas) uiCanvas!.SetActive(false);
        b.bodySHD = shdRoot;
        b.bodySDD = sddRoot;
        b.bonusDistance = DistanceBonusPerUnit;
        b.maxFuel = TankLitres;

        BuildDoor(b, body);
        BuildWaypoints(b, body);
        BuildLights(b, body);
        BuildSignals(b, body);
        BuildWipers(b, body);
        BuildStrobe(b, body);
        BuildAccessories(b, body, letterHeight);
        BuildMirror(b, body);
        foreach (var root in new[] { shdRoot, sddRoot }) CabinBuilder.Dashboard(b, root);
        PassengerBuilder.Kernek(body, Find(body, "StairPoint_0"), Find(body, "StairPoint_1"), Find(body, "StairPoint_2"));
        b.supirGO = Find(body, "Driver")?.gameObject;
        b.sceneTilangGO = BuildTilangScene(bus);
        // the gauges and capacity labels belong to the HUD, which fills them in when it is built
        if (seats.chairs.Count == 0) Log.Warn($"PlayerBusBuilder.Build: the {body.name} body has no seats; the bus can carry nobody");
        if (!b.driverSeat) Log.Warn($"PlayerBusBuilder.Build: the {body.name} body has no driver seat");

        bus.SetActive(wasActive);
        return b;
    }

    private static GameObject? ExistingBody(GameObject bus)
    {
        for (int i = 0; i < bus.transform.childCount; i++)
        {
            var child = bus.transform.GetChild(i);
            if (Find(child.gameObject, "Seats") is not null) return child.gameObject;
        }
        return null;
    }

    private static void BuildDoor(BusElementAssistant b, GameObject body)
    {
        var door = Find(body, "Door");
        if (door is null) return;
        var anim = door.gameObject.AddComponent<Animator>();
        // the leaf pushes out of the body, then slides back along it
        var shut = Vector3.Zero;
        var outward = new Vector3(-0.14f, 0f, 0f);
        var open = new Vector3(-0.14f, 0f, -0.95f);
        var clip = new AnimationClip(DoorState, 1.2f);
        foreach (var part in (ReadOnlySpan<string>)["DoorPanel", "DoorGlass"])
            clip.Position(part, (0f, shut), (0.35f, outward), (1.2f, open));
        anim.AddState("Closed", new AnimationClip("Closed", 0.1f).Position("DoorPanel", (0f, shut)).Position("DoorGlass", (0f, shut)));
        anim.AddState(DoorState, clip);
        anim.AddParameter("speed", AnimatorParameterType.Float);
        anim.SetFloat("speed", 1f);
        b.doorAnim = anim;
    }

    private static void BuildWaypoints(BusElementAssistant b, GameObject body)
    {
        var points = new Waypoint?[3];
        PassengerWaypoint? previous = null;
        for (int i = 0; i < 3; i++)
        {
            var t = Find(body, "StairPoint_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (t is null) continue;
            var wp = t.gameObject.AddComponent<PassengerWaypoint>();
            if (previous is not null)
            {
                previous.nextTargets.Add(wp);
                wp.previousTarget.Add(previous);
            }
            points[i] = wp;
            previous = wp;
        }
        b.stair = points;
        b.driverSeat = Find(body, "DriverSeat")?.gameObject.AddComponent<Waypoint>();
    }

    private static void BuildLights(BusElementAssistant b, GameObject body)
    {
        var lights = new GameObject("Lights");
        lights.transform.SetParent(body.transform, false);
        var flareMaterial = new Material(ShaderKind.Transparent) { name = "Flare", color = new Color(1f, 0.95f, 0.8f, 0.55f) };
        flareMaterial.renderQueue = 3000;
        Light? Beam(string anchor, out GameObject? flare)
        {
            flare = null;
            var a = Find(body, anchor);
            if (a is null) return null;
            var go = new GameObject("Beam_" + anchor);
            go.transform.SetParent(lights.transform, false);
            go.transform.localPosition = a.localPosition + new Vector3(0f, 0f, 0.1f);
            go.transform.localRotation = Quaternion.Euler(6f, 0f, 0f);
            var l = go.AddComponent<Light>();
            l.type = LightType.Spot;
            l.spotAngle = 50f;
            l.intensity = 2.2f;
            l.color = new Color(1f, 0.96f, 0.86f);
            l.range = 200f;
            flare = Quad(lights.transform, "Flare_" + anchor, a.localPosition + new Vector3(0f, 0f, 0.2f), 0.9f, flareMaterial);
            flare.AddComponent<Billboard>();
            return l;
        }
        b.lightLeft = Beam("Headlight_L", out var f1);
        b.lightRight = Beam("Headlight_R", out var f2);
        b.lightFlare1 = f1;
        b.lightFlare2 = f2;
        b.lights = lights;
        lights.SetActive(false);

        // one lamp material whose texture shows unlit glass in its lower half and lit glass in its upper half
        var lamp = new Material(ShaderKind.Lit) { name = "Lamp", mainTextureScale = new Vector2(1f, 0.44f) };
        var tex = new Texture2D(1, 16) { name = "LampStates", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 16; y++) tex.SetPixel(0, y, y < 8 ? new Color(0.55f, 0.56f, 0.55f) : new Color(1f, 1f, 0.92f));
        lamp.mainTexture = tex;
        foreach (var name in (ReadOnlySpan<string>)["Headlight_L", "Headlight_R"])
            if (Find(body, name)?.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = lamp;
        b.lampMaterial = lamp;
    }

    private static void BuildSignals(BusElementAssistant b, GameObject body)
    {
        var lit = new Material(ShaderKind.Unlit) { name = "SeinLit", color = Amber };
        var glow = new Material(ShaderKind.Transparent) { name = "SeinGlow", color = new Color(1f, 0.6f, 0.1f, 0.6f), renderQueue = 3000 };
        GameObject? Blinker(string anchor, bool isGlow)
        {
            var a = Find(body, anchor);
            if (a is null) return null;
            var go = new GameObject((isGlow ? "SeinGlow_" : "SeinLamp_") + anchor);
            go.transform.SetParent(body.transform, false);
            go.transform.localPosition = a.localPosition + new Vector3(0f, 0f, a.localPosition.Z > 0f ? 0.03f : -0.03f);
            var lamp = isGlow ? Quad(go.transform, "Glow", Vector3.Zero, 0.7f, glow) : Box(go.transform, "Glow", new Vector3(0.12f, 0.24f, 0.04f), lit);
            if (isGlow) lamp.AddComponent<Billboard>();
            var anim = go.AddComponent<Animator>();
            var blink = new AnimationClip("Blink", 0.8f, true).Active("Glow", (0f, true), (0.4f, false));
            // The relay clicks once per side: on the dashboard-side lamp, not on its glows.
            if (!isGlow) { blink.Event(0f, "Winker1").Event(0.5f, "Winker2"); go.AddComponent<SeinSound>(); }
            anim.AddState("Blink", blink);
            go.SetActive(false);
            return go;
        }
        b.seinKiri = Blinker("Sein_FL", false);
        b.binarSeinKiri = Blinker("Sein_FL", true);
        b.binarseinkiri2 = Blinker("Sein_RL", true);
        b.seinKanan = Blinker("Sein_FR", false);
        b.binarSeinKanan = Blinker("Sein_FR", true);
        b.binarSeinKanan2 = Blinker("Sein_RR", true);
    }

    private static void BuildWipers(BusElementAssistant b, GameObject body)
    {
        var anim = body.AddComponent<Animator>();
        var rest = new AnimationClip("WiperRest", 0.1f);
        var wipe = new AnimationClip("WiperOn", 1.4f, true);
        foreach (var (name, sweep) in (ReadOnlySpan<(string, float)>)[("Wiper_L", 95f), ("Wiper_R", -95f)])
        {
            var t = Find(body, name);
            if (t is null) continue;
            var e = t.localRotation.eulerAngles;
            var up = new Vector3(e.X, e.Y, e.Z + sweep);
            rest.Euler(name, (0f, e));
            wipe.Euler(name, (0f, e), (0.7f, up), (1.4f, e)).Smooth();
        }
        wipe.Event(0f, "WiperUp").Event(0.5f, "WiperDown");
        body.AddComponent<WiperSound>();
        anim.AddState("WiperRest", rest);
        anim.AddState("WiperOn", wipe);
        anim.AddParameter("BoolOn", AnimatorParameterType.Bool);
        anim.AddTransition("WiperRest", "WiperOn", AnimatorCondition.If("BoolOn"));
        anim.AddTransition("WiperOn", "WiperRest", AnimatorCondition.IfNot("BoolOn"), 1f);
        b.wiperAnim = anim;
        BuildWindscreenRain(body);
    }

    /// <summary>Rain drops on the outside of the windscreen, between the wipers and up the raked glass.</summary>
    private static void BuildWindscreenRain(GameObject body)
    {
        var left = Find(body, "Wiper_L");
        var right = Find(body, "Wiper_R");
        if (left is null || right is null || left.parent is null) return;
        var rake = left.localRotation * Quaternion.Inverse(Quaternion.Euler(0f, 0f, -88f));
        float width = MathF.Abs(right.localPosition.X - left.localPosition.X) + 0.5f;
        var window = new GameObject("Rain Window");
        window.transform.SetParent(left.parent, false);
        window.SetActive(false);
        var drops = new GameObject("Windscreen Drops");
        drops.transform.SetParent(left.parent, false);
        var foot = (left.localPosition + right.localPosition) * 0.5f;
        drops.transform.localPosition = foot + rake * new Vector3(0f, 0.78f, 0.035f);
        drops.transform.localRotation = rake;
        drops.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Quad(width, 1.5f);
        var mat = new Material(ShaderKind.Transparent) { name = "Windscreen drops", mainTexture = WindscreenRain.DropTexture(), color = new Color(1f, 1f, 1f, 0f), doubleSided = true };
        drops.AddComponent<MeshRenderer>().sharedMaterial = mat;
        drops.SetActive(false);
        var rain = body.AddComponent<WindscreenRain>();
        rain.rainWindow = window;
        rain.drops = drops;
        rain.dropsMaterial = mat;
    }

    private static void BuildStrobe(BusElementAssistant b, GameObject body)
    {
        var (rig, controller) = BuildStrobeRig(body);
        if (rig is null) return;
        b.strobo = rig;
        b.stroboController = controller;
    }

    /// <summary>The strobe lamps, glows and flash patterns on a body's "StrobeRig", left switched off; nulls when the body has none.</summary>
    internal static (GameObject? Rig, StroboController? Controller) BuildStrobeRig(GameObject body)
    {
        var rig = Find(body, "StrobeRig");
        if (rig is null) return (null, null);
        var lampMat = new Material(ShaderKind.Unlit) { name = "StrobeLamp", color = StrobeColours[0] };
        var anim = rig.gameObject.AddComponent<Animator>();
        anim.AddParameter(StroboController.VariationParameter, AnimatorParameterType.Int);

        var glowGo = new GameObject("StrobeGlow");
        glowGo.transform.SetParent(rig, false);
        var ps = glowGo.AddComponent<ParticleSystem>();
        ps.emissionEnabled = false;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        var glow = rig.gameObject.AddComponent<StrobeLightController>();
        var lamps = new List<Transform>();
        foreach (var s in rig)
            if (s.name.StartsWith("Strobe_", StringComparison.Ordinal)) lamps.Add(s);
        for (int i = 0; i < lamps.Count; i++)
        {
            Box(lamps[i], "Lamp", new Vector3(0.16f, 0.08f, 0.05f), lampMat);
            glow.decalData.Add(new ParticleDecalData
            {
                position = lamps[i].localPosition + new Vector3(0f, 0f, 0.12f),
                size = 0.7f,
                color = i < lamps.Count / 2 ? StrobeColours[0] : StrobeColours[1],
            });
        }
        glow.colorGradient = StrobeColours;

        // each variation flashes the two halves in its own rhythm, glows following the lamps
        float[] periods = [0.5f, 0.3f, 0.8f, 0.2f];
        for (int v = 0; v < StrobeVariations; v++)
        {
            float p = periods[v];
            var clip = new AnimationClip("Strobe" + v.ToString(System.Globalization.CultureInfo.InvariantCulture), p * 2f, true);
            int half = lamps.Count / 2;
            for (int i = 0; i < lamps.Count; i++)
            {
                bool left = i < half;
                clip.Active(lamps[i].name + "/Lamp", (0f, left), (p, !left));
            }
            clip.Event(0f, () => { glow.HideAllParticle(); glow.DisplayParticle(eStrobeSide.LEFT); });
            clip.Event(0.5f, () => { glow.HideAllParticle(); glow.DisplayParticle(eStrobeSide.RIGHT); });
            if (v == 2) clip.Event(0.75f, glow.UniformRandomColor);
            anim.AddState(clip.name, clip);
            anim.AddTransition(Animator.AnyState, clip.name, AnimatorCondition.EqualTo(StroboController.VariationParameter, v));
        }
        var controller = rig.gameObject.AddComponent<StroboController>();
        controller.strobeListMat = lampMat;
        controller.stroboAnim = [anim];
        controller.strobeListColor = StrobeColours;
        rig.gameObject.SetActive(false);
        return (rig.gameObject, controller);
    }

    private static void BuildAccessories(BusElementAssistant b, GameObject body, float letterHeight)
    {
        var liveries = new Texture2D?[LiveryGenerator.Count];
        // the chosen livery now; the others are built when the garage shows them
        int chosen = Math.Clamp(SaveManager.Livery, 0, LiveryGenerator.Count - 1);
        for (int i = 0; i < liveries.Length; i++) liveries[i] = i == chosen ? LiveryGenerator.Get(i, letterHeight) : null;
        b.livery = liveries;
        var parts = DressBody(body);
        b.liveryMaterial = parts.Paint;
        b.kacaMaterial = parts.Kaca;
        b.velgOffset = RimOffsets();
        b.velgMaterial = parts.Velg;
        b.bumperFront = BumperMeshes(true);
        b.bumperRear = BumperMeshes(false);
        b.frontBumperMeshFilter = parts.Front;
        b.rearBumperMeshFilter = parts.Rear;
    }

    /// <summary>The rim atlas offset of every rim design.</summary>
    internal static Vector2[] RimOffsets()
    {
        var offsets = new Vector2[RimAtlas.Count];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = RimAtlas.Offset(i);
        return offsets;
    }

    /// <summary>
    /// Gives a body the materials and holders the garage choices change: its paint (shared with the door
    /// panel), its own window glass and rim materials, and one swappable mesh holder per bumper slot.
    /// </summary>
    internal static (Material? Paint, Material? Kaca, Material? Velg, MeshFilter? Front, MeshFilter? Rear) DressBody(GameObject body)
    {
        Material? kaca = null;
        var paint = Find(body, "Body")?.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (paint is not null && Find(body, "DoorPanel")?.GetComponent<MeshRenderer>() is { } panel) panel.sharedMaterial = paint;
        var glass = Find(body, "Glass")?.GetComponent<MeshRenderer>();
        if (glass?.sharedMaterial is { } g)
        {
            // the bus's own windows, so its livery never tints another vehicle's glass; clearer than traffic's, so the riders show
            var own = new Material(g) { name = "Kaca", color = new Color(g.color.r, g.color.g, g.color.b, PlayerGlassAlpha) };
            glass.sharedMaterial = own;
            if (Find(body, "DoorGlass")?.GetComponent<MeshRenderer>() is { } dg) dg.sharedMaterial = own;
            kaca = own;
        }

        Material? velg = null;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.gameObject.name != "Rim" || r.sharedMaterial is null) continue;
            velg ??= new Material(r.sharedMaterial) { name = "Velg" };
            r.sharedMaterial = velg;
        }
        return (paint, kaca, velg, BumperSlot(body, "BumperFront"), BumperSlot(body, "BumperRear"));
    }

    /// <summary>One mesh per bumper design, chrome parts tinted, for a slot's holder to show.</summary>
    internal static Mesh?[] BumperMeshes(bool front)
    {
        int n = front ? BumperModels.FrontCount : BumperModels.RearCount;
        var meshes = new Mesh?[n];
        for (int i = 0; i < n; i++)
        {
            var node = front ? BumperModels.Front(i) : BumperModels.Rear(i);
            var mb = new MeshBuilder();
            foreach (var part in node.Children)
                if (part.Mesh is not null) mb.AddMesh(part.Mesh, part.LocalMatrix, part.Material == ModelMaterials.Chrome ? new Color(0.86f, 0.88f, 0.9f) : null);
            meshes[i] = mb.ToMesh((front ? "BumperFront" : "BumperRear") + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return meshes;
    }

    /// <summary>Replaces the slot's spawned bumper with one mesh object the garage choice can swap.</summary>
    private static MeshFilter? BumperSlot(GameObject body, string slot)
    {
        var t = Find(body, slot);
        if (t is null) return null;
        var old = new List<Transform>(t);
        foreach (var child in old) Object.Destroy(child.gameObject);
        var go = new GameObject("Bumper");
        go.transform.SetParent(t, false);
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = ModelSpawner.MaterialFor(ModelMaterials.VertexColored);
        return filter;
    }

    private static void BuildMirror(BusElementAssistant b, GameObject body)
    {
        var anchor = Find(body, "CabinCamera");
        if (anchor is null) return;
        var mirror = new GameObject("SideMirror");
        mirror.transform.SetParent(anchor, false);
        var glass = new Material(ShaderKind.Lit) { name = "Spion", color = new Color(0.55f, 0.62f, 0.7f) };
        glass.SetFloat("_Glossiness", 0.95f);
        var frame = new Material(ShaderKind.Lit) { name = "Spion frame", color = new Color(0.07f, 0.07f, 0.08f) };
        var glasses = new MeshRenderer[2];
        int interior = LayerMask.NameToLayer("Interior");
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var housing = Box(mirror.transform, side < 0f ? "Spion_L" : "Spion_R", new Vector3(0.24f, 0.32f, 0.03f), frame);
            // high at the sides of the view, as the arms hold them outside the windscreen pillars
            housing.transform.localPosition = new Vector3(side * 1.05f, 0.12f, 1.1f);
            // the glass faces the driver; its texture coordinates run left to right, bottom to top
            var pane = Quad(housing.transform, "Glass", new Vector3(0f, 0f, -0.02f), 1f, glass);
            pane.transform.localScale = new Vector3(0.21f, 0.29f, 1f);
            glasses[side < 0f ? 0 : 1] = pane.GetComponent<MeshRenderer>()!;
            housing.layer = pane.layer = interior;
        }
        mirror.layer = interior;
        CabinBuilder.MirrorView(mirror, body, glasses[0], glasses[1], glass, RearOf(body));
        mirror.SetActive(false);
        b.sideMirror = mirror;
    }

    /// <summary>The back of the body (local z), from its exhaust mark.</summary>
    private static float RearOf(GameObject body) => Find(body, "Exhaust") is { } e ? e.localPosition.Z : -6f;

    private static GameObject BuildTilangScene(GameObject bus)
    {
        var scene = new GameObject("TilangScene");
        var officer = ModelSpawner.Spawn(PeopleModels.PoliceOfficer(), scene.transform);
        officer.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var car = ModelSpawner.Spawn(CarModels.Create(CarKind.Police), scene.transform);
        car.transform.localPosition = new Vector3(-2.6f, 0f, 1.5f);
        car.transform.localRotation = Quaternion.Euler(0f, 15f, 0f);
        scene.transform.SetParent(bus.transform, false);
        scene.transform.localPosition = GameManager.TilangSceneOffset;
        scene.transform.SetParent(null, true);
        scene.SetActive(false);
        return scene;
    }

    private static GameObject Quad(Transform parent, string name, Vector3 local, float size, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        float h = size * 0.5f;
        var mesh = new MeshBuilder().AddQuad(new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f)).ToMesh(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static GameObject Box(Transform parent, string name, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().AddBox(Vector3.Zero, size).ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Transform? Find(GameObject root, string name)
    {
        if (root.name == name) return root.transform;
        foreach (var c in root.transform)
        {
            var hit = Find(c.gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }
}
