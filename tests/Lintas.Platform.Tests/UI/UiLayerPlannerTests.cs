using Lintas.Desktop.Ui;
using Lintas.Platform.UI;

namespace Lintas.Platform.Tests.UI;

/// <summary>Which parts of the HUD the painter keeps in its cached layer: steady ones, never one under a live part drawn before it.</summary>
public class UiLayerPlannerTests
{
    private readonly object panel = new(), label = new(), icon = new(), map = new();

    private static UiLayerPlanner.Entry E(object owner, ulong hash, float x, float y, float w, float h, bool vol = false) =>
        new() { Owner = owner, Hash = hash, Bounds = new Rect(x, y, w, h), Volatile = vol };

    private static void Frame(UiLayerPlanner p, params UiLayerPlanner.Entry[] entries)
    {
        p.Entries.Clear();
        p.Entries.AddRange(entries);
        p.Plan();
    }

    private static bool Cached(UiLayerPlanner p, object owner) => p.Entries.First(e => ReferenceEquals(e.Owner, owner)).Cached;

    [Fact]
    public void SteadyOwners_JoinTheLayer_AfterTheSteadySpan_AndTheSignatureHolds()
    {
        var p = new UiLayerPlanner();
        for (int f = 0; f < UiLayerPlanner.SteadyFrames; f++) Frame(p, E(panel, 1, 0, 0, 100, 50), E(icon, 2, 200, 0, 20, 20));
        Assert.False(Cached(p, panel));
        Frame(p, E(panel, 1, 0, 0, 100, 50), E(icon, 2, 200, 0, 20, 20));
        Assert.True(Cached(p, panel) && Cached(p, icon));
        ulong sig = p.LayerSignature;
        Frame(p, E(panel, 1, 0, 0, 100, 50), E(icon, 2, 200, 0, 20, 20));
        Assert.Equal(sig, p.LayerSignature);
        Assert.Equal(2, p.CachedCount);
    }

    [Fact]
    public void ASteadyOwnerOverALiveOneDrawnBefore_StaysLive_SoWhatIsOnTopStaysOnTop()
    {
        var p = new UiLayerPlanner();
        // the label changes every frame; the icon is drawn after it over the same pixels, the panel elsewhere
        for (int f = 0; f < 100; f++)
            Frame(p, E(label, (ulong)f, 0, 0, 50, 20), E(icon, 7, 40, 10, 20, 20), E(panel, 9, 300, 300, 50, 50));
        Assert.False(Cached(p, label));
        Assert.False(Cached(p, icon));
        Assert.True(Cached(p, panel));
        // an owner showing a camera's picture is live however steady its arguments
        for (int f = 0; f < 100; f++) Frame(p, E(map, 5, 500, 0, 100, 100, vol: true));
        Assert.False(Cached(p, map));
    }

    [Fact]
    public void AChangedOwner_LeavesTheLayerAtOnce_AndMustStaySteadyLongerToComeBack()
    {
        var p = new UiLayerPlanner();
        for (int f = 0; f <= UiLayerPlanner.SteadyFrames; f++) Frame(p, E(label, 1, 0, 0, 50, 20));
        Assert.True(Cached(p, label));
        ulong before = p.LayerSignature;
        Frame(p, E(label, 2, 0, 0, 50, 20));
        Assert.False(Cached(p, label));
        Assert.NotEqual(before, p.LayerSignature);
        for (int f = 0; f < UiLayerPlanner.SteadyFrames + 1; f++) Frame(p, E(label, 2, 0, 0, 50, 20));
        Assert.False(Cached(p, label));
        for (int f = 0; f < UiLayerPlanner.SteadyFrames; f++) Frame(p, E(label, 2, 0, 0, 50, 20));
        Assert.True(Cached(p, label));
        // one that skipped a frame (hidden, then shown again) starts its steady span afresh
        Frame(p);
        Frame(p, E(label, 2, 0, 0, 50, 20));
        Assert.False(Cached(p, label));
    }

    [Fact]
    public void MarkedCells_BecomeFewRectangles_ThatCoverThemExactly_ClippedToTheScreen()
    {
        // two rounded panels (corners cut), a lone cell, and a panel running past the screen's right and bottom edge
        const int cols = 40, rows = 20, cell = 4, w = 158, h = 78;
        var marks = new bool[cols * rows];
        void Panel(int c0, int r0, int c1, int r1, int corner)
        {
            for (int r = r0; r < r1; r++)
                for (int c = c0; c < c1; c++)
                {
                    int dr = Math.Min(r - r0, r1 - 1 - r), dc = Math.Min(c - c0, c1 - 1 - c);
                    if (dr + dc >= corner) marks[r * cols + c] = true;
                }
        }
        Panel(1, 1, 15, 12, 2);
        Panel(17, 2, 30, 8, 1);
        marks[15 * cols + 3] = true;
        Panel(32, 14, 40, 20, 0);
        var rects = new List<Rect>();
        UiLayerPlanner.MergeCells(marks, cols, rows, cell, w, h, rects, new List<(int, int, int, bool)>());

        // every pixel of a marked cell (inside the screen) in exactly one rectangle, no pixel of an unmarked one
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int n = rects.Count(r => x >= r.x && x < r.xMax && y >= r.y && y < r.yMax);
                Assert.Equal(marks[y / cell * cols + x / cell] ? 1 : 0, n);
            }
        // a panel is its middle and a band per corner row, not a quad per row
        Assert.True(rects.Count <= 5 + 3 + 1 + 1, $"{rects.Count} rectangles");
    }
}
