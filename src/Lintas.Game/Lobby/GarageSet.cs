/*
 * Builds the garage scene entirely from code and hands the lobby bus manager what it needs to run.
 * Build sets the global lighting, raises the hall, then the turntable with both bus bodies, and
 * last the camera with its orbit and gesture components. Body dresses one body and stores its
 * materials, bumpers and strobe rig in the manager; Solid makes the plain mesh objects. Build also
 * fills the manager's item arrays and counts, so it has to run before the manager is enabled:
 * OnEnable there sizes its lists from them.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The lobby's 3-D garage: a lit hall with a tiled floor, walls, ceiling lamps and a slowly turning turntable
/// carrying both bus bodies, dressed with the same parts the driving scene's bus gets, and the orbiting camera.
/// </summary>
internal static class GarageSet
{
    /// <summary>The turntable's pivot height, where the camera looks.</summary>
    public static readonly Vector3 Pivot = new(0f, 1.7f, 0f);
    /// <summary>From the turntable to each wall: room for the camera at its farthest, whichever way it looks.</summary>
    public const float HallHalf = 19.6f;

    /// <summary>
    /// The handles a caller needs after Build. The fields start as null! and are filled in before
    /// Build returns the object.
    /// </summary>
    public sealed class Parts
    {
        public GameObject Turntable = null!;
        public GameObject Shd = null!, Sdd = null!;
        public Transform PivotPoint = null!;
        public Camera Camera = null!;
        public LobbyCameraManager Orbit = null!;
    }

    /// <summary>
    /// Creates a new set of objects on each call and replaces the global render settings; nothing
    /// here looks for an earlier garage.
    /// </summary>
    public static Parts Build(LobbyBusManager garage)
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.37f, 0.4f);
        RenderSettings.fog = false;
        RenderSettings.skybox = RenderSettings.CreateSky(new Color(0.1f, 0.11f, 0.13f), new Color(0.16f, 0.17f, 0.19f), new Color(0.02f, 0.02f, 0.03f), new Color(0.05f, 0.05f, 0.06f));
        var key = new GameObject("Key Light").AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.97f, 0.9f);
        key.intensity = 0.85f;
        key.transform.rotation = Quaternion.Euler(55f, -40f, 0f);
        RenderSettings.sun = key;

        var hall = new GameObject("Garage");
        var tiles = ProceduralTextures.Checker(64, 64, 4, new Color(0.62f, 0.63f, 0.65f), new Color(0.52f, 0.53f, 0.55f));
        Solid(hall, "Floor", MeshBuilder.Plane(new Vector2(40f, 40f), 4), new Material { name = "GarageFloor", color = Color.white, mainTexture = tiles, mainTextureScale = new Vector2(10f, 10f) }, Vector3.Zero);
        var wall = new Material { name = "GarageWall", color = new Color(0.78f, 0.76f, 0.7f) };
        var stripe = new Material { name = "GarageStripe", color = new Color(0.98f, 0.72f, 0.12f) };
        // Walls are 0.4 thick and centred on HallHalf, so the inner face lies at 19.6 - 0.2 =
        // 19.4. Their centre height of 4.5 puts the 9-high boxes on the floor.
        Solid(hall, "BackWall", MeshBuilder.Box(new Vector3(40f, 9f, 0.4f)), wall, new Vector3(0f, 4.5f, HallHalf));
        Solid(hall, "LeftWall", MeshBuilder.Box(new Vector3(0.4f, 9f, 40f)), wall, new Vector3(-HallHalf, 4.5f, 0f));
        Solid(hall, "RightWall", MeshBuilder.Box(new Vector3(0.4f, 9f, 40f)), wall, new Vector3(HallHalf, 4.5f, 0f));
        Solid(hall, "FrontWall", MeshBuilder.Box(new Vector3(40f, 9f, 0.4f)), wall, new Vector3(0f, 4.5f, -HallHalf));
        // The stripe's centre at 19.35 with a depth of 0.1 makes it span 19.3 to 19.4: its back
        // touches the wall's inner face and it stands out into the hall. The camera's limit of
        // 18.6 still clears it by 0.7.
        Solid(hall, "BackStripe", MeshBuilder.Box(new Vector3(40f, 0.5f, 0.1f)), stripe, new Vector3(0f, 1.2f, HallHalf - 0.25f));
        Solid(hall, "LeftStripe", MeshBuilder.Box(new Vector3(0.1f, 0.5f, 40f)), stripe, new Vector3(-HallHalf + 0.25f, 1.2f, 0f));
        Solid(hall, "RightStripe", MeshBuilder.Box(new Vector3(0.1f, 0.5f, 40f)), stripe, new Vector3(HallHalf - 0.25f, 1.2f, 0f));
        Solid(hall, "Ceiling", MeshBuilder.Box(new Vector3(40f, 0.3f, 40f)), new Material { name = "GarageCeiling", color = new Color(0.3f, 0.3f, 0.32f) }, new Vector3(0f, 9f, 0f));
        // Unlit, so the lamp panels keep their bright colour whatever light reaches them.
        var lampMat = new Material(ShaderKind.Unlit) { name = "GarageLamp", color = new Color(1f, 0.98f, 0.9f) };
        // Each pair places one lamp. The panel spans 8.75 to 8.85 in height, just touching the
        // ceiling's underside (9 - 0.15), and its point light hangs 0.8 below the panel's centre.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-6f, -6f), (6f, -6f), (-6f, 6f), (6f, 6f)])
        {
            Solid(hall, "Lamp", MeshBuilder.Box(new Vector3(3f, 0.1f, 0.6f)), lampMat, new Vector3(x, 8.8f, z));
            var l = new GameObject("LampLight").AddComponent<Light>();
            l.transform.SetParent(hall.transform, false);
            l.transform.position = new Vector3(x, 8f, z);
            l.type = LightType.Point;
            l.range = 18f;
            l.intensity = 0.7f;
            l.color = new Color(1f, 0.96f, 0.88f);
        }

        // the turntable turns the bus slowly; its local z is the world's vertical
        var table = new GameObject("Turntable");
        // Children made for an upright world turn +90 degrees about x to cancel this tilt, and
        // their height goes into local z. Disc, ring and deck below all do so.
        table.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        table.AddComponent<RotateObject>().speed = 0.06f;
        var disc = Solid(table, "Disc", MeshBuilder.Cylinder(7.5f, 0.2f, 48), new Material { name = "Turntable", color = new Color(0.22f, 0.23f, 0.26f) }, Vector3.Zero);
        disc.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // Half the disc's 0.2 thickness, which puts its underside at floor level and its top at
        // 0.2, the height used for the ring and the deck.
        disc.transform.localPosition = new Vector3(0f, 0f, 0.1f);
        var ring = Solid(table, "Ring", MeshBuilder.Torus(7.5f, 0.08f, 64, 8), stripe, Vector3.Zero);
        ring.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        ring.transform.localPosition = new Vector3(0f, 0f, 0.2f);
        // An upright holder on the disc's top: bodies parented to it need no correction of their
        // own and turn with the table.
        var deck = new GameObject("Deck");
        deck.transform.SetParent(table.transform, false);
        deck.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        deck.transform.localPosition = new Vector3(0f, 0f, 0.2f);

        var parts = new Parts { Turntable = table };
        // Both bodies stand on the same spot of the deck; the manager's SetSDD shows one and hides
        // the other.
        parts.Shd = Body(garage, deck, BusModels.Shd(), "BodySHD", sdd: false);
        parts.Sdd = Body(garage, deck, BusModels.Sdd(), "BodySDD", sdd: true);
        garage.bodySHD = parts.Shd;
        garage.bodySDD = parts.Sdd;
        // The slots start empty. Their number decides how many livery buttons appear, and the
        // factory fills a slot when its livery is first shown.
        garage.livery = new Texture2D?[LiveryGenerator.Count];
        garage.liveryFactory = id => LiveryGenerator.Get(id, BusModels.ShdLayout.LetterHeight);
        garage.velgOffset = PlayerBusBuilder.RimOffsets();
        garage.bumperFront = PlayerBusBuilder.BumperMeshes(true);
        garage.bumperRear = PlayerBusBuilder.BumperMeshes(false);
        garage.klaksonsCount = Platform.Audio.SoundCatalog.KlaksonCount;
        garage.teloletsCount = Platform.Audio.SoundCatalog.TeloletCount;
        garage.stroboCount = PlayerBusBuilder.StrobeVariations;
        var sprites = new Sprite?[RimAtlas.Count];
        var atlas = RimAtlas.Texture;
        for (int i = 0; i < sprites.Length; i++)
        {
            var o = RimAtlas.Offset(i);
            // The atlas offset is a fraction, the sprite rectangle is in pixels: an offset of 0.5
            // on an atlas 512 wide starts at pixel 256.
            sprites[i] = Sprite.Create(atlas, new Rect(o.X * atlas.width, o.Y * atlas.height, RimAtlas.TileSize, RimAtlas.TileSize), new Vector2(0.5f, 0.5f));
        }
        garage.velgSprite = sprites;

        // A separate object rather than a child of the turntable, so the camera's centre does not
        // spin with the bus.
        var pivot = new GameObject("Pivot").transform;
        pivot.position = Pivot;
        parts.PivotPoint = pivot;
        var camGo = new GameObject("Garage Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 200f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // About 14.4 from the pivot (offsets -11, 2.5 and 9), so the view starts within the 18.6
        // limit set below.
        camGo.transform.position = new Vector3(-11f, 4.2f, 9f);
        camGo.transform.LookAt(Pivot);
        var orbit = camGo.AddComponent<LobbyCameraManager>();
        orbit.rotationCenter = pivot;
        orbit.sensitivity = 2.5f;
        orbit.isY = true;
        // the farthest zoom stays inside the hall
        orbit.maxDistance = HallHalf - 1f;
        var gestures = camGo.AddComponent<GestureManager>();
        // With no key set, holding the mouse button is enough to drag; registered below turns on
        // the touch path too.
        gestures.move = Platform.Input.KeyCode.None;
        gestures.registered = true;
        parts.Camera = cam;
        parts.Orbit = orbit;
        return parts;
    }

    /// <summary>
    /// Spawns one body under the deck and records its parts in the manager. The two branches must
    /// fill matching fields, because the manager applies each preview to both bodies; a part missed
    /// in one would not change on that body.
    /// </summary>
    private static GameObject Body(LobbyBusManager garage, GameObject deck, ModelParts model, string name, bool sdd)
    {
        var body = Content.Models.ModelSpawner.Spawn(model, deck.transform);
        body.name = name;
        var (paint, kaca, velg, front, rear) = PlayerBusBuilder.DressBody(body);
        var (rig, strobe) = PlayerBusBuilder.BuildStrobeRig(body);
        if (sdd)
        {
            garage.liveryMatSDD = paint; garage.kacaMatSDD = kaca; garage.velgMatSDD = velg;
            garage.frontBumperSDD = front; garage.rearBumperSDD = rear;
            garage.stroboObjectSDD = rig; garage.stroboControllerSDD = strobe;
        }
        else
        {
            garage.liveryMat = paint; garage.kacaMat = kaca; garage.velgMat = velg;
            garage.frontBumper = front; garage.rearBumper = rear;
            garage.stroboObject = rig; garage.stroboController = strobe;
        }
        return body;
    }

    /// <summary>
    /// Parents first without keeping the world pose, so position counts in the parent's space. Mesh
    /// and material are assigned as shared: the walls use one material, and editing it changes them
    /// all. Callers may still adjust the returned object, as the disc and ring do.
    /// </summary>
    private static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
