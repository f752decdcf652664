using Lintas.Game.Content.Models;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content.Vehicles;

/// <summary>
/// Builds drivable vehicles for scene builders: the player's bus (with its camera rig), traffic cars and AI buses.
/// Each is a root object with the model from <see cref="ModelSpawner"/>, box colliders around the body, an
/// interpolated <see cref="Rigidbody"/>, one <see cref="WheelCollider"/> per model wheel (mounted so that the drawn
/// wheel sits on the ground when the vehicle rests on its springs) and a <see cref="VehicleController"/> that spins
/// and steers the model's wheels. Call at build time, on the main thread.
/// </summary>
public static class VehicleFactory
{
    /// <summary>Springs, masses and drive of one kind of vehicle.</summary>
    private sealed record Tuning(
        float Mass, float CentreHeight, float Travel, float Spring, float Damper, float RestPoint, float WheelMass,
        float ForcePoint, float MotorTorque, float BrakeTorque, float SteerAngle, float TopSpeed, float[] Gears, bool AllWheelDrive = false,
        bool ExtraFrictionSteps = true, float Rolling = 0.012f, float DragArea = 0f, float EngineBrake = 0f);

    // a 12 t coach: 1750 N·m at each of the four rear wheels, 80 km/h after about 20 s; coach tyres, a blunt nose
    // and engine braking: from 80 km/h it coasts down about 0.5 km/h a second with the engine off, 1.5 in gear
    private static readonly Tuning PlayerBusTuning = new(12000f, 0.9f, 0.3f, 220000f, 24000f, 0.8f, 100f, 0.8f,
        7000f, 6000f, 32f, 100f, [5f, 18f, 32f, 48f, 64f, 80f], Rolling: 0.006f, DragArea: 3.6f, EngineBrake: 1600f);

    private static readonly Tuning AiBusTuning = new(8000f, 0.85f, 0.3f, 160000f, 17000f, 0.8f, 90f, 0.75f,
        8000f, 4500f, 34f, 90f, [5f, 18f, 32f, 48f, 64f]);

    private static readonly Tuning CarTuning = new(1200f, 0.45f, 0.2f, 45000f, 4500f, 0.8f, 15f, 0.35f,
        1400f, 1500f, 35f, 120f, [5f, 20f, 40f, 60f, 80f], AllWheelDrive: true, ExtraFrictionSteps: false);

    /// <summary>
    /// The player's bus, tagged "Player" on the "Player" layer: the high-decker (or the double-decker when
    /// <paramref name="sdd"/>) with the given livery, rim and bumpers, 12 t on six wheels (front axle steers, the
    /// four rear wheels drive), read by the player's controls. Its camera rig is a separate object; see the overload.
    /// </summary>
    public static GameObject CreatePlayerBus(bool sdd, int livery, int rim, int frontBumper, int rearBumper, Vector3 position, Quaternion rotation) =>
        CreatePlayerBus(sdd, livery, rim, frontBumper, rearBumper, position, rotation, out _);

    /// <summary>
    /// As <see cref="CreatePlayerBus(bool, int, int, int, int, Vector3, Quaternion)"/>, also returning the camera
    /// object ("Main Camera", tagged "MainCamera", with the audio listener) whose <see cref="VehicleCamera"/> has the
    /// four views: 0 chase, 1 cabin at the model's "CabinCamera", 2 far chase, 3 door view at "DoorCamera".
    /// </summary>
    public static GameObject CreatePlayerBus(bool sdd, int livery, int rim, int frontBumper, int rearBumper, Vector3 position, Quaternion rotation,
        out VehicleCamera camera)
    {
        var parts = sdd ? BusModels.Sdd(livery, rim, frontBumper, rearBumper) : BusModels.Shd(livery, rim, frontBumper, rearBumper);
        var root = Build(sdd ? "PlayerBus SDD" : "PlayerBus SHD", parts, "Player", LayerMask.NameToLayer("Player"), PlayerBusTuning, position, rotation, out var vc);
        vc.playerControlled = true;
        camera = CreateCameraRig(root, vc);
        return root;
    }

