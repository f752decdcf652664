/*
 * Checks the object pool that hands out copies of a template and takes them back for reuse. A
 * template registered with CreatePool gets its recycled copies kept idle under the pool's own
 * object, while copies of an unregistered template are destroyed on Recycle. The tests spawn and
 * recycle PooledCar instances and watch identity, parent, position and the idle Count. Where a
 * destroy may be pending, the host is stepped before the result is read.
 */
using Lintas.Game.Traffic;
using Lintas.TestSupport;

namespace Lintas.Game.Tests;

/// <summary>
/// Counts its own activations, so a test can tell how often an instance was switched on and off.
/// </summary>
internal sealed class PooledCar : MonoBehaviour
{
    public int enables, disables;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}

public class ObjectPoolTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is switched off before the component is added, so OnEnable does not run on the
    /// template and copies start with their counters at 0.
    /// </summary>
    private static PooledCar Template()
    {
        var go = new GameObject("car template");
        go.SetActive(false); // scene templates stay asleep
        return go.AddComponent<PooledCar>();
    }

    [Fact]
    public void Spawn_WithoutPool_CopiesTemplate_AndRecycleDestroysIt()
    {
        var template = Template();
        var car = template.Spawn(new Vector3(1, 0, 2))!;
        Assert.NotSame(template, car);
        Assert.True(car.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(1, 0, 2), car.transform.position);
        car.Recycle();
        // Destruction is completed by the step; after it the engine's null comparison reports the
        // car as gone although the reference still exists.
        host.Step();
        Assert.True(car == null);
        Assert.Equal(0, template.Count());
        Assert.Equal(ObjectPool.PoolObjectName, ObjectPool._instance!.name);
    }

    /// <summary>
    /// Count covers idle instances, not those in use: 0 with both cars out, 2 once both are back, 1
    /// after one is taken again.
    /// </summary>
    [Fact]
    public void Count_FollowsRecycleAndSpawn()
    {
        var template = Template();
        template.CreatePool();
        var a = template.Spawn()!;
        var b = template.Spawn()!;
        Assert.Equal(0, template.Count());
        a.Recycle();
        b.Recycle();
        Assert.Equal(2, template.Count());
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(ObjectPool._instance!.transform, a.transform.parent);
        var again = template.Spawn()!;
        Assert.Same(a, again);  // idle instances come back first in, first out
        Assert.Equal(1, ObjectPool.Count(template));
    }

    [Fact]
    public void RecycledInstance_ComesBackAtNewPlace_ActiveUnderNewParent()
    {
        var template = Template();
        template.CreatePool();
        var car = template.Spawn(new Vector3(5, 0, 5))!;
        car.Recycle();
        var lane = new GameObject("lane");
        lane.transform.position = new Vector3(10, 0, 0);
        var turn = Quaternion.Euler(0, 90, 0);

        var back = template.Spawn(new Vector3(0, 0, 3), turn, lane.transform)!;

        Assert.Same(car, back);
        Assert.Same(lane.transform, back.transform.parent);
        // The position is read as local to the new parent. With the lane at x = 10, a world
        // position would have shown up here as (-10, 0, 3).
        Assert.Equal(new Vector3(0, 0, 3), back.transform.localPosition);
        Assert.True(Quaternion.Angle(turn, back.transform.localRotation) < 0.01f);
        Assert.True(back.gameObject.activeInHierarchy);
        // Enabled by the first spawn and by the second, disabled once by the recycle between them.
        Assert.Equal((2, 1), (back.enables, back.disables));
    }

    /// <summary>
    /// A new copy must follow the same local placement as a reused one: the list at y = 100 and the
    /// offset -40 give world y = 60.
    /// </summary>
    [Fact]
    public void FreshInstance_IsPlacedUnderParent_LikeReusedOne()
    {
        var template = Template();
        template.CreatePool();
        var list = new GameObject("list");
        list.transform.position = new Vector3(0, 100, 0);
        var button = template.Spawn(new Vector3(0, -40, 0), list.transform)!;
        Assert.Same(list.transform, button.transform.parent);
        Assert.Equal(new Vector3(0, -40, 0), button.transform.localPosition);
        Assert.Equal(new Vector3(0, 60, 0), button.transform.position);
    }

    /// <summary>
    /// The destroyed car was recycled first, so it stands at the head of the queue and Spawn has to
    /// get past it to reach the living one. The final count of 0 shows that the dead entry was
    /// removed too.
    /// </summary>
    [Fact]
    public void Spawn_DropsIdleEntriesDestroyedMeanwhile()
    {
        var template = Template();
        template.CreatePool();
        var gone = template.Spawn()!;
        var kept = template.Spawn()!;
        gone.Recycle();
        kept.Recycle();
        Object.DestroyImmediate(gone.gameObject);
        Assert.Same(kept, template.Spawn());
        Assert.Equal(0, template.Count());
    }

    /// <summary>
    /// Queuing the car twice would hand one instance to two callers. The second call has to warn
    /// and do nothing else; the step would reveal a destroy it had started.
    /// </summary>
    [Fact]
    public void Recycle_IgnoresSecondRecycle_OfIdleInstance()
    {
        var template = Template();
        template.CreatePool();
        var car = template.Spawn()!;
        car.Recycle();
        car.Recycle();
        host.Step();
        Assert.True(car);
        Assert.Equal(1, template.Count());
        Assert.Single(host.Warnings);
    }

    /// <summary>
    /// Losing the pool's object loses the registration along with the idle cars, so a later Recycle
    /// takes the unpooled path and destroys.
    /// </summary>
    [Fact]
    public void Pool_StartsEmptyAgain_AfterItsObjectWasDestroyed()
    {
        var template = Template();
        template.CreatePool();
        template.Spawn()!.Recycle();
        Object.DestroyImmediate(ObjectPool._instance!.gameObject); // its scene went
        Assert.Equal(0, template.Count());
        var fresh = template.Spawn()!;
        fresh.Recycle();
        host.Step();
        Assert.True(fresh == null); // no pool for the template any more
    }

    [Fact]
    public void Clear_ForgetsListsAndRegistrations()
    {
        var template = Template();
        template.CreatePool();
        // This car is still out when the pool is cleared, so its later Recycle finds no
        // registration and destroys it.
        var out1 = template.Spawn()!;
        template.Spawn()!.Recycle();
        ObjectPool.Clear();
        Assert.Equal(0, template.Count());
        out1.Recycle();
        host.Step();
        Assert.True(out1 == null);
    }

    /// <summary>
    /// Spawn and Recycle log one warning each for a null argument, while Count answers 0 silently,
    /// which makes two.
    /// </summary>
    [Fact]
    public void BadInput_LogsAndReturnsNothing()
    {
        PooledCar? none = null;
        Assert.Null(ObjectPool.Spawn(none!));
        ObjectPool.Recycle(none!);
        Assert.Equal(0, ObjectPool.Count(none!));
        Assert.Equal(2, host.Warnings.Count());
    }
}
