using Lintas.Platform.Audio;
using Xunit.Abstractions;
using static Lintas.Platform.Tests.Audio.AudioAnalysis;

namespace Lintas.Platform.Tests.Audio;

/// <summary>The mix as a player hears it, rendered offline: headroom, levels by role, and no clicks.</summary>
public class MixerTests(ITestOutputHelper output)
{
    private const double OutputCeilingDb = -0.3;

    /// <summary>Sounds that overlap in play: two cars' horns, a telolet and another bus's answer, a horn storm over the engine.</summary>
    public static TheoryData<string, string[]> Overlaps() => new()
    {
        { "two horns", ["Klakson-1", "Klakson-2"] },
        { "same horn twice", ["Klakson-4", "Klakson-4"] },
        { "telolet and an answer", ["Telolet-1", "Telolet-3"] },
        { "horns and telolets over the engine", ["Klakson-1", "Klakson-2", "Klakson-3", "Telolet-2", "Telolet-5", "Train_Horn", "Thunder"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlappingLoudSounds_StayBelowFullScale(string what, string[] names)
    {
        var lib = Mixer();
        var engine = lib.StartLoop("Engine_Loop", 1f, 2.4f);
        RenderMix(lib, 0.2);
        foreach (var n in names) lib.Play(n);
        var x = RenderMix(lib, 3.0);
        double raw = RawPeakDb(names);
        output.WriteLine($"{what}: peak {Db(Peak(x)):F1} dBFS (peak-normalised sum would reach {raw:+0.0;-0.0} dBFS), limiter {Db(lib.LimiterMinGain):F1} dB");
        Assert.True(Db(Peak(x)) <= OutputCeilingDb, $"{what}: peak {Db(Peak(x)):F2} dBFS");
        lib.StopVoice(engine);
    }

    /// <summary>One horn or telolet over the engine at full gas never touches the limiter, so nothing pumps.</summary>
    [Fact]
    public void SingleHorn_OverTheEngine_LeavesTheLimiterAlone()
    {
        var names = new List<string>();
        for (int i = 1; i <= SoundCatalog.KlaksonCount; i++) names.Add(SoundCatalog.KlaksonName(i));
        for (int i = 1; i <= SoundCatalog.TeloletCount; i++) names.Add(SoundCatalog.TeloletName(i));
        foreach (var name in names)
        {
            var lib = Mixer();
            lib.StartLoop("Engine_Loop", 1f, 3.2f);
            lib.Play(name);
            var x = RenderMix(lib, 3.0);
            Assert.True(lib.LimiterMinGain == 1f, $"{name}: the limiter took {Db(lib.LimiterMinGain):F2} dB");
            Assert.True(Db(Peak(x)) < -1.0, $"{name}: peak {Db(Peak(x)):F1} dBFS");
        }
    }

    [Fact]
    public void Limiter_HoldsTheCeiling_AndRecoversAfterABurst()
    {
        var limiter = new PeakLimiter(MixRate, -1f);
        int n = MixRate;
        var x = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            // 200 ms of a sine at +6 dBFS, then the same sine at -12 dBFS
            float a = i < MixRate / 5 ? 2f : 0.25f;
            x[2 * i] = x[2 * i + 1] = a * MathF.Sin(2 * MathF.PI * 440f * i / MixRate);
        }
        var input = (float[])x.Clone();
        limiter.Process(x);
        Assert.True(Peak(x) <= limiter.Ceiling + 1e-6f, $"peak {Db(Peak(x)):F2} dBFS");
        // Within 0.6 s of the burst the quiet part passes as it came (allowing for the look-ahead delay).
        int delay = (int)MathF.Round(0.002f * MixRate) - 1;
        for (int i = (int)(0.8 * MixRate); i < n; i++)
            Assert.True(MathF.Abs(x[2 * i] - input[2 * (i - delay)]) < 0.01f * 0.25f, $"frame {i}: still limited");
    }

    [Fact]
    public void Loudness_OfAReferenceTone_MatchesTheStandard()
    {
        // A 1 kHz sine at full scale in one channel of two reads -3.01 LUFS; a mono one at -20 dBFS reads -23.0.
        var stereo = new float[MixRate * 4];
        var mono = new float[MixRate * 2];
        for (int i = 0; i < MixRate * 2; i++)
        {
            float s = MathF.Sin(2 * MathF.PI * 1000f * i / MixRate);
            stereo[2 * i] = s;
            mono[i] = 0.1f * s;
        }
        Assert.InRange(Loudness.IntegratedStereo(stereo, MixRate), -3.11, -2.91);
        Assert.InRange(Loudness.Integrated(mono, MixRate), -23.1, -22.9);
        Assert.Equal(Loudness.Silent, Loudness.Integrated(new float[1000], MixRate));
    }

    /// <summary>Each role's loudness as played through the library at the volumes the game uses.</summary>
    [Fact]
    public void Roles_AreLeveledByLoudness_HornsTogetherAboveTheEngine()
    {
        double Played(string name, float volume = 1f)
        {
            var lib = Mixer();
            lib.Play(name, volume);
            return Lufs(RenderMix(lib, AudioAnalysis.Catalogue[name].Length / (double)SoundSynth.SampleRate + 0.003)); // the sound and the limiter's delay
        }
        var horns = new List<double>();
        for (int i = 1; i <= SoundCatalog.KlaksonCount; i++) horns.Add(Played(SoundCatalog.KlaksonName(i)));
        for (int i = 1; i <= SoundCatalog.TeloletCount; i++) horns.Add(Played(SoundCatalog.TeloletName(i)));

        double EngineAt(float volume, float pitch)
        {
            var lib = Mixer();
            lib.StartLoop("Engine_Loop", volume, pitch);
            return Lufs(RenderMix(lib, 3.0));
        }
        double idle = EngineAt(Lintas.Platform.Vehicles.EngineSound.IdleLevel, 650f / SoundSynth.EngineLoopRpm);
        double full = EngineAt(Lintas.Platform.Vehicles.EngineSound.FullLevel, 2400f / SoundSynth.EngineLoopRpm);
        double click = Played("Button_OK"), camera = Played("Camera_Click"), tick = Played("Winker_1"), wiper = Played("Wiper_Up");
        output.WriteLine($"horns {horns.Min():F1}..{horns.Max():F1} LUFS, engine idle {idle:F1} / full gas {full:F1}, click {click:F1}, camera {camera:F1}, indicator {tick:F1}, wiper {wiper:F1}");

        Assert.True(horns.Max() - horns.Min() <= 2.0, $"horns spread {horns.Max() - horns.Min():F1} dB");
        Assert.InRange(horns.Average() - full, 3.0, 12.0);
        Assert.InRange(horns.Average() - idle, 6.0, 18.0);
        Assert.InRange(full - idle, 2.0, 8.0);
        foreach (double small in new[] { click, camera, tick, wiper })
            Assert.InRange(small, idle - 6.0, horns.Average() - 6.0);
    }

    /// <summary>Every start, stop, retrigger and volume change glides: on a steady tone the level never steps.</summary>
    [Theory]
    [InlineData("start")]
    [InlineData("stop")]
    [InlineData("volume")]
    [InlineData("pitch")]
    public void Changes_GlideOverMilliseconds(string change)
    {
        var mixer = new SoundMixer(MixRate, MixRate);
        var dc = new float[MixRate];
        Array.Fill(dc, 0.5f);
        int id = mixer.Start(dc, true, 1f, 1f, 0f, 0, 0, change == "start" ? MixerSoundLibrary.LoopFadeInSeconds : 0.0001f);
        var before = new float[MixRate / 10 * 2];
        mixer.Render(before);
        switch (change)
        {
            case "stop": mixer.Stop(id); break;
            case "volume": mixer.Set(id, 0.5f, 1f, 0f); break;
            case "pitch": mixer.Set(id, 1f, 1.7f, 0f); break;
        }
        var after = new float[MixRate / 10 * 2];
        mixer.Render(after);
        var x = change == "start" ? before : after;
        float largest = 0f;
        for (int i = 1; i < x.Length / 2; i++) largest = MathF.Max(largest, MathF.Abs(x[2 * i] - x[2 * i - 2]));
        // A glide of at least 5 ms moves a 0.35 level (0.5 panned centre) by under 0.35 / 220 per frame.
        Assert.True(largest < 0.35f / (0.005f * MixRate), $"{change}: a step of {largest:F4} in one frame");
        float end = after[^2];
        float expected = change switch { "stop" => 0f, "volume" => 0.5f * 0.5f * MathF.Cos(MathF.PI / 4), _ => 0.5f * MathF.Cos(MathF.PI / 4) };
        Assert.True(MathF.Abs(end - expected) < 1e-3f, $"{change}: ends at {end}, not {expected}");
    }

    /// <summary>Driving away from a horn at the roadside leaves it behind; a thunderclap around the listener holds its strength.</summary>
    [Fact]
    public void PlayAround_HoldsItsDistanceWhileTheListenerTravels_PlayAtIsLeftBehind()
    {
        double Heard(bool around)
        {
            var lib = Mixer();
            lib.SetListener(Vector3.Zero, Vector3.UnitZ);
            if (around) lib.PlayAround("Thunder", new Vector3(4f, 3f, 0f));
            else lib.PlayAt("Thunder", new Vector3(4f, 3f, 0f));
            var x = new List<float>();
            // 100 km/h along +Z for three seconds
            for (int f = 0; f < 180; f++)
            {
                lib.SetListener(new Vector3(0f, 0f, f / 60f * 27.8f), Vector3.UnitZ);
                lib.Update();
                x.AddRange(RenderMix(lib, 1.0 / 60.0));
            }
            var tail = x.Skip(x.Count / 2).ToArray();
            double left = 0, right = 0;
            for (int i = 0; i < tail.Length; i += 2) { left += tail[i] * tail[i]; right += tail[i + 1] * tail[i + 1]; }
            Assert.True(!around || right > left * 2, "the clap stays on the listener's right");
            return Lufs(tail);
        }
        double around = Heard(true), placed = Heard(false);
        output.WriteLine($"last 1.5 s of a thunderclap at 100 km/h: around the listener {around:F1} LUFS, left at its place {placed:F1} LUFS");
        Assert.True(around - placed > 12.0, $"around {around:F1}, placed {placed:F1}");
    }

    /// <summary>A train's horn carries: 100 m off it is still heard near its close-by level, where a car horn has faded away.</summary>
    [Fact]
    public void TrainHorn_CarriesFarFurtherThanACarHorn()
    {
        double Heard(string name, float metres)
        {
            var lib = Mixer();
            lib.SetListener(Vector3.Zero, Vector3.UnitZ);
            if (metres == 0f) lib.Play(name);
            else lib.PlayAt(name, new Vector3(0f, 0f, metres));
            lib.Update();
            return Lufs(RenderMix(lib, 1.5));
        }
        double trainNear = Heard("Train_Horn", 0f), trainFar = Heard("Train_Horn", 100f);
        double carNear = Heard("Klakson-2", 0f), carFar = Heard("Klakson-2", 100f);
        output.WriteLine($"train horn close {trainNear:F1}, at 100 m {trainFar:F1} LUFS; car horn close {carNear:F1}, at 100 m {carFar:F1} LUFS");
        Assert.InRange(trainNear - trainFar, 3.0, 12.0);
        Assert.True(carNear - carFar > 20.0, $"the car horn loses only {carNear - carFar:F1} dB at 100 m");
    }

    /// <summary>A horn pressed again fades the sounding one out over milliseconds instead of cutting it mid-wave.</summary>
    [Fact]
    public void HornPressedAgain_FadesTheOldOneOut()
    {
        const double press = 0.4;
        var once = Mixer();
        once.Play("Klakson-1");
        var a = RenderMix(once, 1.0);
        var twice = Mixer();
        twice.Play("Klakson-1");
        var b1 = RenderMix(twice, press);
        twice.StopCategory(SoundCatalog.Klakson); // as the horn button does
        twice.Play("Klakson-1");
        var b2 = RenderMix(twice, 1.0 - press);
        var b = b1.Concat(b2).ToArray();
        // The old horn's part of the mix is what remains after taking away the new one (the first render, moved).
        int at = (int)(press * MixRate);
        int delay = (int)MathF.Round(0.002f * MixRate) - 1; // the limiter's look-ahead
        double worst = 0;
        for (int i = at + delay; i < at + delay + (int)(0.05 * MixRate); i++)
        {
            float fresh = a[2 * (i - at)];
            float old = b[2 * i] - fresh;
            float full = a[2 * i];
            if (MathF.Abs(full) < 0.02f) continue;
            double gain = old / full;
            double t = (i - at - delay) / (double)MixRate;
            double expected = Math.Max(0, 1 - t / MixerSoundLibrary.RetriggerFadeSeconds);
            worst = Math.Max(worst, Math.Abs(gain - expected));
        }
        Assert.True(worst < 0.05, $"the old horn's gain strays {worst:F3} from a {MixerSoundLibrary.RetriggerFadeSeconds * 1000:F0} ms fade");
    }

    /// <summary>
    /// The mix does not depend on how it is pulled: a 100 ms request (a long frame, a big device period) gives the
    /// same samples as 10 ms ones, and a steady frame of the engine and the listener allocates nothing.
    /// </summary>
    [Fact]
    public void Mix_IsTheSameInLongBlocks_AndASteadyFrameAllocatesNothing()
    {
        float[] Take(int block)
        {
            var lib = Mixer();
            var engine = lib.StartLoop("Engine_Loop", 0.8f, 2.4f);
            lib.SetVoicePosition(engine, new Vector3(3f, 0f, 8f));
            lib.Play("Telolet-4");
            lib.PlayAt("Klakson-2", new Vector3(-20f, 0f, 5f));
            lib.Update();
            return RenderMix(lib, 2.0, block);
        }
        var small = Take(MixRate / 100);
        var large = Take(MixRate / 10);
        double worst = 0;
        for (int i = 0; i < small.Length; i++) worst = Math.Max(worst, Math.Abs(small[i] - large[i]));
        Assert.True(worst < 1e-5, $"long blocks differ by {worst}");

        var mix = Mixer();
        var voice = mix.StartLoop("Engine_Loop", 0.7f, 1f);
        var block = new float[MixRate / 60 * 2];
        void Frame(int f)
        {
            mix.SetVoice(voice, 0.7f + 0.001f * (f % 100), 1f + 0.002f * (f % 100));
            mix.SetVoicePosition(voice, new Vector3(0f, 0f, f * 0.1f));
            mix.SetListener(new Vector3(0f, 1f, f * 0.1f - 10f), Vector3.UnitZ);
            mix.Update();
            mix.Render(block);
        }
        for (int f = 0; f < 10; f++) Frame(f);
        long before = Lintas.TestSupport.AllocationCounter.Start();
        for (int f = 10; f < 400; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static double RawPeakDb(string[] names)
    {
        int n = names.Max(k => Catalogue[k].Length);
        var sum = new float[n];
        foreach (var k in names)
            for (int i = 0; i < Catalogue[k].Length; i++) sum[i] += Catalogue[k][i];
        return Db(Peak(sum));
    }
}
