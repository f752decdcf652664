/*
 * Checks what a player would hear from the bus: engine start and stop, gear changes, the horn and
 * an empty tank. Play steps the game and the mixer together and appends the mixed stereo to heard,
 * so a position in that list is a time in seconds since the last Clear. The tests cut windows out
 * of it with Heard and judge them by loudness (Lufs), level (Rms) or firing rate (FiringHz). Steps
 * taken on the host directly add nothing to heard, so window times follow from the Play calls
 * alone.
 */
using Lintas.Game.Core;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Vehicles;

/// <summary>The factory bus on the Sandbox map heard through the real mixer, rendered frame by frame as the game plays it.</summary>
public class BusSoundTests : IDisposable
{
    private const int Rate = 44100;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test: the sounds are
    /// rendered once and shared, so a test must not write into these arrays.
    /// </summary>
    private static readonly Dictionary<string, float[]> catalogue = SoundSynth.RenderAll();
    private readonly TestHost host = new(frameTime: Frame);
    private readonly MixerSoundLibrary lib = new(catalogue, Rate);
    private readonly List<float> heard = new();
    private readonly ITestOutputHelper output;

    public BusSoundTests(ITestOutputHelper output)
    {
        this.output = output;
        SoundLibrary.Current = lib;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Plays <paramref name="seconds"/> of the game, mixing each frame's audio after it; <paramref name="each"/> runs after every frame.</summary>
    private void Play(float seconds, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        // One frame is 44100 / 60 = 735 samples per channel, 1470 floats with left and right
        // interleaved. Sixty frames give exactly one second; a rate that left a remainder would
        // make the window times in the tests drift.
        var block = new float[(int)(Rate * Frame) * 2];
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            lib.Update();
            lib.Render(block);
            heard.AddRange(block);
            each?.Invoke();
        }
    }

    private float[] Heard(double from, double to)
    {
        // The cast comes before the doubling so that a window starts on a left sample, which
        // FiringHz relies on: 0.5 s gives 22050 * 2 = 44100. Only the end is clamped, so from must
        // not lie beyond what has been played.
        int a = (int)(from * Rate) * 2, b = Math.Min(heard.Count, (int)(to * Rate) * 2);
        return heard.GetRange(a, b - a).ToArray();
    }

    private double Lufs(double from, double to) => Loudness.IntegratedStereo(Heard(from, to), Rate);

    [Fact]
    public void StartingTheEngine_HandsOverToTheLoopAtIdle_WithoutTwoEnginesAtOnce()
    {
        var v = SandboxDrive.Load(host);
        Play(1f);
        v.StopEngine();
        Play(2f);
        // The stop sound takes over from the running idle at its level.
        double idling = Lufs(0.3, 1.0), stopping = Lufs(1.0, 1.3);
        // From here on, time zero in heard is the moment the engine is started.
        heard.Clear();
        v.StartEngine();
        Play(3.4f);

        // The idle the start sound settles into and the loop's idle fire at the same rate...
        double settled = FiringHz(Heard(1.7, 1.9)), running = FiringHz(Heard(2.4, 3.3));
        // Three firings per revolution: 600 rpm is 10 turns a second, so 30 Hz. FiringHz searches
        // 20 to 60 Hz, so the check needs an idle between 400 and 1200 rpm.
        double idleHz = v.idleRpm / 60.0 * 3.0;
        // ...and the level runs on through the crossfade without a bump or a hole.
        var levels = new List<double>();
        for (double t = 1.5; t < 3.2; t += 0.1) levels.Add(Rms(Heard(t, t + 0.1)));
        // Loudest window over quietest in decibels; a ratio of about 1.41 reaches the 3 dB limit.
        double spread = 20 * Math.Log10(levels.Max() / levels.Min());
        output.WriteLine(string.Join(" ", levels.Select(l => (20 * Math.Log10(l)).ToString("F1"))));
        output.WriteLine($"idle {idling:F1} LUFS, first 0.3 s of the stop {stopping:F1} LUFS");
        Assert.InRange(stopping - idling, -3.0, 3.0);
        output.WriteLine($"firing before the handover {settled:F1} Hz, after {running:F1} Hz (idle {idleHz:F1}); level over 1.5-3.2 s spans {spread:F1} dB");
        Assert.InRange(settled, idleHz * 0.94, idleHz * 1.06);
        Assert.InRange(running, idleHz * 0.94, idleHz * 1.06);
        Assert.True(spread < 3.0, $"the level swings {spread:F1} dB across the handover");
    }

