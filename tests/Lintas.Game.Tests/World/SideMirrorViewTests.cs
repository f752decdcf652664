/*
 * Projects both mirror glasses onto the screen and checks that no visible HUD graphic overlaps
 * them, at four screen sizes. The test loads the real game scene, switches to the cabin camera and
 * takes the two rectangles from OnScreen, then compares them with the rectangle of each graphic
 * under the HUD canvas. Quality, mirror setting and screen size are set before the scene loads.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>The side mirrors in the cabin view of the factory bus in Jakarta, at high quality, beside the real HUD.</summary>
public class SideMirrorViewTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Screen rectangle around the glass: the eight corners of its mesh bounds are projected and
    /// the extremes kept, so a tilted glass gets a box slightly larger than itself.
    /// </summary>
    private static Rect OnScreen(Camera cam, MeshRenderer glass)
    {
        var b = glass.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the side on each axis: i = 5 gives +X, -Y, +Z.
            var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
            var p = cam.WorldToScreenPoint(glass.transform.TransformPoint(corner));
            // A point behind the eye projects to a meaningless place and would spoil the box.
            Assert.True(p.Z > 0f, "the glass is in front of the eye");
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void InTheCabin_NoHudControlCoversEitherGlass_AndBothShowTheRoadBehind(int width, int height)
    {
        SaveManager.Quality = 2;
        SaveManager.Spion = true;
        host.Input.ScreenSize = new Vector2(width, height);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy && BusElementAssistant.Spawned, 60f),
            "the bus stands in Jakarta with its HUD");
        host.Step(10);
        var bus = BusElementAssistant._Instance!;
        var rig = bus.cam!;
        rig.SwitchTo(1);
        // The camera needs frames to take up the new view before anything is projected through it.
        host.Step(3);
        var view = Object.FindObjectsOfType<SideMirrorView>().Single();
        Assert.True(view.isActiveAndEnabled && view.ShowsRoad, "the mirrors show the road behind at high quality");
        var cam = Camera.main!;
        var screen = new Rect(0f, 0f, width, height);
        var glasses = new[] { OnScreen(cam, view.glassLeft!), OnScreen(cam, view.glassRight!) };
        // Across the width each glass must be wholly on the screen; in height an overlap is
        // enough.
        foreach (var g in glasses) Assert.True(screen.Overlaps(g) && g.x >= 0f && g.xMax <= width, $"glass {g} on the {width}x{height} screen");

        // every control, panel and label the HUD shows (not the free area behind them, nor hidden ones)
        var hud = bus.uiCanvas!.GetComponentInParent<Canvas>()!;
        int checkedGraphics = 0;
        foreach (var g in hud.GetComponentsInChildren<Graphic>(false))
        {
            if (!g.isActiveAndEnabled || g.color.a < 0.01f) continue;
            var r = g.rectTransform.GetScreenRect();
            // Graphics over half the screen are backgrounds: at 1280x720 that is above 460800
            // square pixels.
            if (r.width * r.height > 0.5f * width * height) continue;
            checkedGraphics++;
            foreach (var glass in glasses)
                Assert.False(r.Overlaps(glass), $"'{g.name}' at {r} covers the glass at {glass} on {width}x{height}");
        }
        // Guards against passing because the HUD was empty or filtered away.
        Assert.True(checkedGraphics > 40, $"{checkedGraphics} HUD graphics checked");
    }
}
