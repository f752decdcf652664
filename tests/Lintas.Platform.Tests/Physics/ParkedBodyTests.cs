/*
 * Follows one moving body with a child roof through deactivation, a change while it is parked, and
 * waking at another place. Rays cast straight down show where the body is solid, and
 * ParkedBodyCount shows whether it is waiting out of play. Each case makes a different change
 * during the wait, and the awakened shape has to reflect it.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Physics;

/// <summary>A body whose object goes inactive waits out of play with its shapes and wakes where its transform is.</summary>
public class ParkedBodyTests
{
    /// <summary>
    /// The root box is 2 high and centred on the body, so its top is 1 above the centre; the roof
    /// reaches 1.5 + 0.5 = 2. Resizing keeps the height, so the roof still decides. The destroy
    /// case returns before the value is read, hence NaN.
    /// </summary>
    [Theory]
    [InlineData("none", 2f)]
    [InlineData("resize", 2f)]
    [InlineData("roof off", 1f)]
    [InlineData("destroy", float.NaN)]
    public void DeactivatedBody_IsSolidNowhere_AndWakesAtItsNewPlaceAsItNowIs(string change, float topAtCentre)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var physics = PhysicsWorld.Current;
        var (rb, box, roof) = host.Build(() =>
        {
            // the collider before the body on the root, as a copied template may have them
            var body = Make.Mover("car", Vector3.Zero, new Vector3(1f, 0f, 0f), size: 2f);
            var top = new GameObject("roof");
            top.transform.SetParent(body.transform, false);
            top.transform.localPosition = new Vector3(0f, 1.5f, 0f);
            top.AddComponent<BoxCollider>().size = Vector3.One;
            return (body, body.GetComponent<BoxCollider>()!, top);
        });
        host.Step(5);
        var down = new Vector3(0f, -1f, 0f);
        var was = rb.position;
        Assert.True(Lintas.Platform.Physics.Physics.Raycast(was + new Vector3(0f, 10f, 0f), down, out var hit, 20f));
        Assert.Equal(2f, hit.point.Y, 2);

        rb.gameObject.SetActive(false);
        host.Step();
        Assert.False(Lintas.Platform.Physics.Physics.Raycast(was + new Vector3(0f, 10f, 0f), down, 20f), "a parked body is solid nowhere");
        Assert.Equal(1, physics.ParkedBodyCount);

        var at = new Vector3(30f, 0f, 5f);
        // Move and change both happen while the body is parked, so waking must read the current
        // transform and shapes, not those it was parked with.
        rb.transform.SetPositionAndRotation(at, Quaternion.Identity);
        switch (change)
        {
            case "resize": box.size = new Vector3(4f, 2f, 4f); break;
            case "roof off": roof.SetActive(false); break;
            case "destroy": Object.Destroy(rb.gameObject); break;
        }
        host.Step();
        if (change == "destroy")
        {
            Assert.Equal(0, physics.ParkedBodyCount);
            Assert.False(Lintas.Platform.Physics.Physics.Raycast(at + new Vector3(0f, 10f, 0f), down, 20f));
            Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
            return;
        }
        rb.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(0, physics.ParkedBodyCount);
        Assert.True(Lintas.Platform.Physics.Physics.Raycast(rb.position + new Vector3(0f, 10f, 0f), down, out hit, 20f), "solid where it woke");
        Assert.Same(rb, hit.rigidbody);
        Assert.Equal(topAtCentre, hit.point.Y, 2);
        // One step at speed 1 and 0.02 s a frame moves it by 0.02.
        Assert.Equal(at.X + 0.02f, rb.position.X, 2); // its speed kept
        Assert.Equal(1f, rb.velocity.X, 3);
        // the edge of the body is where its root box now reaches
        bool wide = Lintas.Platform.Physics.Physics.Raycast(rb.position + new Vector3(1.8f, 10f, 0f), down, 20f);
        // At 1.8 from the centre the ray misses the original box, which reaches 1, and hits the
        // resized one, which reaches 2.
        Assert.Equal(change == "resize", wide);
        Assert.False(Lintas.Platform.Physics.Physics.Raycast(was + new Vector3(0f, 10f, 0f), down, 20f));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
