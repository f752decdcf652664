using Lintas.Game.Content.Models;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content.Vehicles;

/// <summary>
/// The traffic's scene data: the population manager with its car templates (an AI bus and a pickup as the rare
/// kinds, then sedan, hatchback, MPV and angkot), each a pooled waypoint driver on bare wheel physics with its
/// lamps and a distance check wired to its delayed self-recycle; the player bus's spawn ring and probe; and the
/// hand-placed drivers of the maps.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>Outer ("AddWaypoint") and inner ("RemoveWaypoint") radius of the spawn ring around the bus, m.</summary>
    public const float RingOuter = 150f;
    public const float RingInner = 75f;
    /// <summary>Beyond this distance from the camera a car starts its delayed self-recycle.</summary>
    public const float RecycleDistance = 180f;
    // far checks come every second and each restarts the delay, so the delay is shorter than a second
    public const float RecycleDelay = 0.5f;
    /// <summary>
    /// Metres of its lane that must be clear behind a spawn: a car set down at rest there leaves room for one
    /// coming up at cruising speed (or the player's bus at 60 km/h) to stop.
    /// </summary>
    public const float SpawnClearance = 40f;
    /// <summary>Cruising speed of the pooled cars and buses, km/h.</summary>
    public const float CarSpeed = 38f;
    public const float BusSpeed = 32f;

    /// <summary>
    /// False when the environment turns the traffic off (<c>LINTAS_TRAFFIC=0</c>): no car templates, movers or
    /// hand-placed drivers, so the same drive can be measured with and without traffic. Passengers stay.
    /// </summary>
    public static bool Enabled => Environment.GetEnvironmentVariable("LINTAS_TRAFFIC") != "0";

    /// <summary>What the sensor rays of AI drivers stop for: vehicles, the player, police, and what lights, gates and trains put in the way.</summary>
    public static int ObstacleMask => LayerMask.GetMask("Player", "Vehicle", "Obstacle", "Police", "TrafficLamp", "Gate", "Train");

    /// <summary>The vehicles alone (the AI bus's following ray).</summary>
    public static int VehicleMask => LayerMask.GetMask("Player", "Vehicle", "Police");

    private static readonly CarKind[] Common = [CarKind.Sedan, CarKind.Hatchback, CarKind.Mpv, CarKind.Angkot];

    /// <summary>
    /// Adds the <see cref="AIManager"/> to <paramref name="managers"/> with its car templates under an inactive
    /// "Traffic Templates" object (so the templates never drive themselves). Call at build time.
    /// </summary>
    public static AIManager BuildManager(GameObject managers)
    {
        var holder = new GameObject("Traffic Templates");
        holder.SetActive(false);
        var m = managers.AddComponent<AIManager>();
        m.maxAI = 15;
        if (!Enabled)
        {
            Log.Info("TrafficTemplates: traffic is off for this run (LINTAS_TRAFFIC=0)");
            return m;
        }
        m.ais.Add(Bus(holder.transform, 0));
        m.ais.Add(Car(holder.transform, CarKind.Pickup, 1));
        for (int i = 0; i < Common.Length; i++) m.ais.Add(Car(holder.transform, Common[i], 2 + i));
        var simple = Mover(holder.transform, CarKind.Hatchback, 9);
        ObjectPool.CreatePool(simple);
        SimpleTrafficSource.SharedTemplate = simple;
        return m;
    }

    /// <summary>A kinematic side-street mover: a small car whose wheels spin with its speed.</summary>
    public static SimpleAI Mover(Transform holder, CarKind kind, int seed)
    {
        var parts = CarModels.Create(kind, seed);
        var go = new GameObject("Mover " + kind) { layer = LayerMask.NameToLayer("Vehicle") };
        go.transform.SetParent(holder, false);
        var model = ModelSpawner.Spawn(parts, go.transform);
        var b = parts.ComputeBounds();
        var box = go.AddComponent<BoxCollider>();
        box.center = b.center + new Vector3(0f, 0.1f, 0f);
        box.size = b.size - new Vector3(0f, 0.2f, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var ai = go.AddComponent<SimpleAI>();
        ai.obstacleLayer = ObstacleMask;
        foreach (var w in Nodes(model.transform, "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"))
        {
            var spin = w.AddComponent<AIWheel>();
            spin.ai = ai;
            spin.rotation = new Vector3(1.6f, 0f, 0f);
        }
        SetLayer(go.transform, go.layer);
        return ai;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>A pooled car template of <paramref name="kind"/>.</summary>
    public static AIWheelDrive Car(Transform holder, CarKind kind, int seed)
    {
        var go = VehicleFactory.CreateWheelCar(kind, seed, Vector3.Zero, Quaternion.Identity);
        go.transform.SetParent(holder, false);
        var d = Driver(go, CarSpeed);
        d.maxTorque = 450f;
        d.driveType = kind == CarKind.Pickup ? Traffic.DriveType.RearWheelDrive : Traffic.DriveType.FrontWheelDrive;
        d.brakeTorque = CarBrakeTorque;
        RoadTyres(go);
        return d;
    }

    /// <summary>
    /// Brake torque of a pooled car on each wheel, N·m: about 0.7 g from cruising speed, short of locking the rear
    /// wheels as the load moves forward. Locked wheels keep no side grip, so a car braking with them in the middle
    /// of a correction slid on at its angle and spun.
    /// </summary>
    public const float CarBrakeTorque = 650f;

    /// <summary>
    /// Slip at which a pooled car's tyres give their full side grip: a road tyre's few degrees. The wheel physics'
    /// general curve grips fully only at twice that, and on it the car built up side slip so slowly that the
    /// waypoint driver's corrections came late at cruising speed and the car weaved wider and wider in its lane.
    /// </summary>
    public const float TyrePeakSlip = 0.1f;

    private static void RoadTyres(GameObject car)
    {
        foreach (var w in car.GetComponentsInChildren<WheelCollider>(true))
        {
            var c = w.sidewaysFriction;
            c.asymptoteSlip = TyrePeakSlip * (c.asymptoteSlip / c.extremumSlip);
            c.extremumSlip = TyrePeakSlip;
            w.sidewaysFriction = c;
        }
    }

    /// <summary>A pooled AI bus template, tagged "Bus" so route-change volumes reach it.</summary>
    public static AIWheelDrive Bus(Transform holder, int livery)
    {
        var go = VehicleFactory.CreateWheelBus(livery, Vector3.Zero, Quaternion.Identity);
        go.transform.SetParent(holder, false);
        var d = Driver(go, BusSpeed);
        d.maxTorque = 3500f;
        d.brakeTorque = 30000f;
        d.longRayLength = 15f + SensorSetBack;
        d.mediumRayLength = 6f + SensorSetBack;
        d.arriveDistance = 6f;
        d.maxAngle = 34f;
        d.speedCap = 50f;
        d.minLongRayLength = 15f + SensorSetBack;
        AddTeloletAnswer(go);
        // the seat rows show through the windows only from close by
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            if (r.gameObject.name == "Seats") r.cullDistance = InteriorCullDistance;
        return d;
    }

    /// <summary>How far from the camera an AI bus's seat rows are still drawn, m.</summary>
    public const float InteriorCullDistance = 40f;

    /// <summary>An AI bus answers the player's telolet with one of its own while it is near the camera.</summary>
    public static AITelolet AddTeloletAnswer(GameObject bus)
    {
        var answer = bus.AddComponent<AITelolet>();
        var horn = bus.AddComponent<AudioSource>();
        horn.spatialBlend = 1f;
        answer.audio = horn;
        var clips = new string[SoundCatalog.TeloletCount];
        for (int i = 0; i < clips.Length; i++) clips[i] = SoundCatalog.TeloletName(i + 1);
        answer.telolet = clips;
        var range = bus.AddComponent<TeloletRange>();
        range.telolet = answer;
        var check = bus.GetComponentInChildren<CheckDistance>(true);
        if (check is null) { Log.Warn($"TrafficTemplates: {bus.name} has no distance check; it never answers a telolet"); return answer; }
        check.OnNear.AddPersistentListener(range.Near);
        check.OnFar.AddPersistentListener(range.Far);
        return answer;
    }

    /// <summary>How far inside the nose the sensor rays start, m; the ray lengths include it.</summary>
    public const float SensorSetBack = 0.8f;

    private static AIWheelDrive Driver(GameObject go, float maxSpeed)
    {
        var d = go.AddComponent<AIWheelDrive>();
        d.maxSpeed = maxSpeed;
        d.obstacleLayer = ObstacleMask;
        d.longRayLength = 12f + SensorSetBack;
        d.minLongRayLength = 12f + SensorSetBack;
        d.mediumRayLength = 5f + SensorSetBack;
        d.shortRayLength = 3f;
        d.turnSpeed = 6f;
        d.recycleDelay = RecycleDelay;

        var bounds = Bounds(go);
        var sensor = new GameObject("Sensor");
        sensor.transform.SetParent(go.transform, false);
        // the rays start a little inside the nose (the own body is skipped), so a car touching this one's bumper is still seen
        sensor.transform.localPosition = new Vector3(0f, 0.7f, bounds.max.Z - SensorSetBack);
        d.sensor = sensor;

        WireWheels(go, d);

        var lights = go.AddComponent<AILights>();
        lights.driver = d;
        var tail = Deep(go.transform, "Taillights");
        if (tail is not null && tail.GetComponent<MeshFilter>() is { } tf)
        {
            var brake = new GameObject("BrakeLights");
            brake.transform.SetParent(tail.parent, false);
            brake.transform.localPosition = tail.localPosition + new Vector3(0f, 0f, -0.004f);
            brake.AddComponent<MeshFilter>().sharedMesh = tf.sharedMesh;
            brake.AddComponent<MeshRenderer>().sharedMaterial = BrakeMaterial;
            brake.layer = go.layer;
            brake.SetActive(false);
            lights.brakeLights = brake;
        }
        lights.headlights = NightLights(go, bounds);
        lights.seinLeft = Deep(go.transform, "Sein_L")?.gameObject;
        lights.seinRight = Deep(go.transform, "Sein_R")?.gameObject;
        lights.seinLeft?.SetActive(false);
        lights.seinRight?.SetActive(false);

        // the check rides on a drawn part, so it also hears when the car comes into view
        var body = Deep(go.transform, "Body") ?? Deep(go.transform, "Wheels") ?? go.transform;
        var check = body.gameObject.AddComponent<CheckDistance>();
        check.threshold = RecycleDistance;
        check.OnFar.AddPersistentListener(d.StartRecycle);
        check.OnNear.AddPersistentListener(d.CancelRecycle);
        return d;
    }

    /// <summary>
    /// The visible wheels: the driver turns both front wheels (steer and spin) and the left rear wheel (spin);
    /// every other wheel follows the left wheel of its axle with a <see cref="CopyWheel"/>, or the rear one for
    /// a middle axle, taking its spin and height but none of its steering. So each wheel is turned by one
    /// component only, and a wheel the driver turns is never copied over.
    /// </summary>
    public static void WireWheels(GameObject car, AIWheelDrive d)
    {
        var t = car.transform;
        d.frontWheels = [.. Nodes(t, "Wheel_FL", "Wheel_FR")];
        var rear = Nodes(t, "Wheel_RL", "Wheel_RR");
        if (rear.Count == 0) return;
        d.rearWheels = [rear[0]];
        d.extraWheel = [];
        for (int i = 1; i < rear.Count; i++) Copy(rear[i], rear[0]);
        foreach (var m in Nodes(t, "Wheel_ML", "Wheel_MR")) Copy(m, rear[0]);
    }

    private static void Copy(GameObject wheel, GameObject from)
    {
        var c = wheel.GetComponent<CopyWheel>() ?? wheel.AddComponent<CopyWheel>();
        c.wheel = from.transform;
    }

    /// <summary>
    /// Headlight and tail-light glows at the corners of the car, shown from dusk to dawn (see <see cref="AILights.Night"/>):
    /// no lights of their own, so a full road of traffic at night costs only a few quads.
    /// </summary>
    public static GameObject NightLights(GameObject car, Bounds b)
    {
        var root = new GameObject("NightLights") { layer = car.layer };
        root.transform.SetParent(car.transform, false);
        float x = b.extents.X * 0.72f;
        float head = b.min.Y + (b.max.Y - b.min.Y) * 0.42f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Glow(root.transform, "HeadGlow", new Vector3(side * x, head, b.max.Z + 0.06f), 1.0f, HeadGlowMaterial, 0f);
            Glow(root.transform, "TailGlow", new Vector3(side * x, head, b.min.Z - 0.06f), 0.6f, TailGlowMaterial, 180f);
        }
        root.SetActive(false);
        return root;
    }

    private static void Glow(Transform parent, string name, Vector3 local, float size, Material material, float yaw)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = GlowMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Mesh? glowMesh;
    // both faces, so the glow shows whichever way the quad's winding is read
    private static Mesh GlowMesh => glowMesh ??= new MeshBuilder()
        .AddQuad(new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f))
        .AddQuad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f))
        .ToMesh("TrafficGlow");

    private static Material? headGlow, tailGlow;
    private static Material HeadGlowMaterial => headGlow ??= new Material(ShaderKind.Transparent) { name = "TrafficHeadGlow", color = new Color(1f, 0.95f, 0.8f, 0.85f), mainTexture = GlowTexture, renderQueue = 3000 };
    private static Material TailGlowMaterial => tailGlow ??= new Material(ShaderKind.Transparent) { name = "TrafficTailGlow", color = new Color(1f, 0.12f, 0.08f, 0.8f), mainTexture = GlowTexture, renderQueue = 3000 };

    // a round glow, bright in the middle and fading to nothing at the quad's edge
    private static Texture2D? glowTexture;
    private static Texture2D GlowTexture
    {
        get
        {
            if (glowTexture is not null) return glowTexture;
            const int size = 32;
            var t = new Texture2D(size, size) { name = "TrafficGlow", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
                }
            t.Apply();
            return glowTexture = t;
        }
    }

    private static Material? brakeMaterial;
    private static Material BrakeMaterial => brakeMaterial ??= ModelSpawner.MaterialFor(new ModelMaterial("BrakeLight", new Color(1f, 0.12f, 0.08f))
    {
        Emissive = true,
        EmissionColor = new Color(1f, 0.2f, 0.12f),
    });

    /// <summary>
    /// The player bus's spawn ring: a "SpawnSphere" child carrying the <see cref="SpawnSphere"/> and its two volumes,
    /// and the probe, a small kinematic volume of its own at the scene root that the ring moves from node to node.
    /// </summary>
    public static SpawnSphere AddSpawnSphere(GameObject bus)
    {
        int layer = TrafficLayers.WaypointLayer;
        var go = new GameObject("SpawnSphere") { layer = layer };
        go.transform.SetParent(bus.transform, false);
        Volume(go, Traffic.Waypoint.AddWaypointTag, RingOuter, layer);
        Volume(go, Traffic.Waypoint.RemoveWaypointTag, RingInner, layer);
        var ring = go.AddComponent<SpawnSphere>();

        var probe = new GameObject("SpawnCheck") { layer = LayerMask.NameToLayer("Trigger") };
        probe.transform.position = BusParking;
        var box = probe.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.2f, 0f);
        box.size = new Vector3(3f, 2.4f, 7f);
        probe.AddComponent<Rigidbody>().isKinematic = true;
        var check = probe.AddComponent<SpawnCheck>();
        check.enabled = false;
        check.occupiedMask = VehicleMask;
        check.clearance = SpawnClearance;
        ring.checker = check;
        return ring;
    }

    private static readonly Vector3 BusParking = new(0f, -80f, 0f);

    private static void Volume(GameObject parent, string tag, float radius, int layer)
    {
        var v = new GameObject(tag) { tag = tag, layer = layer };
        v.transform.SetParent(parent.transform, false);
        var s = v.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = radius;
    }

    private static Bounds Bounds(GameObject go)
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        bool any = false;
        foreach (var c in go.GetComponents<BoxCollider>())
        {
            var cb = new Bounds(c.center, c.size);
            if (!any) { b = cb; any = true; }
            else b.Encapsulate(cb);
        }
        return any ? b : new Bounds(Vector3.Zero, new Vector3(2f, 1.5f, 4.5f));
    }

    private static List<GameObject> Nodes(Transform root, params string[] names)
    {
        var list = new List<GameObject>();
        foreach (var n in names) if (Deep(root, n) is { } t) list.Add(t.gameObject);
        return list;
    }

    internal static Transform? Deep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Deep(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
