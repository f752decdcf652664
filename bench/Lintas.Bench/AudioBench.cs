using System.Globalization;
using Lintas.Platform.Audio;
using Lintas.TestSupport.Audio;

namespace Lintas.Bench;

/// <summary>
/// Renders the mix offline into WAV files for outside measurement (sox stats, a listen): every catalogue sound
/// through the mixer at its role's level (loops three times over, so their seams can be checked), and the
/// overlaps that happen in play. Prints each file's peak and loudness as the game's own meter reads them.
/// Usage: audio [folder] (default /tmp/lintas-audio).
/// </summary>
public static class AudioBench
{
    public const string Name = "audio";
    private const int Rate = 44100;

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lintas-audio");
        Directory.CreateDirectory(folder);
        var pcm = SoundSynth.RenderAll();
        Console.WriteLine($"{"file",-28} {"peak dBFS",10} {"LUFS",8}");
        foreach (var item in SoundCatalog.Items)
        {
            var lib = new MixerSoundLibrary(pcm, Rate);
            double seconds = pcm[item.Name].Length / (double)SoundSynth.SampleRate;
            // the crowd's chant is played as a loop by the roadside groups
            if (item.Looping || item.Name == "Chant")
            {
                lib.StartLoop(item.Name);
                Write(folder, "item-" + item.Name, lib, seconds * 3);
            }
            else
            {
                lib.Play(item.Name);
                Write(folder, "item-" + item.Name, lib, seconds + 0.05);
            }
        }
        Scenario(folder, pcm, "mix-two-horns", lib => { lib.Play("Klakson-1"); lib.Play("Klakson-2"); }, 3);
        Scenario(folder, pcm, "mix-telolet-and-answer", lib =>
        {
            lib.Play("Telolet-1");
            lib.PlayAt("Telolet-3", new Vector3(6f, 0f, 12f));
        }, 4);
        Scenario(folder, pcm, "mix-horn-storm-over-engine", lib =>
        {
            lib.StartLoop("Engine_Loop", 1f, 2.4f);
            foreach (var n in new[] { "Klakson-1", "Klakson-2", "Klakson-3", "Telolet-2", "Telolet-5", "Train_Horn", "Thunder" }) lib.Play(n);
        }, 4);
        Scenario(folder, pcm, "mix-engine-idle", lib => lib.StartLoop("Engine_Loop", 0.7f, 650f / SoundSynth.EngineLoopRpm), 4);
        Scenario(folder, pcm, "mix-engine-full", lib => lib.StartLoop("Engine_Loop", 1f, 2400f / SoundSynth.EngineLoopRpm), 4);
        Console.WriteLine($"written to {folder}");
        return 0;
    }

    private static void Scenario(string folder, Dictionary<string, float[]> pcm, string name, Action<MixerSoundLibrary> start, double seconds)
    {
        var lib = new MixerSoundLibrary(pcm, Rate);
        start(lib);
        lib.Update();
        Write(folder, name, lib, seconds);
    }

    private static void Write(string folder, string name, MixerSoundLibrary lib, double seconds)
    {
        var x = new float[(int)(seconds * Rate) * 2];
        const int block = Rate / 60 * 2;
        for (int at = 0; at < x.Length; at += block) lib.Render(x.AsSpan(at, Math.Min(block, x.Length - at)));
        float peak = 0f;
        foreach (float v in x) peak = MathF.Max(peak, MathF.Abs(v));
        WavDump.WriteFile(Path.Combine(folder, name + ".wav"), x, Rate);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-28} {20 * Math.Log10(Math.Max(peak, 1e-9)),10:F1} {Loudness.IntegratedStereo(x, Rate),8:F1}"));
    }
}
