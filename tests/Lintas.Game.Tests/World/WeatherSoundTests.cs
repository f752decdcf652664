/*
 * Examines the rain in the driving scene in two ways: by loudness in a real mix and by frame time.
 * The sound test steps game and mixer together in Play, which appends interleaved stereo to one
 * recording, and Heard cuts spans out of it by time, so those times must match the order and
 * length of the Play calls. The cost test compares median frame times with sky and rain on and
 * off. Both tests begin with rain through a static switch that Dispose turns off again.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.World;

/// <summary>A rainy start in the driving scene heard through the real mixer, frame by frame, from the chase camera and the cabin.</summary>
public class WeatherSoundTests : IDisposable
{
    private const int Rate = 44100;
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Static because xUnit builds a new instance for each test, and the sounds need rendering just
    /// once.
    /// </summary>
    private static readonly Dictionary<string, float[]> catalogue = SoundSynth.RenderAll();
    private readonly TestHost host = new(frameTime: Frame);
    private readonly MixerSoundLibrary lib = new(catalogue, Rate);
    private readonly List<float> heard = new();
    private readonly ITestOutputHelper output;

    public WeatherSoundTests(ITestOutputHelper output)
    {
        this.output = output;
        SoundLibrary.Current = lib;
    }

    public void Dispose()
    {
        // Dispose runs after a failed test too, so the recording is handed on even when a
        // measurement fails.
        WavDump.Write(nameof(WeatherSoundTests), heard.ToArray(), Rate);
        SkyStart.Rain = false;
        host.Dispose();
    }

    private void Play(float seconds)
    {
        // One game frame of sound: 44,100 / 30 = 1,470 samples a side, 2,940 floats for both. A
        // frame time that did not divide the rate evenly would let sound and game drift apart.
        var block = new float[(int)(Rate * Frame) * 2];
        for (int f = 0, n = (int)MathF.Round(seconds / Frame); f < n; f++)
        {
            // The game steps first, so the mixer can take up this frame's positions and volumes
            // before the block is rendered.
            host.Step();
            lib.Update();
            lib.Render(block);
            heard.AddRange(block);
        }
    }

    /// <summary>
    /// Times are seconds since heard was last cleared. Doubling after the cast keeps the start on a
    /// left sample: 0.2 s gives 8,820 * 2 = 17,640. The end is clamped to the recording but the
    /// start is not, so it must lie inside.
    /// </summary>
    private float[] Heard(double from, double to)
    {
        int a = (int)(from * Rate) * 2, b = Math.Min(heard.Count, (int)(to * Rate) * 2);
        return heard.GetRange(a, b - a).ToArray();
    }

    /// <summary>
    /// The floor of 1e-9 turns silence into -180 dB instead of minus infinity.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    [Fact]
    public void RainSwellsAroundTheBus_ThunderComesFromOneSide_AndTheMixNeverClips()
    {
        SaveManager.Quality = 2;
        SkyStart.Rain = true;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && WeatherManager._Instance is not null, 20f));
        var weather = (WeatherManager)WeatherManager._Instance!;
        var bus = BusElementAssistant._Instance!;
        // A clap of its own accord would disturb the loudness spans, so the pending one is
        // cancelled.
        weather.CancelInvoke(nameof(WeatherManager.SetThunder));
        Assert.True(host.StepUntil(() => weather.rain is not null, 5f), "a rainy start");
        weather.rainDuration = 600f;
        heard.Clear();
        Play(1f);
        // The rain has barely begun to swell, so this span serves as the engine's level, which the
        // later figures are compared with.
        double engine = Loudness.IntegratedStereo(Heard(0.2, 1.0), Rate);
        Play(24f);
        double chase = Loudness.IntegratedStereo(Heard(21.0, 25.0), Rate);
        double early = Loudness.IntegratedStereo(Heard(1.0, 3.0), Rate);

        // a thunderclap: louder on one side than on the other
        int at = heard.Count;
        // Called directly so that the clap starts at a known index. The cancel after it drops any
        // repeat the call has queued.
        weather.SetThunder();
        weather.CancelInvoke(nameof(WeatherManager.SetThunder));
        Play(4f);
        double left = 0, right = 0;
        for (int i = at; i < heard.Count; i += 2) { left += heard[i] * heard[i]; right += heard[i + 1] * heard[i + 1]; }
        // These are sums of squares, hence 10 and not 20: a left side with twice the energy gives
        // about +3 dB.
        double balance = 10 * Math.Log10(left / right);

        bus.cam!.SwitchTo(1);
        Assert.True(bus.cam.IsCabin);
        Play(3f);
        // 1 + 24 + 4 seconds came before the cabin, so it starts at 29, and the first second after
        // the switch is left out.
        double cabin = Loudness.IntegratedStereo(Heard(30.0, 32.0), Rate);

        // the shower ends: the rain dies away with its drops
        weather.rainDuration = 0f;
        Assert.True(host.StepUntil(() => !WeatherManager.IsRaining, 120f));
        // StepUntil adds nothing to heard, so the wait leaves no gap and this index still stands
        // at 32 s: 2,822,400 / 2 / 44,100.
        int clearAt = heard.Count;
        Play(12f);
        double after = Loudness.IntegratedStereo(Heard(clearAt / 2.0 / Rate + 10.0, clearAt / 2.0 / Rate + 12.0), Rate);

        float peak = 0f, step = 0f;
        for (int i = 0; i < heard.Count; i++) peak = MathF.Max(peak, MathF.Abs(heard[i]));
        output.WriteLine($"engine alone {engine:F1} LUFS; rain and engine from the chase camera: first 2 s {early:F1}, full {chase:F1}, in the cabin {cabin:F1}; " +
            $"thunder left/right {balance:+0.0;-0.0} dB; after the shower {after:F1}; peak {Db(peak):F1} dBFS");
        Assert.True(early < chase - 1.0, "the rain swells in with its drops");
        Assert.InRange(chase - engine, 0.5, 8.0);
        Assert.True(cabin > chase, "the rain is louder on the roof than from behind the bus");
        Assert.True(Math.Abs(balance) > 1.5, $"thunder is centred ({balance:F1} dB)");
        Assert.InRange(after - engine, -1.5, 1.5);
        // -0.3 dBFS is about 0.966 of full scale.
        Assert.True(Db(peak) <= -0.3, $"peak {Db(peak):F2} dBFS");
        _ = step;
    }

    /// <summary>
    /// What the sky and the rain cost the game's frame at one place: blocks of frames with the sky and a full
    /// shower around the standing bus alternate with blocks where both are switched off, and the medians compare.
    /// </summary>
    [Fact]
    public void SkyAndRain_CostUnderAMillisecondOfTheFrame()
    {
        // Replaces the mixer set in the constructor, which this test does not time.
        SoundLibrary.Current = new NullSoundLibrary();
        _ = Lintas.Platform.Rendering.RenderSystem.Current; // the frame's draw lists and particles, as the game builds them
        SaveManager.Quality = 2;
        SkyStart.Rain = true;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && WeatherManager._Instance is not null, 20f));
        var weather = (WeatherManager)WeatherManager._Instance!;
        Assert.True(host.StepUntil(() => weather.rain is not null, 5f));
        weather.rainDuration = 1e6f;
        var rain = weather.rain!;
        host.Advance(25f);
        Assert.True(rain.particle!.particleCount > 300, $"{rain.particle.particleCount} drops");

        var with = new List<double>();
        var without = new List<double>();
        var watch = new System.Diagnostics.Stopwatch();
        // Alternating the blocks spreads slow changes in the machine's speed over both sides,
        // which get 4 * 120 = 480 frames each.
        for (int block = 0; block < 8; block++)
        {
            bool on = block % 2 == 0;
            weather.gameObject.SetActive(on);
            rain.gameObject.SetActive(on);
            // Setting the rate straight to its limit makes the block measure full rain and not
            // rain that is still swelling.
            if (on) { rain.emissionRate = rain.emissionRateLimit; rain.particle.rateOverTime = rain.emissionRate; }
            host.Step(30); // settle after the switch
            for (int f = 0; f < 120; f++)
            {
                watch.Restart();
                host.Step();
                (on ? with : without).Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        // Sorts the list in place and takes the upper middle, index 240 of 480, so a few slow
        // frames hardly move the result.
        static double Median(List<double> x) { x.Sort(); return x[x.Count / 2]; }
        double a = Median(with), b = Median(without);
        output.WriteLine($"frame of the rainy scene: {a:F3} ms with the sky and {rain.particle.particleCount} drops, {b:F3} ms without: the sky and rain cost {a - b:F3} ms");
        Assert.True(a - b < 1.0, $"the sky and rain cost {a - b:F3} ms a frame");
    }
}
