/*
 * Synthesises a children's cheer and a two-bar chant by adding many slightly different voices into
 * one buffer. Each voice is a sawtooth sent through VoiceFilter, whose three resonances make the
 * vowel, with filtered noise for breath and consonants. All randomness comes from the generator
 * passed by reference, so adding, removing or reordering a draw changes everything generated after
 * it. Sums are returned unscaled and may exceed 1.
 */
namespace Lintas.Platform.Audio;

public static partial class SoundSynth
{
    /// <summary>
    /// Centre frequencies in Hz of the three resonators in VoiceFilter.
    /// </summary>
    private readonly record struct Vowel(double F1, double F2, double F3);

    private static readonly Vowel vowelA = new(850, 1600, 3000);
    private static readonly Vowel vowelE = new(550, 1950, 2700);
    private static readonly Vowel vowelO = new(500, 900, 2500);
    private static readonly Vowel vowelChildA = new(1000, 1700, 3300);
    private static readonly Vowel vowelChildE = new(650, 2500, 3500);

    /// <summary>A syllable of the crowd chant: start and length in beats, pitch relative to the voice, vowel, consonants.</summary>
    private readonly record struct Syllable(double At, double Beats, double Pitch, Vowel Vowel, bool T, bool EndT, bool Nasal);

    // "om  te-lo-let  om": held, quick quick, accented, held and falling.
    private static readonly Syllable[] chantBar =
    [
        new(0.0, 1.6, 1.00, vowelO, false, false, true),
        new(2.0, 0.45, 1.12, vowelE, true, false, false),
        new(2.5, 0.45, 1.19, vowelO, false, false, false),
        new(3.0, 0.8, 1.33, vowelE, false, true, false),
        new(4.0, 1.8, 1.05, vowelO, false, false, true),
    ];

