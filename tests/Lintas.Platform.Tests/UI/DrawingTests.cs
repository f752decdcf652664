/*
 * Checks the geometry and the draw pass of the UI. The geometry tests call UiGeometry directly,
 * collect its vertices in a list and judge the shape by area, bounds, uv or vertex count. The
 * drawing tests build a hierarchy in a TestHost, step it, then pass a RecordingPainter to
 * UiRenderer.DrawAll and examine the recorded calls or the bytes allocated. Each test makes its
 * own host, painter and vertex list, so no state passes between them.
 */
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Sums half the cross product of two edges for each run of three vertices, so the list must
    /// hold whole, unindexed triangles. Abs makes winding irrelevant, and overlapping triangles
    /// count twice, so an overlap shows up as too much area. A full 200x200 rect gives 2 x 20000 =
    /// 40000.
    /// </summary>
    private static float Area(List<UiVertex> v)
    {
        float a = 0f;
        for (int i = 0; i < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Radial amounts are ones where symmetry makes area equal amount: half of a Radial90 sweep
    /// ends on the square's diagonal, leaving 20000 of 40000. At other angles the covered area of a
    /// square is not proportional to the sweep.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 1f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.7f, 0.7f)]
    [InlineData(Image.FillMethod.Radial360, 0f, 0f)]
    public void Filled_CoversTheFractionOfTheRect(Image.FillMethod method, float amount, float fraction)
    {
        var rect = new Rect(100, 50, 200, 200);
        foreach (bool cw in new[] { true, false })
            for (int origin = 0; origin < 4; origin++)
            {
                // The pattern "Horizontal or Vertical" is evaluated before the &&, so only the two
                // linear methods skip origins 2 and 3; the radial ones run all four.
                if (method is Image.FillMethod.Horizontal or Image.FillMethod.Vertical && origin > 1) continue;
                var v = new List<UiVertex>();
                UiGeometry.AppendFilled(v, rect, new Rect(0, 0, 1, 1), method, origin, amount, cw);
                Assert.Equal(fraction * rect.width * rect.height, Area(v), 0);
                Assert.All(v, x =>
                {
                    Assert.InRange(x.position.X, rect.xMin - 1e-3f, rect.xMax + 1e-3f);
                    Assert.InRange(x.position.Y, rect.yMin - 1e-3f, rect.yMax + 1e-3f);
                    Assert.Equal((x.position.X - rect.x) / rect.width, x.uv.X, 3); // uv follows position
                });
            }
    }

    [Theory]
    [InlineData(true, -1f)]  // clockwise from the bottom: through the left side first (screen y down)
    [InlineData(false, 1f)]  // counter-clockwise: through the right side
    public void Radial360_QuarterFromBottom_TurnsTheRightWay(bool clockwise, float side)
    {
        var rect = new Rect(0, 0, 100, 100);
        var v = new List<UiVertex>();
        UiGeometry.AppendFilled(v, rect, new Rect(0, 0, 1, 1), Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 0.25f, clockwise);
        Assert.All(v, x =>
        {
            // Multiplying by side folds both directions into one check: with -1 every x must be at
            // most 50, with 1 at least 50, give or take the tolerance.
            Assert.True((x.position.X - 50f) * side >= -1e-3f);
            Assert.True(x.position.Y >= 50f - 1e-3f); // the lower half
        });
    }

    [Fact]
    public void Sliced_KeepsBordersAndShrinksThemWhenTooSmall()
    {
        var v = new List<UiVertex>();
        UiGeometry.AppendSliced(v, new Rect(0, 0, 300, 100), new Rect(0, 0, 1, 1), new Vector4(20), new Vector4(0.25f), true);
        Assert.Equal(9 * 6, v.Count);
        // The inner corner of the top-left border ties the two border sizes together: 20 units of
        // position must land on 0.25 of uv.
        Assert.Contains(v, x => x.position == new Vector2(20, 20) && x.uv == new Vector2(0.25f, 0.25f));
        v.Clear();
        UiGeometry.AppendSliced(v, new Rect(0, 0, 30, 100), new Rect(0, 0, 1, 1), new Vector4(20), new Vector4(0.25f), false);
        Assert.Contains(v, x => x.position.X == 15f); // 20 + 20 shrunk to fit 30
        Assert.Equal(8 * 6 - 2 * 6, v.Count); // no centre, and the middle column has no width
    }

    [Fact]
    public void DrawAll_HierarchyOrderCanvasOrderGroupAlphaAndHiddenParts()
    {
        using var host = new TestHost();
        host.Build(() =>
        {
            var top = Ui.Canvas("Top", order: 10);
            var bottom = Ui.Canvas("Bottom", order: -1);
            Ui.Image(top, "T1", Vector2.Zero, new Vector2(10, 10));
            // Panel and Child lie under the group, so its 0.5 applies to both: Panel records 0.5
            // and Child 0.8 x 0.5 = 0.4.
            var panel = Ui.Image(bottom, "Panel", Vector2.Zero, new Vector2(100, 100));
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var child = Ui.Image(panel, "Child", Vector2.Zero, new Vector2(10, 10));
            child.color = new Color(1, 0, 0, 0.8f);
            Ui.Image(bottom, "Off", Vector2.Zero, new Vector2(10, 10)).enabled = false;
            Ui.Image(bottom, "Inactive", Vector2.Zero, new Vector2(10, 10)).gameObject.SetActive(false);
            // InNested is itself enabled and active; only its disabled canvas keeps it out of the
            // recorded calls.
            var nested = Ui.Rect(bottom, "Nested", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Canvas>();
            Ui.Image(nested, "InNested", Vector2.Zero, new Vector2(10, 10));
            nested.enabled = false;
            var label = Ui.Rect(bottom, "Label", Vector2.Zero, new Vector2(200, 40)).gameObject.AddComponent<Text>();
            label.text = "Rp 10.000";
            return 0;
        });
        host.Step();
        var painter = new RecordingPainter();
        UiRenderer.DrawAll(painter, new Vector2(1920, 1080));
        // Bottom has the lower order, so Panel, Child and Label come first although Top was
        // created earlier; the three hidden images add no call.
        Assert.Equal(["fill", "fill", "text", "fill"], painter.Calls.Select(c => c.What));
        Assert.Equal(0.5f, painter.Calls[0].Color.a, 3);
        Assert.Equal(0.4f, painter.Calls[1].Color.a, 3);
        Assert.Equal("Rp 10.000", painter.Calls[2].Text);
        Assert.Equal(new Rect(955, 535, 10, 10), painter.Calls[3].Rect); // the top canvas last
    }

    [Fact]
    public void DrawAndEvents_SteadyState_AllocateNothing()
    {
        using var host = new TestHost();
        host.Build(() =>
        {
            var canvas = Ui.Canvas();
            Ui.Events();
            var list = Ui.Rect(canvas, "List", Vector2.Zero, new Vector2(600, 600));
            list.gameObject.AddComponent<VerticalLayoutGroup>();
            for (int i = 0; i < 20; i++)
            {
                var b = Ui.Button(list, "B" + i, Vector2.Zero, Vector2.Zero);
                b.shortcut = Input.KeyCode.F1;
                var t = Ui.Rect(b, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).gameObject.AddComponent<Text>();
                t.text = "Tombol " + i;
                t.alignment = TextAnchor.MiddleCenter;
            }
            var fill = Ui.Image(canvas, "Gauge", new Vector2(500, 0), new Vector2(100, 100));
            fill.type = Image.Type.Filled;
            fill.fillAmount = 0.4f;
            return 0;
        });
        var painter = new RecordingPainter();
        host.Input.MoveMouse(new Vector2(960, 540));
        // Warm-up frames let first-use allocations happen before measuring. Clearing Calls keeps
        // the list's capacity, so the recorder need not grow again in the measured loop.
        for (int i = 0; i < 5; i++) { host.Step(); UiRenderer.DrawAll(painter, new Vector2(1600, 900)); painter.Calls.Clear(); }
        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (int i = 0; i < 30; i++) { host.Step(); UiRenderer.DrawAll(painter, new Vector2(1600, 900)); painter.Calls.Clear(); }
        // The counter is read before the assertion, whose interpolated message allocates a string
        // itself.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 30;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
