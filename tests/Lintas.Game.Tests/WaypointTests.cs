/*
 * Checks how a Waypoint draws its successor and how trigger volumes edit the spawn candidate list.
 * Routes are built from bare nodes by Node, and the draws come from the host's random source,
 * which a test either scripts or seeds. The tests that look at candidates call WireCandidates
 * first, because it swaps the empty starting list for the one the SpawnSphere owns; the trigger
 * calls on a node then change that same list.
 */
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

public class WaypointTests : IDisposable
{
    private readonly TestHost host = new(seed: 7);
    private List<Waypoint> candidates = new();
    public void Dispose() => host.Dispose();

    private static Waypoint Node(string name, params Waypoint[] next)
    {
        var wp = new GameObject(name).AddComponent<Waypoint>();
        wp.nextTargets.AddRange(next);
        return wp;
    }

    // The bus's spawn sphere: its candidate list is appended to, first occurrence removed.
    private void WireCandidates() => candidates = new GameObject("sphere").AddComponent<SpawnSphere>().wp;

    [Fact]
    public void Next_IsNull_AtEndOfRoute()
    {
        Assert.Null(Node("end").Next);
        Assert.Null(new GameObject("p").AddComponent<PassengerWaypoint>().Prev);
    }

    [Fact]
    public void Next_FollowsGameRandomDraws()
    {
        var a = Node("a"); var b = Node("b"); var c = Node("c");
        var fork = Node("fork", a, b, c);
        // Three successors split the draw range into thirds: 0.33 * 3 = 0.99 still picks index 0,
        // 0.34 * 3 = 1.02 picks 1 and 0.67 * 3 = 2.01 picks 2.
        host.Loop.Random.Script(0.0, 0.33, 0.34, 0.66, 0.67, 0.99);
        // The query is lazy, so Next is read only while Assert.Equal walks it. Reading Next draws
        // anew, and six reads use the six scripted values in order.
        var picks = Enumerable.Range(0, 6).Select(_ => fork.Next!.name);
        Assert.Equal(["a", "a", "b", "b", "c", "c"], picks);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(11, 2)]
    [InlineData(5, 3)]
    public void Next_SplitsEvenly_OverSuccessors(int seed, int successors)
    {
        Random.InitState(seed);
        var targets = Enumerable.Range(0, successors).Select(i => Node("t" + i)).ToArray();
        var fork = Node("fork", targets);
        const int reads = 4000;
        var counts = new Dictionary<Waypoint, int>();
        for (int i = 0; i < reads; i++)
        {
            var next = fork.Next!;
            counts[next] = counts.GetValueOrDefault(next) + 1;
        }
        Assert.Equal(successors, counts.Count);
        // The division is on integers: three successors give 4000 / 3 = 1333, so each count must
        // lie between about 1200 and 1466.
        foreach (var n in counts.Values) Assert.InRange(n, reads / successors * 0.9, reads / successors * 1.1);
    }

    [Fact]
    public void PassengerWaypoint_Prev_DrawsFromBackwardLinks()
    {
        var door = Node("door");
        var step = new GameObject("step").AddComponent<PassengerWaypoint>();
        step.previousTarget.Add(door);
        step.nextTargets.Add(Node("seat"));
        Assert.Same(door, step.Prev);
        Assert.Equal("seat", step.Next!.name);
    }

    [Theory]
    [InlineData("enter", "AddWaypoint", 1)]
    [InlineData("enter", "RemoveWaypoint", -1)]
    [InlineData("exit", "AddWaypoint", -1)]
    [InlineData("exit", "RemoveWaypoint", 0)]
    [InlineData("enter", "Player", 0)]
    [InlineData("enter", "Untagged", 0)]
    public void SpawnVolume_UpdatesCandidateList(string edge, string tag, int change)
    {
        WireCandidates();
        var node = Node("n");
        var other = Node("other");
        candidates.Add(node);
        candidates.Add(other);
        var volume = TagCollider.Make(tag);
        if (edge == "enter") node.TriggerEnter(volume); else node.TriggerExit(volume);
        // The node starts in the list once, so a change of 1 means it stands there twice, -1 that
        // it is gone, and 0 that the volume was ignored.
        Assert.Equal(1 + change, candidates.Count(c => c == node));
        Assert.Contains(other, candidates);
    }

    [Fact]
    public void NodeRegisteredTwice_StandsTwice_AndOneRemovalTakesOne()
    {
        WireCandidates();
        var node = Node("n");
        var outer = TagCollider.Make("AddWaypoint");
        var inner = TagCollider.Make("RemoveWaypoint");
        node.TriggerEnter(outer);
        node.TriggerEnter(outer);
        node.TriggerEnter(inner);
        Assert.Equal([node], candidates);
        node.TriggerExit(outer);
        node.TriggerExit(outer); // not in the list any more: nothing changes
        Assert.Empty(candidates);
    }

    [Fact]
    public void SpawnVolume_IsIgnored_WhenNoSpawnerWired()
    {
        // WireCandidates is not called, so there is no list to append to, and entering must pass
        // without a warning.
        Node("n").TriggerEnter(TagCollider.Make("AddWaypoint"));
        Assert.Empty(host.Warnings);
    }
}