    private static float[] ChildrenCheer(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(2.3)];
        for (int v = 0; v < 14; v++)
        {
            double start = rng.Range(0f, 0.3f);
            double length = rng.Range(1.2f, 1.85f);
            double f0 = rng.Range(260f, 420f);
            double rise = rng.Range(0.15f, 0.4f);
            double vib = rng.Range(5f, 7f);
            float amp = rng.Range(0.6f, 1f);
            int s0 = Dsp.Samples(start);
            // The latest start (0.3 s) plus the longest voice (1.85 s) ends at 2.15 s, inside the
            // 2.3 s buffer; the limit matters once those ranges grow.
            int n = Math.Min(Dsp.Samples(length), buf.Length - s0);
            var voice = new VoiceFilter(vowelChildE);
            // A random starting phase keeps the voices' sawtooths from lining up into one loud
            // edge.
            double phase = rng.Unit();
            var aspiration = Biquad.Highpass(2000, 0.7);
            for (int i = 0; i < n; i++)
            {
                double u = (double)i / n;
                double t = i / Dsp.Rate;
                // "ye-aaay": pitch leaps up, holds, then tails off; the vowel opens from e to a.
                double contour = 1 + rise * Math.Sin(Math.PI * Math.Min(1, u * 1.6)) - 0.15 * u * u;
                // With rise 0.4 the contour peaks near 1.39 at u = 0.31, is back to 0.94 at u =
                // 0.625 and ends near 0.85; vibrato adds 2% either way.
                double f = f0 * contour * (1 + 0.02 * Math.Sin(Dsp.TwoPi * vib * t));
                // Coefficients are refreshed every 64 samples to save work. Sample 0 is included,
                // so the 1.2 scale applies from the start.
                if ((i & 63) == 0) voice.Morph(vowelChildE, vowelChildA, Dsp.Smooth01(u * 3), 1.2);
                float src = Dsp.Saw(ref phase, f) + aspiration.Process(rng.Next()) * 0.25f;
                // These spans are fractions of the voice and sum to 1, whereas the bed below
                // passes seconds.
                float env = Dsp.Envelope(u, 0.08, 0.6, 0.32);
                buf[s0 + i] += amp * env * voice.Process(src);
            }
        }
        // The rest of the crowd as a breathy bed.
        var bed = Biquad.Bandpass(1300, 0.8);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            buf[i] += bed.Process(rng.Next()) * 0.6f * Dsp.Envelope(t, 0.2, 1.2, 0.8);
        }
        return buf;
    }

    private static float[] Chant(ref SynthNoise rng)
    {
        const double beat = 0.25;
        const int bars = 2;
        // Two bars of eight 0.25 s beats plus 0.2 s give 4.2 s. Syllables end before beat 6,
        // leaving a rest in each bar.
        var buf = new float[Dsp.Samples(beat * 8 * bars + 0.2)];
        for (int v = 0; v < 12; v++)
        {
            double f0 = rng.Range(130f, 250f);
            float amp = rng.Range(0.6f, 1f);
            double phase = rng.Unit();
            for (int bar = 0; bar < bars; bar++)
            {
                foreach (var syl in chantBar)
                {
                    double start = (bar * 8 + syl.At) * beat + rng.Range(-0.025f, 0.025f);
                    double length = syl.Beats * beat * rng.Range(0.9f, 1.05f);
                    // The clamp is needed because jitter can put the first syllable at -0.025 s, a
                    // negative buffer index. Phase is passed by reference so a singer's sawtooth
                    // carries on from one syllable to the next.
                    AddSyllable(buf, Math.Max(0, start), length, f0 * syl.Pitch, syl, amp, ref phase, ref rng);
                }
            }
        }
        return buf;
    }

    private static void AddSyllable(float[] buf, double start, double length, double f0, Syllable syl, float amp,
        ref double phase, ref SynthNoise rng)
    {
        int s0 = Dsp.Samples(start);
        int n = Math.Min(Dsp.Samples(length), buf.Length - s0);
        var voice = new VoiceFilter(syl.Vowel);
        // Used by nasal syllables: the hum enters over u 0.4 to 0.6 while the vowel leaves over
        // 0.45 to 0.65, so the overlap leaves no gap.
        var nasal = Biquad.Lowpass(350, 0.9);
        var burst = Biquad.Highpass(3000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            double t = i / Dsp.Rate;
            // Nasal syllables sag by 8% over their length; the others rise by 3%.
            double f = f0 * (syl.Nasal ? 1 - 0.08 * u : 1 + 0.03 * u);
            float src = Dsp.Saw(ref phase, f);
            // With the 0.04 attack the three spans add up to length. The shortest syllable, about
            // 0.101 s, leaves barely 1 ms in the middle one.
            float env = Dsp.Envelope(t, syl.T ? 0.01 : 0.04, Math.Max(0, length - 0.1), 0.06);
            float open = voice.Process(src);
            // The 'm' closes the mouth: the vowel gives way to a hum.
            float y = syl.Nasal ? open * (1 - Dsp.Smooth01((u - 0.45) / 0.2)) + nasal.Process(src) * 0.9f * Dsp.Smooth01((u - 0.4) / 0.2) : open;
            if (syl.T && t < 0.02) y += burst.Process(rng.Next()) * 1.2f;
            buf[s0 + i] += amp * env * y;
        }
        if (syl.EndT)
        {
            // The closing consonant starts where the vowel stops, so its 20 ms lie outside the
            // range that n was limited to.
            int e0 = s0 + n;
            var end = Biquad.Highpass(3500, 0.7);
            for (int i = 0; i < Dsp.Samples(0.02); i++)
                Dsp.Add(buf, e0 + i, end.Process(rng.Next()) * 0.6f * amp * Dsp.Decay(i / Dsp.Rate, 0.006, 0.001));
        }
    }

    /// <summary>Three parallel formant resonators shaping a glottal source into a vowel.</summary>
    private struct VoiceFilter
    {
        private Biquad f1, f2, f3;

        public VoiceFilter(Vowel v)
        {
            f1 = Biquad.Bandpass(v.F1, 5);
            f2 = Biquad.Bandpass(v.F2, 7);
            f3 = Biquad.Bandpass(v.F3, 9);
        }

        /// <summary>
        /// Moves each centre frequency linearly: halfway from 650 to 1000 Hz is 825. x is not
        /// clamped here, so callers keep it within 0 to 1.
        /// </summary>
        public void Morph(Vowel from, Vowel to, double x, double scale)
        {
            f1.SetBandpass(from.F1 + (to.F1 - from.F1) * x, 5 * scale);
            f2.SetBandpass(from.F2 + (to.F2 - from.F2) * x, 7 * scale);
            f3.SetBandpass(from.F3 + (to.F3 - from.F3) * x, 9 * scale);
        }

        public float Process(float x) => f1.Process(x) + f2.Process(x) * 0.6f + f3.Process(x) * 0.3f;
    }
}
