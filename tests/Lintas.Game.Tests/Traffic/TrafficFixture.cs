using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

/// <summary>A flat road, the real traffic manager with its car templates, and lane nodes to drive on.</summary>
internal static class TrafficFixture
{
    public static AIManager Manager(TestHost host, int maxAI = 10)
    {
        var m = host.Build(() =>
        {
            var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Road") };
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(2000f, 1f, 2000f);
            box.center = new Vector3(0f, -0.5f, 0f);
            return TrafficTemplates.BuildManager(new GameObject("Game Managers"));
        });
        host.Step();
        m.maxAI = maxAI;
        return m;
    }

    /// <summary>A straight lane of nodes 10 m apart along +Z from <paramref name="start"/>; the last ends the route unless <paramref name="loopTo"/>.</summary>
    public static List<Waypoint> Lane(TestHost host, Vector3 start, int count, Vector3? direction = null) => host.Build(() =>
    {
        var dir = direction ?? Vector3.UnitZ;
        var list = new List<Waypoint>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("WP " + i);
            go.transform.SetPositionAndRotation(start + dir * (10f * i), Quaternion.LookRotation(dir));
            list.Add(go.AddComponent<Waypoint>());
        }
        for (int i = 0; i + 1 < count; i++) list[i].nextTargets.Add(list[i + 1]);
        return list;
    });

    public static Waypoint Node(Vector3 at, params Waypoint[] next)
    {
        var go = new GameObject("node");
        go.transform.position = at;
        var w = go.AddComponent<Waypoint>();
        w.nextTargets.AddRange(next);
        return w;
    }

    /// <summary>A solid box standing on the road (a parked car, a closed gate) on <paramref name="layer"/>.</summary>
    public static GameObject Block(TestHost host, Vector3 at, string layer = "Obstacle", bool trigger = false) => host.Build(() =>
    {
        var go = new GameObject("Block " + layer) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, 1f, 0f);
        c.size = new Vector3(2f, 2f, 2f);
        c.isTrigger = trigger;
        return go;
    });
}
