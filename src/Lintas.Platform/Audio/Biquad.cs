/*
 * Runs samples one at a time through a second-order recursive filter. A factory or Set method
 * sends frequency and q through Prepare, then hands six raw coefficients to Set, which stores them
 * normalised for Process. As a mutable struct it carries its history by value, so a copy filters
 * independently; pass it by ref to continue one stream.
 */
namespace Lintas.Platform.Audio;

/// <summary>Second-order filter (RBJ cookbook forms) with its own state; coefficients may be changed while running for sweeps.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    /// <summary>
    /// History carried between Process calls; the Set methods leave it alone, so a sweep continues
    /// without a restart.
    /// </summary>
    private float z1, z2;

    public static Biquad Lowpass(double freq, double q) { var f = new Biquad(); f.SetLowpass(freq, q); return f; }
    public static Biquad Highpass(double freq, double q) { var f = new Biquad(); f.SetHighpass(freq, q); return f; }
    public static Biquad Bandpass(double freq, double q) { var f = new Biquad(); f.SetBandpass(freq, q); return f; }

    public void SetLowpass(double freq, double q)
    {
        Prepare(freq, q, out double cos, out double alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighpass(double freq, double q)
    {
        Prepare(freq, q, out double cos, out double alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre, so resonances can be summed as formants.</summary>
    public void SetBandpass(double freq, double q)
    {
        Prepare(freq, q, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // z1 must be updated before z2, because it needs the z2 left by the previous sample.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    private static void Prepare(double freq, double q, out double cos, out double alpha)
    {
        // Keeps the centre below half the sample rate, so sin(w) and alpha stay positive and the
        // divisor 1 + alpha exceeds 1.
        double f = Math.Clamp(freq, 10.0, SoundSynth.SampleRate * 0.45);
        double w = 2 * Math.PI * f / SoundSynth.SampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = (float)(nb0 / na0); b1 = (float)(nb1 / na0); b2 = (float)(nb2 / na0);
        a1 = (float)(na1 / na0); a2 = (float)(na2 / na0);
    }
}
