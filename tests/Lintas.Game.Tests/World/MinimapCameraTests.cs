/*
 * Counts how often the minimap camera draws in three seconds, first with the bus standing and then
 * with it driving. Watch steps the host and reads the camera's enabled flag after each frame,
 * which stands for a picture drawn in that frame. The standing count has to come before the
 * autopilot is attached, since that sets the bus moving.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>The minimap's picture on the factory bus in Jakarta: redrawn only as often as the bus's movement shows.</summary>
public class MinimapCameraTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Frames of the next <paramref name="seconds"/> in which the minimap camera draws, and how many frames.</summary>
    private (int drawn, int frames) Watch(Camera cam, float seconds)
    {
        // The gap is the smallest distance in frames between two pictures; last stays -1 until the
        // first one, which has no predecessor.
        int drawn = 0, frames = 0, gap = int.MaxValue, last = -1;
        for (float t = 0f; t < seconds; t += host.FrameTime, frames++)
        {
            host.Step();
            if (!cam.enabled) continue;
            if (last >= 0) gap = Math.Min(gap, frames - last);
            last = frames;
            drawn++;
        }
        // never two pictures closer than the redraw rate allows
        Assert.True(drawn < 2 || gap >= (int)MathF.Floor(60f / MinimapCamera.RedrawRate), $"two pictures {gap} frames apart");
        return (drawn, frames);
    }

    [Fact]
    public void AStandingBus_GetsAPictureTwiceASecond_ADrivingOneTwelveTimes_AndTheCameraStaysOverTheBus()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && BusElementAssistant.Spawned, 30f), "the bus stands in Jakarta");
        host.Step(30);
        var map = Object.FindObjectsOfType<MinimapCamera>().Single();
        var cam = map.GetComponent<Camera>()!;

        var (drawn, _) = Watch(cam, 3f);
        // Two a second for 3 s makes 6, with one either way for where the window starts.
        Assert.InRange(drawn, 5, 7);

        var bus = BusElementAssistant.Vehicle!;
        var pilot = BusAutopilot.Attach(bus)!;
        // The driving rate is measured only once the bus is clearly moving.
        Assert.True(host.StepUntil(() => bus.body!.velocity.Length() > 5f, 30f), "the autopilot drives off");
        (drawn, _) = Watch(cam, 3f);
        // Twelve a second makes 36 in 3 s.
        Assert.InRange(drawn, 30, 37);
        var at = map.transform.position;
        var busAt = bus.transform.position;
        // Only X and Z are compared, as the camera hangs above the bus.
        Assert.True(MathF.Abs(at.X - busAt.X) < 1f && MathF.Abs(at.Z - busAt.Z) < 1f, $"the map camera at {at}, the bus at {busAt}");
        pilot.enabled = false;
    }
}
