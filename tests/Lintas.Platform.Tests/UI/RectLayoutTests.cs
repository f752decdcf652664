/*
 * Checks how anchors, pivots, scale and window size turn into screen rectangles and raycast hits.
 * Canvas positions have y up while screen rectangles have y down, so expected values are flipped
 * at the window height. At 1280x720 a canvas unit is 2/3 of a pixel, the factor k below; at
 * 1920x1080 it is one pixel. Tests that read screen positions step the host first, and do so again
 * after changing the window size.
 */
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The expected factor is the square root of (w / 1920) * (h / 1080): 1920x540 gives sqrt(1 *
    /// 0.5) = 0.7071. The size is passed as an argument, so no step is needed.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1920, 540, 0.70710677f)] // half height: the log-space middle of 1 and 0.5
    public void CanvasScaler_ScaleFactor_BlendsWidthAndHeight(int w, int h, float expected)
    {
        using var host = new TestHost();
        var scaler = host.Build(() => Ui.Canvas()).GetComponent<CanvasScaler>()!;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void RectTransform_ScreenRect_FollowsNestedAnchorsPivotsAndScaleAtSmallerWindow()
    {
        using var host = new TestHost();
        host.Input.ScreenSize = new Vector2(1280, 720); // canvas scale 2/3
        RectTransform panel = null!, badge = null!, stretched = null!;
        host.Build(() =>
        {
            var canvas = Ui.Canvas();
            // a 600x300 panel whose top-right corner sits 60 units in from the canvas top-right
            panel = Ui.Rect(canvas, "Panel", new Vector2(-60, -60), new Vector2(600, 300), new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
            // a child stretched over the panel's left half, inset by 10
            stretched = Ui.Rect(panel, "Left", Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
            // The offsets move the lower-left and upper-right corners against the anchors, so
            // insetting on every side takes a positive minimum and a negative maximum.
            stretched.offsetMin = new Vector2(10, 10);
            stretched.offsetMax = new Vector2(-10, -10);
            // a 100x50 badge at the panel's bottom-left, pivot at its own bottom-left, scaled x2
            badge = Ui.Rect(panel, "Badge", new Vector2(20, 30), new Vector2(100, 50), new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0));
            badge.transform.localScale = new Vector3(2, 2, 1);
            return 0;
        });
        host.Step();
        float k = 2f / 3f;
        var p = panel.GetScreenRect();
        // In pixels the right edge is at 1280 - 40 = 1240 and the width is 400, so x is 840.
        Assert.Equal(1280 - 60 * k - 600 * k, p.x, 3);
        Assert.Equal(60 * k, p.y, 3);
        Assert.Equal(600 * k, p.width, 3);

        var l = stretched.GetScreenRect();
        Assert.Equal(p.x + 10 * k, l.x, 3);
        // Height is 300 - 20 and width 600 / 2 - 20, both 280 units, hence the same expected
        // number twice.
        Assert.Equal(300 * k - 20 * k, l.height, 3);
        Assert.Equal(300 * k - 20 * k, l.width, 3); // half of 600 minus both insets

        var b = badge.GetScreenRect();
        Assert.Equal(p.x + 20 * k, b.x, 3);
        // The panel's bottom is at 240; going up 20 for the offset and 66.67 for the doubled
        // height of 50 gives 153.33.
        Assert.Equal(p.yMax - 30 * k - 100 * k, b.y, 3); // grows upward from its pivot at twice the size
        Assert.Equal(200 * k, b.width, 3);

        var corners = new Vector3[4];
        badge.GetWorldCorners(corners);
        // Corner 0 lies on the bottom edge and corner 2 on the right edge.
        Assert.Equal(720 - b.yMax, corners[0].Y, 3); // world corners have y up
        Assert.Equal(b.xMax, corners[2].X, 3);
    }

    [Fact]
    public void Raycast_HitsChildThroughNestedPivots_AndMissesOutsideAfterResize()
    {
        using var host = new TestHost();
        host.Input.ScreenSize = new Vector2(1280, 720);
        Image target = null!;
        host.Build(() =>
        {
            var canvas = Ui.Canvas();
            var group = Ui.Rect(canvas, "Group", new Vector2(300, -200), new Vector2(400, 400), pivot: new Vector2(0, 1));
            target = Ui.Image(group, "Target", new Vector2(-50, 50), new Vector2(80, 80));
            // Moving the anchors to the group's bottom-right makes the existing position (-50, 50)
            // count from that corner.
            target.rectTransform.anchorMin = target.rectTransform.anchorMax = new Vector2(1, 0);
            Ui.Events();
            return 0;
        });
        host.Step();
        float k = 2f / 3f;
        // group's top-left at canvas centre + (300, -200); target centre at group bottom-right + (-50, 50)
        var centreCanvas = new Vector2(960 + 300 + 400 - 50, 540 - 200 - 400 + 50);
        // The centre is (1610, -10) in canvas units, so the pixel is about (1073.3, 726.7),
        // slightly below the window, and a hit is expected there too.
        var screen = new Vector2(centreCanvas.X * k, 720 - centreCanvas.Y * k);
        Assert.Same(target, UiRaycaster.Raycast(screen));
        // The target is 80 wide, so 45 units from its centre is 5 past its edge.
        Assert.Null(UiRaycaster.Raycast(screen + new Vector2(45 * k, 0)));

        host.Input.ScreenSize = new Vector2(1920, 1080);
        host.Step();
        Assert.Same(target, UiRaycaster.Raycast(new Vector2(centreCanvas.X, 1080 - centreCanvas.Y)));
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_KeepsAnchorsOnStretchedRect()
    {
        using var host = new TestHost();
        RectTransform rt = null!;
        host.Build(() => { rt = Ui.Rect(Ui.Canvas(), "Bar", Vector2.Zero, new Vector2(-100, 40), new Vector2(0, 0.5f), new Vector2(1, 0.5f)); return 0; });
        // The bar starts 1920 - 100 = 1820 wide. Its anchors must stay stretched, so the new width
        // has to come from sizeDelta alone: 500 - 1920 = -1420.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.rect.width, 3);
        Assert.Equal(new Vector2(1, 0.5f), rt.anchorMax);
        Assert.Equal(500 - 1920, rt.sizeDelta.X, 3);
    }
}
