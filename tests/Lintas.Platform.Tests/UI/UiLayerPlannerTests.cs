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
}
