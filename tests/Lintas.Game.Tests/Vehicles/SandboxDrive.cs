using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Vehicles;

/// <summary>The Sandbox map with its factory bus, and helpers to put the bus somewhere on it and drive it there.</summary>
internal static class SandboxDrive
{
    /// <summary>The hill's 6 % ramp on the loop climbs from x = 200 to x = 100 along z = 200 (westbound uphill).</summary>
    public const float HillLow = 200f, HillTop = 100f, HillZ = 200f;

    public static VehicleController Load(TestHost host)
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(SandboxScene.SceneName)!;
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        // the whole map in the physics, so the bus can be put anywhere on it
        Assert.True(host.StepUntil(() => PhysicsWorld.Current.PendingStatics == 0, 10f));
        host.Step(10);
        var v = BusElementAssistant.Vehicle;
        Assert.NotNull(v);
        return v!;
    }

    /// <summary>Puts the bus on the ground under <paramref name="xz"/> facing <paramref name="heading"/> (degrees), moving at <paramref name="kmh"/>.</summary>
    public static void Place(TestHost host, VehicleController v, Vector3 xz, float heading, float kmh = 0f, bool onRoad = true)
    {
        // far road pieces join the physics once a body comes near: bring the bus over the place first
        Pose(v, new Vector3(xz.X, HillHeight(xz.X, xz.Z) + 1f, xz.Z), Quaternion.Euler(0f, heading, 0f), Vector3.Zero);
        host.Step(3);
        Assert.True(Physics.Raycast(new Vector3(xz.X, 60f, xz.Z), -Vector3.UnitY, out var hit, 120f, ~LayerMask.GetMask("Player"), Lintas.Platform.Physics.QueryTriggerInteraction.Ignore), $"no ground under {xz} (bus at {v.transform.position})");
        if (onRoad) Assert.True(hit.collider!.gameObject.layer == LayerMask.NameToLayer("Road"), $"{hit.collider.name} (layer {hit.collider.gameObject.layer}) under {xz}, not the road");
        var r = Quaternion.Euler(0f, heading, 0f);
        Pose(v, hit.point + new Vector3(0f, 0.15f, 0f), r, Vector3.Transform(Vector3.UnitZ, r) * (kmh / 3.6f));
    }

    /// <summary>The loop's height from the map's points: 0 except on the hill.</summary>
    private static float HillHeight(float x, float z) =>
        MathF.Abs(z - HillZ) < 20f && x < HillLow + 5f && x > -HillLow - 5f ? Math.Clamp((HillLow - MathF.Abs(x)) * 0.06f, 0f, 6f) : 0f;

    private static void Pose(VehicleController v, Vector3 p, Quaternion r, Vector3 velocity)
    {
        var rb = v.body!;
        rb.position = p;
        rb.rotation = r;
        rb.transform.SetPositionAndRotation(p, r);
        rb.velocity = velocity;
        rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>Holds the gas key until the bus reaches <paramref name="kmh"/>, then lets go.</summary>
    public static void DriveUpTo(TestHost host, VehicleController v, float kmh, float timeout = 30f)
    {
        host.Input.Press(KeyCode.W);
        Assert.True(host.StepUntil(() => v.speed >= kmh, timeout), $"only {v.speed:F1} km/h, wanted {kmh}");
        host.Input.Release(KeyCode.W);
    }
}