    /// <summary>
    /// A traffic car of <paramref name="kind"/> (paint chosen by <paramref name="seed"/>): 1.2 t on four wheels, on the
    /// "Vehicle" layer, driven by an <see cref="AiCarController"/> whose route the caller fills.
    /// </summary>
    public static GameObject CreateCar(CarKind kind, int seed, Vector3 position, Quaternion rotation)
    {
        var root = Build("Car " + kind, CarModels.Create(kind, seed), "Untagged", LayerMask.NameToLayer("Vehicle"), CarTuning, position, rotation, out var vc);
        vc.engineSound = "";
        vc.hardBrakeSound = "";
        root.AddComponent<AiCarController>().carController = vc;
        return root;
    }

    /// <summary>
    /// A traffic car of <paramref name="kind"/> on bare wheel physics (no kit controller): its driver sets each wheel's
    /// steer angle, motor and brake torque itself and turns the model's wheels. Wheel colliders are named after the
    /// model's wheel nodes ("Wheel_FL Collider", ...).
    /// </summary>
    public static GameObject CreateWheelCar(CarKind kind, int seed, Vector3 position, Quaternion rotation) =>
        Build("Car " + kind, CarModels.Create(kind, seed), "Untagged", LayerMask.NameToLayer("Vehicle"), CarTuning, position, rotation, out VehicleController? _, controller: false);

    /// <summary>The 9 m AI bus on bare wheel physics, tagged "Bus", for a waypoint driver.</summary>
    public static GameObject CreateWheelBus(int livery, Vector3 position, Quaternion rotation) =>
        Build("AiBus", BusModels.AiBus(livery), "Bus", LayerMask.NameToLayer("Vehicle"), AiBusTuning, position, rotation, out VehicleController? _, controller: false);

    /// <summary>A 9 m two-axle AI bus tagged "Bus" on the "Vehicle" layer, driven by an <see cref="AiCarController"/>.</summary>
    public static GameObject CreateAiBus(int livery, Vector3 position, Quaternion rotation)
    {
        var root = Build("AiBus", BusModels.AiBus(livery), "Bus", LayerMask.NameToLayer("Vehicle"), AiBusTuning, position, rotation, out var vc);
        vc.engineSound = "";
        var ai = root.AddComponent<AiCarController>();
        ai.carController = vc;
        ai.maxSpeed = 55f;
        return root;
    }

    private static GameObject Build(string name, ModelParts parts, string tag, int layer, Tuning t, Vector3 position, Quaternion rotation,
        out VehicleController vc)
    {
        var root = Build(name, parts, tag, layer, t, position, rotation, out VehicleController? made, controller: true);
        vc = made!;
        return root;
    }

