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
                w.transform.position = new Vector3(1000f + i * 3f, 0f, 0f);
                w.AddComponent<BoxCollider>();
            }
            var near = new GameObject("near wall");
            near.transform.position = new Vector3(0f, 0f, 5f);
            near.AddComponent<BoxCollider>();
            return 0;
        });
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
        Assert.InRange(crate.Y, 0.9f, 1.1f);
    }
}
