/*
 * Checks that a route-change volume sends buses, and no other tested tag, to its alternative
 * waypoint. Recording followers stand in for drivers, one on the vehicle's collider object and one
 * on a child, and the tests hand the collider to the volume directly.
 */
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

internal sealed class RecordingDriver : MonoBehaviour, IWaypointFollower
{
    /// <summary>
    /// Holds just the last waypoint received.
    /// </summary>
    public Waypoint? target;
    public void SetWaypoint(Waypoint wp) => target = wp;
}

public class WaypointAlterTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private static (Collider body, RecordingDriver root, RecordingDriver child) Vehicle(string tag)
    {
        var body = TagCollider.Make(tag, "vehicle");
        var root = body.gameObject.AddComponent<RecordingDriver>();
        var childGo = new GameObject("sensor");
        childGo.transform.SetParent(body.transform);
        var child = childGo.AddComponent<RecordingDriver>();
        var old = new GameObject("old").AddComponent<Waypoint>();
        // Both begin on a known waypoint, so an unchanged target can be told from a rerouted one.
        root.target = old; child.target = old;
        return (body, root, child);
    }

    private static WaypointAlter Volume(out Waypoint alter)
    {
        alter = new GameObject("branch").AddComponent<Waypoint>();
        var v = new GameObject("route change").AddComponent<WaypointAlter>();
        v.alterWaypoint = alter;
        return v;
    }

    [Theory]
    [InlineData("Bus", true)]
    [InlineData("Untagged", false)]
    [InlineData("Player", false)]
    public void Entering_SendsOnlyBusesToAlterWaypoint(string tag, bool rerouted)
    {
        var volume = Volume(out var alter);
        var (body, root, child) = Vehicle(tag);
        volume.TriggerEnter(body);
        // Compares two booleans, so one line covers both outcomes: for "Player" the target must
        // not be the branch.
        Assert.Equal(rerouted, root.target == alter);
        Assert.Equal(rerouted, child.target == alter);
    }

    [Fact]
    public void Entering_KeepsRouteAndWarns_WhenNoAlterWaypoint()
    {
        var volume = Volume(out _);
        // Clears what the helper has just set, to reach the case with no destination.
        volume.alterWaypoint = null;
        var (body, root, _) = Vehicle("Bus");
        volume.TriggerEnter(body);
        // The old waypoint must survive; a null target would leave the bus without a route.
        Assert.Equal("old", root.target!.name);
        Assert.Single(host.Warnings);
    }
}
