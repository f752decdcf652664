using Lintas.Platform.Audio;

namespace Lintas.Platform.Tests.Audio;

/// <summary>Measurements on synthesised audio used by the tests.</summary>
internal static class AudioAnalysis
{
    private const int Frame = 1024;
    private const int Hop = 512;
    private const int LowMidi = 45;   // A2
    private const int HighMidi = 96;  // C7

    /// <summary>The catalogue rendered once for every test that needs it.</summary>
    public static readonly Dictionary<string, float[]> Catalogue = SoundSynth.RenderAll();

    public const int MixRate = 44100;

    /// <summary>A mixing library over the whole catalogue at <see cref="MixRate"/>.</summary>
    public static MixerSoundLibrary Mixer() => new(Catalogue, MixRate);

    /// <summary>Renders <paramref name="seconds"/> of the library's mix (interleaved stereo) in blocks of a 60 Hz frame.</summary>
    public static float[] RenderMix(MixerSoundLibrary lib, double seconds, int block = MixRate / 60)
    {
        var x = new float[(int)(seconds * lib.OutputRate) * 2];
        for (int at = 0; at < x.Length; at += block * 2)
            lib.Render(x.AsSpan(at, Math.Min(block * 2, x.Length - at)));
        return x;
    }

    public static double Db(double linear) => linear <= 1e-9 ? -180 : 20 * Math.Log10(linear);

    public static double Lufs(float[] stereo, int rate = MixRate) => Loudness.IntegratedStereo(stereo, rate);

    public static float Peak(float[] x)
    {
        float p = 0;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    /// <summary>Energy per semitone (A2..C7) per 46 ms frame, each frame scaled to unit length: "which notes sound when".</summary>
    public static double[][] SemitoneProfile(float[] x)
    {
        int frames = Math.Max(1, (x.Length - Frame) / Hop + 1);
        int bins = HighMidi - LowMidi + 1;
        var coeff = new double[bins];
        for (int b = 0; b < bins; b++)
            coeff[b] = 2 * Math.Cos(2 * Math.PI * 440.0 * Math.Pow(2, (LowMidi + b - 69) / 12.0) / SoundSynth.SampleRate);
        var window = new double[Frame];
        for (int i = 0; i < Frame; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Frame - 1));
        var result = new double[frames][];
        for (int f = 0; f < frames; f++)
        {
            var row = new double[bins];
            int start = f * Hop;
            for (int b = 0; b < bins; b++)
            {
                double s1 = 0, s2 = 0;
                for (int i = 0; i < Frame && start + i < x.Length; i++)
                {
                    double s0 = x[start + i] * window[i] + coeff[b] * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
                row[b] = Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - coeff[b] * s1 * s2));
            }
            double norm = Math.Sqrt(row.Sum(v => v * v));
            if (norm > 1e-9) for (int b = 0; b < bins; b++) row[b] /= norm;
            result[f] = row;
        }
        return result;
    }

    /// <summary>Mean frame-by-frame cosine similarity of two profiles over the longer length (silence counts as different).</summary>
    public static double Similarity(double[][] a, double[][] b)
    {
        int n = Math.Max(a.Length, b.Length);
        double sum = 0;
        for (int f = 0; f < Math.Min(a.Length, b.Length); f++)
        {
            double dot = 0;
            for (int k = 0; k < a[f].Length; k++) dot += a[f][k] * b[f][k];
            sum += dot;
        }
        return sum / n;
    }
}