    private static GameObject Build(string name, ModelParts parts, string tag, int layer, Tuning t, Vector3 position, Quaternion rotation,
        out VehicleController? vc, bool controller)
    {
        var root = new GameObject(name) { tag = tag, layer = layer };
        root.transform.SetPositionAndRotation(AllFinite(position) ? position : Vector3.Zero, rotation == default ? Quaternion.Identity : rotation);
        var model = ModelSpawner.Spawn(parts, root.transform);
        SetLayer(model.transform, layer);

        var wheelsNode = model.transform.Find("Wheels");
        var wheelNodes = new List<Transform>();
        if (wheelsNode is not null)
            for (int i = 0; i < wheelsNode.childCount; i++) wheelNodes.Add(wheelsNode.GetChild(i));
        if (wheelNodes.Count == 0) Log.Warn($"VehicleFactory: model {parts.Kind} has no wheels");

        float meanZ = 0f, radius = 0.5f;
        foreach (var w in wheelNodes) { meanZ += w.localPosition.Z; radius = w.localPosition.Y; }
        if (wheelNodes.Count > 0) meanZ /= wheelNodes.Count;
        AddBodyColliders(root, parts.ComputeBounds(), radius);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = t.Mass;
        // the centre of mass sits over the middle of the wheels so every spring carries the same load
        rb.centerOfMass = new Vector3(0f, t.CentreHeight, meanZ);
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        vc = controller ? root.AddComponent<VehicleController>() : null;
        if (vc is not null)
        {
            vc.body = rb;
            vc.maxMotorTorque = t.MotorTorque;
            vc.maxBrakeTorque = t.BrakeTorque;
            vc.maxSteerAngle = t.SteerAngle;
            vc.topSpeed = t.TopSpeed;
            vc.gearSpeeds = t.Gears;
            vc.dragArea = t.DragArea;
            vc.engineBrakeTorque = t.EngineBrake;
        }

        // mount each wheel so that, with the static load on its spring, the hub comes to rest at the model's hub
        float load = wheelNodes.Count > 0 ? t.Mass * 9.81f / wheelNodes.Count : 0f;
        float compression = (1f - t.RestPoint) * t.Travel + load / t.Spring;
        float restExtension = Math.Clamp(t.Travel - compression, 0.02f, t.Travel);
        var spring = new JointSpring(t.Spring, t.Damper, t.RestPoint);
        int mounted = 0;
        foreach (var node in wheelNodes)
        {
            bool front = node.name.StartsWith("Wheel_F", StringComparison.Ordinal);
            bool motor = t.AllWheelDrive || !front;
            var go = new GameObject(node.name + " Collider") { layer = layer };
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = node.localPosition + new Vector3(0f, restExtension, 0f);
            var wc = go.AddComponent<WheelCollider>();
            wc.radius = node.localPosition.Y;
            wc.suspensionDistance = t.Travel;
            wc.mass = t.WheelMass;
            wc.suspensionSpring = spring;
            wc.forceAppPointDistance = t.ForcePoint;
            wc.rollingResistance = t.Rolling;
            // heavy vehicles on many wheels converge better with more friction passes at low speed
            if (t.ExtraFrictionSteps && mounted == 0) wc.ConfigureVehicleSubsteps(5f, 6, 3);
            mounted++;
            vc?.wheels.Add(new VehicleWheel { collider = wc, visual = node, steer = front, motor = motor });
        }
        return root;
    }

    /// <summary>A lower box from just above the wheels' hubs to the waist, and a slightly narrower one up to the roof.</summary>
    private static void AddBodyColliders(GameObject root, Bounds b, float wheelRadius)
    {
        var min = b.min;
        var max = b.max;
        if (max.Y - min.Y < 0.5f) { min = new Vector3(-1f, 0f, -2f); max = new Vector3(1f, 1.5f, 2f); }
        float bottom = wheelRadius + 0.05f;
        float split = bottom + (max.Y - bottom) * 0.4f;
        float width = max.X - min.X, length = max.Z - min.Z, midZ = (max.Z + min.Z) * 0.5f;
        var lower = root.AddComponent<BoxCollider>();
        lower.center = new Vector3(0f, (bottom + split) * 0.5f, midZ);
        lower.size = new Vector3(width, split - bottom, length);
        var upper = root.AddComponent<BoxCollider>();
        upper.center = new Vector3(0f, (split + max.Y) * 0.5f, midZ);
        upper.size = new Vector3(width * 0.92f, max.Y - split, length * 0.96f);
    }

    private static VehicleCamera CreateCameraRig(GameObject bus, VehicleController vc)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 900f;
        go.AddComponent<AudioListener>();
        var rig = go.AddComponent<VehicleCamera>();
        rig.target = bus.transform;
        rig.targetBody = vc.body;
        var cabin = FindDeep(bus.transform, "CabinCamera");
        var door = FindDeep(bus.transform, "DoorCamera");
        if (cabin is null || door is null) Log.Warn($"VehicleFactory: {bus.name} lacks a camera anchor; those views use a default seat");
        rig.views.Add(new VehicleCameraView { name = "Chase", mode = VehicleCameraMode.Chase, distance = 15f, height = 4.5f, lookAt = new Vector3(0f, 2.4f, 0f), fieldOfView = 60f });
        rig.views.Add(new VehicleCameraView { name = "Cabin", mode = VehicleCameraMode.Cabin, anchor = cabin, fieldOfView = 70f });
        rig.views.Add(new VehicleCameraView { name = "Far", mode = VehicleCameraMode.Chase, distance = 27f, height = 9f, lookAt = new Vector3(0f, 2f, 2f), fieldOfView = 55f, stiffness = 4f });
        rig.views.Add(new VehicleCameraView { name = "Door", mode = VehicleCameraMode.Fixed, anchor = door, fieldOfView = 72f, orbit = false });
        return rig;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
