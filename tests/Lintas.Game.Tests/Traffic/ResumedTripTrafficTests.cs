using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

/// <summary>A trip resumed on the road to Cirebon with traffic on: the factory bus, the real map, the game scene.</summary>
public class ResumedTripTrafficTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>Every touch of another vehicle's body on the bus, as it happened.</summary>
    public sealed class Touches : MonoBehaviour
    {
        public readonly List<string> seen = new();
        protected override void OnCollisionEnter(Collision c)
        {
            if (c.collider is not { } other) return;
            string layer = LayerMask.LayerToName(other.gameObject.layer);
            if (layer is not ("Vehicle" or "Police")) return;
            seen.Add($"{c.transform!.name} at {Time.time:F2} s, {transform.InverseTransformPoint(c.transform.position)} from the bus, {c.relativeVelocity.Length():F1} m/s");
        }
    }

    // places along the main road: open road, and inside the burst zone past 2 km (its nodes lie around the bus)
    [Theory]
    [InlineData(300f, 1, false)]
    [InlineData(1000f, 5, true)]
    [InlineData(2062f, 7, false)]
    [InlineData(2062f, 8, true)]
    public void FirstTwentySeconds_NoCarTouchesTheBus_AndNoneIsSetDownJustBehindIt(float distance, int seed, bool autopilot)
    {
        Random.InitState(seed);
        var road = new RoadNetwork(MapLoader.LoadByName("JKT-CRB").Map!).Roads[0];
        var tangent = road.Path.TangentAt(distance);
        tangent.Y = 0f;
        SaveManager.LastPosition = road.Path.OffsetPoint(distance, road.LaneOffset(0, true)) + new Vector3(0f, 0.3f, 0f);
        SaveManager.LastRotation = Quaternion.LookRotation(Vector3.Normalize(tangent));
        SaveManager.LastMap = "Jakarta";
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var bus = BusElementAssistant.Vehicle!;
        var touches = bus.gameObject.AddComponent<Touches>();
        float start = Time.time;
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned && bus.body is { isKinematic: false }, 30f), "the bus is let go on the road");
        if (autopilot) BusAutopilot.Attach(bus);
        host.Advance(20f);
        Assert.True(AIWheelDrive.Active.Count > 0, "traffic came out around the bus");
        Assert.True(touches.seen.Count == 0, "cars touched the bus: " + string.Join("; ", touches.seen) + $" (started {start:F2} s)");

        // a lane node just behind the bus in its lane: the ring's probe set there puts no car down, even with
        // the lane empty (the cars queued behind the bus sent back to the pool)
        var ring = SpawnSphere.Instance!;
        ring.CancelInvoke();
        AIManager._Instance!.Recycle();
        host.Advance(0.2f);
        var t = bus.transform;
        Waypoint? near = null;
        var before = new Dictionary<Waypoint, Waypoint>();
        foreach (var w in Object.FindObjectsOfType<Waypoint>())
        {
            if (w is PassengerWaypoint) continue;
            foreach (var n in w.nextTargets) if (n) before[n] = w;
            if (w.nextTargets.Count == 0 || Vector3.Dot(w.transform.forward, t.forward) < 0.9f) continue;
            var local = t.InverseTransformPoint(w.transform.position);
            if (MathF.Abs(local.X) < 1.5f && local.Z is < -18f and > -32f) near = w;
        }
        Assert.NotNull(near);
        // the same lane 80 m further back
        var far = near!;
        for (int i = 0; i < 8 && before.TryGetValue(far, out var prev); i++) far = prev;
        Assert.True(Vector3.Distance(far.transform.position, near.transform.position) > 70f);
        Assert.False(SpawnCheck.ClearOfBus(near!), "a node just behind the bus is no place for a car");
        Assert.True(SpawnCheck.ClearOfBus(far), "one far back is");
        var spot = near!.transform.position;
        bool Taken() => AIWheelDrive.Active.Any(c => Vector3.Distance(c.transform.position, spot) < 3f);
        Assert.False(Taken());
        ring.checker!.Probe(near);
        host.Advance(1f);
        Assert.False(Taken(), "the probe put a car down just behind the bus");
        Assert.True(touches.seen.Count == 0, string.Join("; ", touches.seen));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