    [Fact]
    public void Gas_AndUpshifts_MoveTheEngineNoteWithInertia()
    {
        var v = SandboxDrive.Load(host);
        SandboxDrive.Place(host, v, new Vector3(0f, 0f, -200f), 90f);
        Play(1.5f);
        double idle = Lufs(0.5, 1.5);
        var rpm = new List<(float Rpm, int Gear)>();
        host.Input.Press(KeyCode.W);
        // One entry per frame, the first after a frame of gas, so rpm[5] is six frames or 0.1 s
        // in.
        Play(14f, () => rpm.Add((v.heardRpm, v.currentGear)));
        host.Input.Release(KeyCode.W);
        // The gas went down at 1.5 s, so this covers 6.5 to 12.5 s of pulling.
        double pulling = Lufs(8.0, 14.0);

        static double Semitones(float a, float b) => 12 * Math.Log2(b / a);
        double worstFrame = 0;
        for (int i = 1; i < rpm.Count; i++) worstFrame = Math.Max(worstFrame, Math.Abs(Semitones(rpm[i - 1].Rpm, rpm[i].Rpm)));
        // The drop heard at each upshift: from the gear's top to the lowest point before it pulls again.
        var drops = new List<double>();
        for (int i = 1; i < rpm.Count; i++)
        {
            // Leaving gear 0 also raises the gear number but is no upshift.
            if (rpm[i].Gear <= rpm[i - 1].Gear || rpm[i - 1].Gear == 0) continue;
            float low = rpm[i - 1].Rpm;
            // Looks at most 60 frames, one second, ahead. A fall from 2000 to 1500 rpm gives 12 *
            // log2(2000 / 1500), about 5 semitones.
            for (int k = i; k < Math.Min(rpm.Count, i + 60); k++) low = Math.Min(low, rpm[k].Rpm);
            drops.Add(Semitones(low, rpm[i - 1].Rpm));
        }
        output.WriteLine($"first 0.1 s of gas: {rpm[0].Rpm:F0} -> {rpm[5].Rpm:F0} rpm; largest change in one frame {worstFrame:F2} semitones; " +
            $"upshift drops {string.Join(", ", drops.Select(d => d.ToString("F1")))} semitones; idle {idle:F1} LUFS, pulling {pulling:F1} LUFS");
        Assert.True(rpm[5].Rpm - v.idleRpm < 200f, $"{rpm[5].Rpm} rpm a tenth of a second after the gas");
        Assert.True(worstFrame < 1.0, $"the note jumps {worstFrame:F2} semitones in a frame");
        Assert.True(drops.Count >= 3, $"only {drops.Count} upshifts");
        Assert.All(drops, d => Assert.InRange(d, 1.5, 12.0));
        Assert.InRange(pulling - idle, 2.0, 10.0);
    }

    [Fact]
    public void HornOverTheRunningEngine_IsClearlyAbove_AndNothingClips()
    {
        var v = SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        Play(1.5f);
        double engine = Lufs(0.5, 1.5);
        bus.KlaksonOn();
        Play(0.5f);
        bus.KlaksonOn(); // pressed again mid-blast
        bus.Telolet1On();
        Play(3f);
        // Spans both presses: the horn starts at 1.5 s, the second press and the telolet come at
        // 2.0 s.
        double horn = Lufs(1.5, 2.5);
        float peak = 0f;
        foreach (float s in heard) peak = MathF.Max(peak, MathF.Abs(s));
        output.WriteLine($"engine at idle {engine:F1} LUFS, horn over it {horn:F1} LUFS, peak {20 * Math.Log10(peak):F1} dBFS");
        Assert.InRange(horn - engine, 6.0, 18.0);
        Assert.True(20 * Math.Log10(peak) <= -0.3, $"peak {20 * Math.Log10(peak):F2} dBFS");
    }

    [Fact]
    public void RunningOutOfFuel_SilencesTheRunningEngine_UntilThereIsFuelAgain()
    {
        var v = SandboxDrive.Load(host);
        Play(1f);
        double running = Lufs(0.2, 1.0);
        BusElementAssistant.Fuel = 0.0001f;
        SandboxDrive.Place(host, v, new Vector3(0f, 0f, -200f), 90f, 30f);
        heard.Clear();
        // These steps bypass Play, so nothing is recorded while the fuel runs out and the next
        // window starts at the stall.
        Assert.True(host.StepUntil(() => v.engineSoundStalled, 5f));
        heard.Clear();
        // the held bus rolls to a stop and its air brakes hiss; then only the engine could still be heard
        Play(4f);
        double dying = Lufs(0.0, 1.5), after = Lufs(3.2, 4.0);
        BusElementAssistant.Fuel = 50f;
        Play(3f);
        // The fuel came back at 4.0 s, so the engine has had 2.2 s to recover.
        double back = Lufs(6.2, 7.0);
        output.WriteLine($"running {running:F1} LUFS, dying {dying:F1}, after it died {after:F1}, refilled {back:F1}");
        Assert.True(after < -60.0, $"the engine is still heard at {after:F1} LUFS after it died");
        Assert.InRange(dying - running, -4.0, 4.0);
        Assert.False(v.engineSoundStalled);
        Assert.True(back > running - 4.0, $"the engine came back at {back:F1} LUFS");
    }

    /// <summary>The dominant firing rate (20-60 Hz) of an engine sound, from the autocorrelation of its envelope.</summary>
    private static double FiringHz(float[] stereo)
    {
        int n = stereo.Length / 2;
        var env = new double[n];
        double y = 0, mean = 0;
        for (int i = 0; i < n; i++)
        {
            // Smooths the left channel's absolute value with a time constant of about 50 samples
            // (1.1 ms), short enough to keep firing pulses 17 to 50 ms apart.
            y += (Math.Abs(stereo[2 * i]) - y) * 0.02;
            env[i] = y;
            mean += y;
        }
        mean /= n;
        // With the mean left in, the envelope's constant part would raise the score of every lag
        // and flatten the peak.
        for (int i = 0; i < n; i++) env[i] -= mean;
        int best = 0;
        double bestScore = double.MinValue;
        // A lag is a period in samples: 735 is 60 Hz, 1470 is 30 Hz, 2205 is 20 Hz. The sound must
        // be longer than 2205 samples per channel; 0.2 s has 8820.
        for (int lag = Rate / 60; lag <= Rate / 20; lag++)
        {
            double s = 0;
            for (int i = 0; i + lag < n; i++) s += env[i] * env[i + lag];
            // Longer lags sum fewer pairs, so the score is an average per pair.
            s /= n - lag;
            if (s > bestScore) { bestScore = s; best = lag; }
        }
        return Rate / (double)best;
    }

    private static double Rms(float[] x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }
}
