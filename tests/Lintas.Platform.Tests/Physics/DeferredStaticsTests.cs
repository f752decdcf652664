/*
 * Checks how static colliders enter and leave the physics world without stalling a frame. Static
 * shapes far from moving bodies join in batches over several steps, while near ones join at once.
 * A big mesh that is switched off stops answering queries on the next step, but its triangles
 * leave the broad phase in slices. Each test steps its host by hand at 0.02 s a frame, so the step
 * counts are part of what is tested.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Physics;

public class DeferredStaticsTests
{
    [Fact]
    public void ManyFarStatics_JoinInBatches_NearOnesAtOnce()
    {
        using var host = new TestHost(frameTime: 0.02f);
        host.Build(() =>
        {
            var g = new GameObject("bus");
            g.AddComponent<SphereCollider>();
            g.AddComponent<Rigidbody>().isKinematic = true;
            return g;
        });
        host.Step(2);
        host.Build(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var w = new GameObject("far wall " + i);
                // The walls run from X 1000 to 1597, far from the kinematic body at the origin;
                // the near wall is 5 units from it.
                w.transform.position = new Vector3(1000f + i * 3f, 0f, 0f);
                w.AddComponent<BoxCollider>();
            }
            var near = new GameObject("near wall");
            near.transform.position = new Vector3(0f, 0f, 5f);
            near.AddComponent<BoxCollider>();
            return 0;
        });
        // Casts from 5 above the point to 5 below it.
        bool Hit(Vector3 at) => Platform.Physics.Physics.Raycast(at + new Vector3(0f, 5f, 0f), new Vector3(0f, -1f, 0f), out _, 10f);
        host.Step();
        Assert.True(Hit(new Vector3(0f, 0f, 5f)), "a wall next to a moving body is there at once");
        Assert.False(Hit(new Vector3(1000f, 0f, 0f)), "far walls wait for their batch");
        host.Step(12);
        for (int i = 0; i < 200; i += 37) Assert.True(Hit(new Vector3(1000f + i * 3f, 0f, 0f)), $"far wall {i} joined");
    }

    [Fact]
    public void OverlappingScenery_SleepsAtOnce_AndMakesNoBroadPhasePairs_WhileABoxStillLandsOnIt()
    {
        using var host = new TestHost(frameTime: 0.02f);
        host.Build(() =>
        {
            // a kerb of overlapping blocks, as a town's pieces overlap at every joint
            for (int i = 0; i < 120; i++)
            {
                var w = new GameObject("block " + i);
                // Blocks 2 wide at steps of 0.5 overlap their next three neighbours. Pairing them
                // would give 119 + 118 + 117 = 354 pairs, far over the limit of 10 below.
                w.transform.position = new Vector3(i * 0.5f, 0f, 0f);
                w.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
            }
            var box = new GameObject("crate");
            box.transform.position = new Vector3(20f, 3f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            return box;
        });
        host.Step(2);
        var world = PhysicsWorld.Current.world;
        Assert.Equal(1, world.RigidBodies.Active.Length);
        Assert.True(world.DynamicTree.HashSetInfo.Item2 < 10, $"only the crate's pairs, not the blocks' ({world.DynamicTree.HashSetInfo})");
        host.Advance(2f);
        var crate = GameObject.Find("crate")!.transform.position;
        // The block tops are at 0.5 and the crate's half height is 0.5, so it rests at Y 1.
        Assert.InRange(crate.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void BigScenery_LeavesPlayAtOnce_AndTheBroadPhaseOverSeveralSteps()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var road = host.Build(() => TestVehicles.Road(84f, 400f)); // 3,280 triangles, as a town's street mesh
        var crate = host.Build(() =>
        {
            var g = new GameObject("crate");
            g.transform.position = new Vector3(0.3f, 1f, 3.3f);
            g.AddComponent<BoxCollider>();
            g.AddComponent<Rigidbody>();
            return g.transform;
        });
        host.Advance(1.5f);
        Assert.InRange(crate.position.Y, 0.4f, 0.6f);
        var tree = PhysicsWorld.Current.world.DynamicTree;
        // Casts at X 10.3, Z 13.3, ten units from the crate on both axes, so only the road can be
        // counted.
        int Hits() => Platform.Physics.Physics.RaycastAll(new Vector3(10.3f, 5f, 13.3f), new Vector3(0f, -1f, 0f), 10f).Length;
        Assert.Equal(1, Hits());

        road.gameObject.SetActive(false);
        host.Step();
        // Queries lose the road after one step, although most of its triangles are still in the
        // tree.
        Assert.Equal(0, Hits());
        Assert.True(tree.Proxies.Count > 1000, $"the triangles leave a slice per step, not all in one frame ({tree.Proxies.Count} left)");
        Assert.True(PhysicsWorld.Current.RetiringStatics > 0);

        road.gameObject.SetActive(true); // back on while the old triangles are still leaving
        host.Step();
        // Exactly one hit: the returned road answers, and the old triangles still leaving must not
        // answer beside it.
        Assert.Equal(1, Hits());
        road.gameObject.SetActive(false);
        host.Step(4);
        Assert.Equal(1, tree.Proxies.Count); // only the crate
        Assert.Equal(0, PhysicsWorld.Current.RetiringStatics);
        host.Advance(0.5f);
        Assert.True(crate.position.Y < -0.3f, "nothing holds the crate up once the road is gone");
    }
}
