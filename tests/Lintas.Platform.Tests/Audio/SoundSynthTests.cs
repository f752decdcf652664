/*
 * Renders the sound catalogue and measures the samples numerically, so a broken recipe shows up
 * without anyone listening. The theories take item names from SoundCatalog, which brings a new
 * catalogue entry under test without an edit here. They look the name up in one shared set of
 * rendered samples and judge length, peak, loudness, loop seam and likeness through AudioAnalysis.
 * The remaining tests call SoundSynth directly, for repeatability, unknown names and the
 * conversion to 16-bit.
 */
using Lintas.Platform.Audio;

namespace Lintas.Platform.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case, and rendering
    /// the whole catalogue each time would be slow. Tests share these arrays and must not change
    /// them.
    /// </summary>
    private static readonly Dictionary<string, float[]> rendered = SoundSynth.RenderAll();

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var item in SoundCatalog.Items) data.Add(item.Name);
        return data;
    }

    public static TheoryData<string> LoopNames()
    {
        var data = new TheoryData<string>();
        foreach (var item in SoundCatalog.Items)
            if (item.Looping) data.Add(item.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Render_EveryItem_IsAudibleUnclippedAndSensiblyLong(string name)
    {
        float[] x = rendered[name];
        double seconds = x.Length / (double)SoundSynth.SampleRate;
        (double min, double max) = SoundCatalog.CategoryOf(name) switch
        {
            SoundCatalog.Klakson => (0.7, 1.5),
            SoundCatalog.Telolet => (1.8, 3.5),
            _ => (0.05, 6.5),
        };
        Assert.InRange(seconds, min, max);
        Assert.InRange(AudioAnalysis.Peak(x), 0.25f, 0.99f);
        Assert.True(AudioAnalysis.Rms(x) > 0.01, $"{name} is nearly silent");
        // Quiet for the most part would mean a broken recipe: at least a fifth of the 50 ms windows carry sound.
        int window = SoundSynth.SampleRate / 20, loud = 0, windows = 0;
        // Windows do not overlap, and a remainder shorter than 50 ms at the end is not judged. The
        // minimum length checked above leaves at least one window.
        for (int i = 0; i + window <= x.Length; i += window, windows++)
            if (AudioAnalysis.Rms(x.AsSpan(i, window)) > 0.005) loud++;
        // Whole-number form of loud / windows >= 1/5: of 20 windows, 4 must be loud.
        Assert.True(loud * 5 >= windows, $"{name}: only {loud} of {windows} windows audible");
        // A loop may start and end away from zero, since its ends meet; the seam test below covers
        // it.
        if (!SoundCatalog.TryGet(name, out var item) || item.Looping) return;
        Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{name} would click at its start or end");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Render_LoopingItem_WrapsWithoutJumpOrLevelChange(string name)
    {
        float[] x = rendered[name];
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        float typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(x[0] - x[^1]) <= typicalLargeStep,
            $"{name}: seam step {Math.Abs(x[0] - x[^1]):F3} exceeds the 99th-percentile step {typicalLargeStep:F3}");
        // No dip at the seam: a window across it is at least as loud as half the quietest window inside the loop.
        int w = SoundSynth.SampleRate / 20;
        var across = new float[w];
        // Starts half a window before the end and wraps round: with 1000 samples and w = 100 it
        // reads 950 to 999, then 0 to 49.
        for (int i = 0; i < w; i++) across[i] = x[(x.Length - w / 2 + i) % x.Length];
        double quietest = double.MaxValue;
        for (int i = 0; i + w <= x.Length; i += w / 2) quietest = Math.Min(quietest, AudioAnalysis.Rms(x.AsSpan(i, w)));
        Assert.True(AudioAnalysis.Rms(across) >= 0.5 * quietest, $"{name} dips at the seam");
    }

    [Fact]
    public void Render_SameName_GivesIdenticalSamplesAndRenderAllAgrees()
    {
        foreach (var name in new[] { "Rain", "Bocah_Cheer", "Telolet-3", "Engine_Loop" })
            Assert.Equal(SoundSynth.Render(name), rendered[name]);
        Assert.NotEqual(rendered["Wiper_Up"], rendered["Wiper_Down"]);
    }

    [Theory]
    [InlineData(SoundCatalog.Telolet, SoundCatalog.TeloletCount)]
    [InlineData(SoundCatalog.Klakson, SoundCatalog.KlaksonCount)]
    public void Render_HornsOfACategory_SoundDistinct(string category, int count)
    {
        var profiles = new List<(string Name, double[][] Profile)>();
        foreach (var item in SoundCatalog.Items)
            if (item.Category == category) profiles.Add((item.Name, AudioAnalysis.SemitoneProfile(rendered[item.Name])));
        // Without this, an empty or short list would let the pair loop pass with little or nothing
        // compared.
        Assert.Equal(count, profiles.Count);
        for (int i = 0; i < profiles.Count; i++)
            for (int j = i + 1; j < profiles.Count; j++)
            {
                double s = AudioAnalysis.Similarity(profiles[i].Profile, profiles[j].Profile);
                Assert.True(s < 0.7, $"{profiles[i].Name} and {profiles[j].Name} are too alike (similarity {s:F2})");
            }
    }

    [Fact]
    public void Render_UnknownName_LogsOnceAndGivesNothing()
    {
        using var log = new AudioLogCapture();
        Assert.Empty(SoundSynth.Render("Klakson-7"));
        Assert.Empty(SoundSynth.Render("Klakson-7"));
        Assert.Single(log.Lines);
        Assert.Contains("Klakson-7", log.Lines[0].Message);
    }

    [Fact]
    public void ToPcm16_OutOfRangeSamples_AreClampedNotWrapped()
    {
        // Full scale is symmetric, so -2 clamps to -32767. Half scale is 16383.5 and is expected
        // as 16384, which means rounding, not truncation.
        Assert.Equal([32767, -32767, 0, 16384], SoundSynth.ToPcm16([1.5f, -2f, 0f, 0.5f]));
    }
}
