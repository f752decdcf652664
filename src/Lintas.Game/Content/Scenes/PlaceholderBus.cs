/*
 * Builds a drivable player bus in code and lets the world code place it through static hooks.
 * Create spawns the model for the saved livery and parts, adds a box collider and a kinematic
 * body, then one wheel collider per child of the model's "Wheels" node, and last the link
 * component. While enabled, the link publishes its delegates in WorldHooks. The spawn and resume
 * hooks both move the bus first and then release its body to physics.
 */
using Lintas.Game.Core;
using Lintas.Game.Content.Models;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content.Scenes;

/// <summary>
/// PLACEHOLDER until the player bus builder is on main: the SHD body on six ray-cast wheels with a
/// player-driven vehicle controller, held still (kinematic) until a spawn point or the trip resume
/// places it. It links itself into <see cref="WorldHooks"/>; the trip state is not restored, only the pose.
/// </summary>
public static class PlaceholderBus
{
    public static VehicleController Create()
    {
        var root = new GameObject("Player Bus") { tag = "Player" };
        // Negative saved bumper indices are raised to 0, so -1 selects bumper 0; livery and velg
        // pass through unchanged.
        var model = ModelSpawner.Spawn(BusModels.Shd(SaveManager.Livery, SaveManager.Velg, Math.Max(0, SaveManager.FRONT_BUMPER), Math.Max(0, SaveManager.REAR_BUMPER)), root.transform);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(2.5f, 2.6f, 12f);
        chassis.center = new Vector3(0f, 1.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 12000f;
        rb.centerOfMass = new Vector3(0f, 1.0f, 0f);
        rb.isKinematic = true;

        var vc = root.AddComponent<VehicleController>();
        vc.body = rb;
        vc.playerControlled = true;
        var spring = new JointSpring(200000f, 20000f, 0.5f);
        var wheels = Find(model.transform, "Wheels");
        if (wheels is not null)
        {
            for (int i = 0; i < wheels.childCount; i++)
            {
                var visual = wheels.GetChild(i);
                // Converted to root space because the drawn wheel sits under the model, while its
                // collider hangs directly under the root.
                var local = root.transform.InverseTransformPoint(visual.position);
                var go = new GameObject(visual.name + " Collider");
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = local + new Vector3(0f, 0.05f, 0f);
                var w = go.AddComponent<WheelCollider>();
                w.radius = 0.52f;
                w.suspensionDistance = 0.3f;
                w.mass = 100f;
                w.suspensionSpring = spring;
                w.forceAppPointDistance = 0.8f;
                // The position along the bus decides the role: a wheel at z 3 steers, one at z -3
                // drives, and one between -1 and 1 does neither.
                vc.wheels.Add(new VehicleWheel { collider = w, visual = visual, steer = local.Z > 1f, motor = local.Z < -1f, mirrored = local.X > 0f });
            }
            if (vc.wheels.Count > 0) vc.wheels[0].collider!.ConfigureVehicleSubsteps(5f, 6, 3);
        }
        else Log.Warn("PlaceholderBus: the bus model has no wheels");
        root.AddComponent<PlaceholderBusLink>().vehicle = vc;
        return vc;
    }

    public static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }
}

/// <summary>Places the placeholder bus for the world streaming while it is enabled.</summary>
internal sealed class PlaceholderBusLink : MonoBehaviour
{
    public VehicleController? vehicle;
    private Func<VehicleController?>? get;

    protected override void OnEnable()
    {
        // Cached so OnDisable can compare by reference. The lambda reads the field at call time,
        // so a vehicle assigned after enabling is still seen.
        get ??= () => vehicle;
        WorldHooks.Vehicle = get;
        WorldHooks.SpawnBus = Spawn;
        WorldHooks.ContinueLastSession = Resume;
    }

    protected override void OnDisable()
    {
        // Clears the hooks only while they still hold this link's getter, so a bus enabled later
        // keeps its own.
        if (ReferenceEquals(WorldHooks.Vehicle, get)) { WorldHooks.Vehicle = null; WorldHooks.SpawnBus = null; WorldHooks.ContinueLastSession = null; }
    }

    private void Spawn(Vector3 position, Quaternion rotation)
    {
        if (vehicle is null) return;
        MapManager.Place(vehicle, position, rotation);
        if (vehicle.body) vehicle.body!.isKinematic = false;
    }

    private void Resume() => Spawn(SaveManager.LastPosition, SaveManager.LastRotation);
}
