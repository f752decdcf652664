using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>
/// Pure C# synthesis of every catalogue sound: mono, 22050 Hz, samples in [-1, 1]. Deterministic: the
/// noise of each sound is seeded from its name, so the same name always yields the same samples.
/// Thread-safe (no shared state), so a host may render items in parallel.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Engine speed the "Engine_Loop" recording represents; play it at pitch rpm / EngineLoopRpm.</summary>
    public const float EngineLoopRpm = 750f;

    /// <summary>Engine speed "Engine_Start" settles at once the engine has caught: a bus diesel's idle.</summary>
    public const float EngineStartIdleRpm = 650f;

    /// <summary>Seconds into "Engine_Start" at which it has settled at idle and begins to fade for the running loop to take over.</summary>
    public const float EngineStartHandoverSeconds = 1.9f;

    /// <summary>Length of "Engine_Start"'s fade into the running loop.</summary>
    public const float EngineStartFadeSeconds = 0.3f;

    /// <summary>Renders one catalogue item. Unknown names log once and give an empty array.</summary>
    public static float[] Render(string name)
    {
        if (!SoundCatalog.TryGet(name, out var item))
        {
            SoundCatalog.Check(name, "Render");
            return [];
        }
        var rng = new SynthNoise(SynthNoise.SeedOf(name));
        (float[] buffer, float peak) = Recipe(name, ref rng);
        Dsp.RemoveDc(buffer, item.Looping);
        Dsp.Normalize(buffer, peak);
        if (!item.Looping) Dsp.FadeEdges(buffer);
        return buffer;
    }

    /// <summary>Renders the whole catalogue (in parallel); the result does not depend on the thread count.</summary>
    public static Dictionary<string, float[]> RenderAll()
    {
        var list = SoundCatalog.Items;
        var results = new float[list.Count][];
        Parallel.For(0, list.Count, i => results[i] = Render(list[i].Name));
        var map = new Dictionary<string, float[]>(list.Count, StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++) map[list[i].Name] = results[i];
        return map;
    }

    /// <summary>Converts [-1, 1] samples to signed 16-bit PCM, clamping anything outside.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    private static (float[] Buffer, float Peak) Recipe(string name, ref SynthNoise rng)
    {
        switch (name)
        {
            case "Button_OK": return (ButtonOk(ref rng), 0.55f);
            case "Get_Money": return (GetMoney(ref rng), 0.6f);
            case "Use_Money": return (UseMoney(ref rng), 0.65f);
            case "Camera_Click": return (CameraClick(ref rng), 0.6f);
            case "Bus_Door": return (BusDoor(ref rng), 0.75f);
            case "Bus_Brake": return (BusBrake(ref rng), 0.7f);
            case "Empty_Fuel": return (EmptyFuel(ref rng), 0.8f);
            case "Wiper_Up": return (Wiper(ref rng, up: true), 0.45f);
            case "Wiper_Down": return (Wiper(ref rng, up: false), 0.45f);
            case "Winker_1": return (Winker(ref rng, tick: true), 0.5f);
            case "Winker_2": return (Winker(ref rng, tick: false), 0.45f);
            case "Spok2": return (Backfire(ref rng), 0.9f);
            case "Engine_Loop": return (EngineLoop(ref rng), 0.8f);
            case "Engine_Start": return (EngineStart(ref rng), 0.85f);
            case "Engine_Stop": return (EngineStop(ref rng), 0.8f);
            case "Police_Peluit": return (PoliceWhistle(ref rng), 0.7f);
            case "Rain": return (Rain(ref rng), 0.5f);
            case "Thunder": return (Thunder(ref rng), 0.9f);
            case "Toll_Beep": return (TollBeep(), 0.55f);
            case "Gate_Motor": return (GateMotor(ref rng), 0.6f);
            case "Bocah_Cheer": return (ChildrenCheer(ref rng), 0.75f);
            case "Chant": return (Chant(ref rng), 0.75f);
            case "Railway_Bell": return (RailwayBell(ref rng), 0.7f);
            case "Train_Horn": return (TrainHorn(ref rng), 0.9f);
            case "Train_Pass": return (TrainPass(ref rng), 0.85f);
        }
        if (name.StartsWith("Klakson-", StringComparison.Ordinal))
            return (Klakson(int.Parse(name.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture), ref rng), 0.9f);
        if (name.StartsWith("Telolet-", StringComparison.Ordinal))
            return (Telolet(int.Parse(name.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture), ref rng), 0.9f);
        Log.WarnOnce("audio.norecipe." + name, $"Audio: no recipe for '{name}'.");
        return (new float[Dsp.Samples(0.05)], 0f);
    }
}
