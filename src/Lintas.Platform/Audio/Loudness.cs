namespace Lintas.Platform.Audio;

/// <summary>
/// Perceived loudness of a buffer in LUFS: K-weighted (head shelf and low cut), channel powers summed, then gated
/// over 400 ms blocks (absolute gate −70, relative gate −10 LU). A sound shorter than one block is measured over its
/// own length, so a click is judged by how loud it is while it sounds rather than diluted by silence.
/// </summary>
public static class Loudness
{
    public const double Silent = -120.0;
    private const double BlockSeconds = 0.4;

    /// <summary>Loudness of a mono buffer.</summary>
    public static double Integrated(ReadOnlySpan<float> mono, int sampleRate) => Measure(mono, 1, sampleRate);

    /// <summary>Loudness of interleaved stereo (left, right, left, ...).</summary>
    public static double IntegratedStereo(ReadOnlySpan<float> interleaved, int sampleRate) => Measure(interleaved, 2, sampleRate);

    private static double Measure(ReadOnlySpan<float> x, int channels, int rate)
    {
        int frames = x.Length / channels;
        if (frames == 0) return Silent;
        // K-weighted power per frame, summed over channels.
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = KShelf(rate);
            var low = KHighpass(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = low.Process(shelf.Process(x[i * channels + c]));
                power[i] += y * y;
            }
        }
        int block = (int)(BlockSeconds * rate);
        if (frames <= block) return ToLufs(Mean(power, 0, frames));
        int hop = block / 4;
        var blocks = new List<double>();
        for (int s = 0; s + block <= frames; s += hop) blocks.Add(Mean(power, s, block));
        double abs = FromLufs(-70.0);
        double sum = 0; int n = 0;
        foreach (double b in blocks) if (b > abs) { sum += b; n++; }
        if (n == 0) return Silent;
        double rel = sum / n * 0.1; // 10 LU below the mean of the blocks above the absolute gate
        sum = 0; n = 0;
        foreach (double b in blocks) if (b > abs && b > rel) { sum += b; n++; }
        return n == 0 ? Silent : ToLufs(sum / n);
    }

    private static double Mean(double[] p, int start, int count)
    {
        double s = 0;
        for (int i = start; i < start + count; i++) s += p[i];
        return s / count;
    }

    private static double ToLufs(double meanPower) => meanPower <= 1e-13 ? Silent : -0.691 + 10.0 * Math.Log10(meanPower);

    private static double FromLufs(double lufs) => Math.Pow(10.0, (lufs + 0.691) / 10.0);

    /// <summary>The +4 dB shelf above ~1.7 kHz that models the head.</summary>
    private static Stage KShelf(int rate)
    {
        const double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10.0, g / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        return new Stage((vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
    }

    /// <summary>The low cut near 38 Hz: rumble counts for little.</summary>
    private static Stage KHighpass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1.0 + k / q + k * k;
        return new Stage(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
    }

    private struct Stage(double b0, double b1, double b2, double a1, double a2)
    {
        private double z1, z2;

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
