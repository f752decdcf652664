/*
 * Checks the vehicle camera against a bare target transform, with no physics involved. Rig builds
 * a target with two anchors and a camera with four views, and the tests switch views by index,
 * move the target and read the camera after a step. They cover when the static view events are
 * raised, where anchored views sit, and how far the chase view trails a moving target.
 */
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Vehicles;

public class VehicleCameraTests
{
    /// <summary>
    /// The order of the views matters, since tests pick them by index: 0 chase, 1 cabin, 2 far
    /// chase, 3 door. Both anchors are children of the target, so their local positions move and
    /// turn with it.
    /// </summary>
    private static (VehicleCamera cam, Transform target) Rig(TestHost host)
    {
        return host.Build(() =>
        {
            var target = new GameObject("vehicle").transform;
            var seat = new GameObject("CabinCamera").transform;
            seat.SetParent(target, false);
            seat.localPosition = new Vector3(0.6f, 2.4f, 5f);
            var door = new GameObject("DoorCamera").transform;
            door.SetParent(target, false);
            door.localPosition = new Vector3(-3f, 2f, 6f);
            var go = new GameObject("camera");
            go.AddComponent<Camera>();
            var vc = go.AddComponent<VehicleCamera>();
            vc.target = target;
            vc.views.Add(new VehicleCameraView { name = "chase", mode = VehicleCameraMode.Chase, distance = 14f, height = 5f });
            vc.views.Add(new VehicleCameraView { name = "cabin", mode = VehicleCameraMode.Cabin, anchor = seat, fieldOfView = 70f });
            vc.views.Add(new VehicleCameraView { name = "far", mode = VehicleCameraMode.Chase, distance = 24f, height = 8f });
            vc.views.Add(new VehicleCameraView { name = "door", mode = VehicleCameraMode.Fixed, anchor = door });
            return (vc, target);
        });
    }

    [Fact]
    public void SwitchTo_RaisesViewEventsOnlyWhenCabinModeChanges_ResetReturnsToViewZero()
    {
        using var host = new TestHost();
        var events = new List<string>();
        // The events are static, so they can be subscribed to before any camera exists. That has
        // to come first, or the announcement of the first view would be missed.
        VehicleCamera.OnCabinView += () => events.Add("cabin");
        VehicleCamera.OnTopView += () => events.Add("top");
        var (cam, _) = Rig(host);
        host.Step();
        Assert.Equal(["top"], events); // the first view announces itself

        // View 2 is outside the cabin like view 0, so it raises nothing. View 1 raises "cabin"
        // once, repeating it raises nothing, view 3 raises "top", and view 0 and Reset stay
        // silent.
        cam.SwitchTo(2);
        cam.SwitchTo(1);
        cam.SwitchTo(1);
        Assert.True(cam.IsCabin);
        Assert.Equal(70f, cam.Camera!.fieldOfView);
        cam.SwitchTo(3);
        cam.SwitchTo(0);
        cam.Reset();
        Assert.Equal(["top", "cabin", "top"], events);

        cam.SwitchTo(1);
        cam.Reset();
        Assert.Equal(0, cam.CurrentIndex);
        Assert.Equal(["top", "cabin", "top", "cabin", "top"], events);

        // There are only four views, so index 7 is refused with one warning and the current view
        // is kept.
        cam.SwitchTo(7);
        Assert.Equal(0, cam.CurrentIndex);
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void CabinAndDoorViews_SitAtTheirAnchors()
    {
        using var host = new TestHost();
        var (cam, target) = Rig(host);
        // Turning the target as well as moving it shows that the anchor offset is rotated too: the
        // seat at (0.6, 2.4, 5) ends up at (10, 2.4, 6.4) in the world.
        target.SetPositionAndRotation(new Vector3(5f, 0f, 7f), Quaternion.Euler(0f, 90f, 0f));
        cam.SwitchTo(1);
        host.Step();
        Assert.True(Vector3.Distance(target.TransformPoint(new Vector3(0.6f, 2.4f, 5f)), cam.transform.position) < 1e-3f);
        Assert.True(Vector3.Dot(cam.transform.forward, target.forward) > 0.999f);
        cam.SwitchTo(3);
        host.Step();
        Assert.True(Vector3.Distance(target.TransformPoint(new Vector3(-3f, 2f, 6f)), cam.transform.position) < 1e-3f);
    }

    /// <summary>
    /// Running at 60 and at 20 frames a second shows that the trailing distance stays within the
    /// same limits when frames are long.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Chase_FollowsAtSteadySpeed_WithoutLagGrowth(float frame)
    {
        using var host = new TestHost(frameTime: frame);
        var (cam, target) = Rig(host);
        host.Step();
        const float v = 27f; // about 100 km/h
        // Each call carries on from where the last one stopped, so the late figure is taken after
        // 23 s of driving, about 620 m. The target moves before the step, so the camera follows
        // its newest position.
        float LagAfter(float seconds)
        {
            int n = (int)MathF.Round(seconds / frame);
            for (int i = 0; i < n; i++)
            {
                target.position += new Vector3(0f, 0f, v * frame);
                host.Step();
            }
            var behind = target.position - cam.transform.position;
            return behind.Z;
        }
        float early = LagAfter(3f);
        float late = LagAfter(20f);
        // The camera may trail by the view's 14 m plus up to 60 percent, which is 22.4 m, but it
        // must not come closer than 14.
        Assert.InRange(early, 14f, 14f + 14f * 0.6f);
        Assert.True(MathF.Abs(late - early) < 0.05f, $"lag grew from {early:F2} to {late:F2} m");
        Assert.Equal(5f + 2f, cam.transform.position.Y, 2);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.UnitZ) > 0.9f);
    }
}
