/*
 * Synthesizes short interface sounds: a button tick, falling coins, a cash drawer and a camera
 * shutter. Recipe picks the method by sound name; it allocates its own buffer, mixes layers into
 * it and returns it. Render then removes DC, normalizes and fades the edges, so levels here matter
 * only relative to each other. AddMetal and AddClick add to what the buffer already holds. The
 * layers share one noise generator passed by ref, so adding, removing or reordering draws changes
 * the noise of whatever follows.
 */
namespace Lintas.Platform.Audio;

public static partial class SoundSynth
{
    private static readonly double[] coinPartials = [1.0, 2.32, 4.25];
    /// <summary>
    /// Order matters as well as ratio: AddMetal makes each later entry weaker, while RailwayBell
    /// makes index 1 the loudest.
    /// </summary>
    private static readonly double[] bellPartials = [0.5, 1.0, 1.19, 1.5, 2.0, 2.52, 2.66];

    private static float[] ButtonOk(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.09)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            double f = 1300 + 300 * Math.Exp(-t / 0.01);
            buf[i] = Dsp.Sine(ref phase, f) * Dsp.Decay(t, 0.016) * 0.8f;
        }
        AddClick(buf, 0.003, 4200, 0.003, 0.5f, ref rng);
        return buf;
    }

    private static float[] GetMoney(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.7)];
        double[] at = [0.0, 0.06, 0.12, 0.2];
        double[] f0 = [2600, 3100, 2800, 3500];
        for (int k = 0; k < at.Length; k++)
        {
            AddMetal(buf, at[k], f0[k], coinPartials, 0.18 - 0.02 * k, 0.8f, ref rng);
            AddClick(buf, at[k], 6000, 0.002, 0.25f, ref rng);
        }
        return buf;
    }

    private static float[] UseMoney(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.9)];
        // Drawer lever: a dull thump with a burst of mechanism.
        var lp = Biquad.Lowpass(900, 0.8);
        double phase = 0;
        for (int i = 0; i < Dsp.Samples(0.08); i++)
        {
            double t = i / Dsp.Rate;
            buf[i] += (lp.Process(rng.Next()) * 0.8f + Dsp.Sine(ref phase, 120 - 40 * t / 0.08) * 0.7f) * Dsp.Decay(t, 0.02);
        }
        AddMetal(buf, 0.06, 2000, bellPartials, 0.35, 0.9f, ref rng);
        for (int k = 0; k < 7; k++)
            AddMetal(buf, 0.26 + k * 0.03 + rng.Range(0f, 0.02f), rng.Range(3000, 4800), coinPartials, 0.05, 0.35f, ref rng);
        return buf;
    }

    private static float[] CameraClick(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.18)];
        AddClick(buf, 0.003, 4200, 0.004, 1f, ref rng);
        var bp = Biquad.Bandpass(2000, 1.5);
        int from = Dsp.Samples(0.01), to = Dsp.Samples(0.065);
        // The half-sine window starts at zero and falls back towards zero, so the noise joins the
        // two clicks without a step.
        for (int i = from; i < to; i++)
            buf[i] += bp.Process(rng.Next()) * 0.25f * (float)Math.Sin(Math.PI * (i - from) / (to - from));
        AddClick(buf, 0.07, 2500, 0.006, 0.8f, ref rng);
        return buf;
    }

    /// <summary>A struck metal object: inharmonic partials with their own decays, the higher ones shorter.</summary>
    private static void AddMetal(float[] buf, double start, double f0, double[] partials, double tau, float amp, ref SynthNoise rng)
    {
        int s0 = Dsp.Samples(start);
        // A start at or past the buffer's end gives n <= 0, and nothing is written.
        int n = Math.Min(buf.Length - s0, Dsp.Samples(tau * 6));
        for (int p = 0; p < partials.Length; p++)
        {
            double f = f0 * partials[p];
            // Partials too close to half the sample rate would alias, so they are dropped: f0 =
            // 2600 puts the 4.25 partial at 11050 Hz, above the 9922.5 Hz limit.
            if (f > Dsp.Rate * 0.45) continue;
            double phase = rng.Unit();
            double pTau = tau / (0.6 + 0.4 * partials[p]);
            float pAmp = amp / (1f + 0.6f * p);
            for (int i = 0; i < n; i++)
                buf[s0 + i] += Dsp.Sine(ref phase, f) * pAmp * Dsp.Decay(i / Dsp.Rate, pTau);
        }
    }

    /// <summary>A mechanical click: a noise impulse ringing at <paramref name="ring"/> Hz.</summary>
    private static void AddClick(float[] buf, double start, double ring, double tau, float amp, ref SynthNoise rng)
    {
        int s0 = Dsp.Samples(start);
        var bp = Biquad.Bandpass(ring, 4);
        int n = Math.Min(buf.Length - s0, Dsp.Samples(tau * 8));
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Rate;
            // The raw impulse lasts 18 samples; during it each sample takes two noise draws,
            // afterwards one.
            float impulse = t < 0.0008 ? rng.Next() : 0f;
            float ringing = bp.Process(rng.Next() * Dsp.Decay(t, tau * 0.5, 0.0002));
            buf[s0 + i] += amp * (impulse * 0.6f + ringing * 2.5f);
        }
    }
}
