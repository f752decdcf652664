/*
 * Synthesizes the sounds around the bus: whistle, rain, thunder, toll beep, gate, railway bell and
 * passing train. Each method returns a new buffer that Render then normalizes. Rain and
 * RailwayBell are built to repeat, with circular filtering or wrapped writes that carry sound over
 * the end back to the start; the others run once and cut or fit their layers to the buffer. The
 * bell shares bellPartials with the cash drawer sound, and the gate and train use AddClick for
 * their impacts.
 */
namespace Lintas.Platform.Audio;

public static partial class SoundSynth
{
    /// <summary>
    /// The first blast ends at 0.68 s with its release and the second runs from 0.82 to 1.15 s, so
    /// both fit in the buffer.
    /// </summary>
    private static float[] PoliceWhistle(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(1.2)];
        AddWhistle(buf, 0.0, 0.65, ref rng);
        AddWhistle(buf, 0.82, 0.3, ref rng);
        return buf;
    }

    /// <summary>A pea whistle: the pea interrupts the air stream about thirty times a second, trilling pitch and level.</summary>
    private static void AddWhistle(float[] buf, double start, double duration, ref SynthNoise rng)
    {
        int s0 = Dsp.Samples(start);
        var breath = Biquad.Bandpass(2900, 3);
        double phase = 0, phase2 = 0;
        int n = Dsp.Samples(duration + 0.03);
        double trill = 28 + 4 * rng.Unit();
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            double m = Math.Sin(Dsp.TwoPi * trill * t);
            // The same m drives pitch and level: the tone swings between about 2770 and 3030 Hz
            // and is loudest, at 1.0 against 0.3, when it is highest.
            double f = 2900 * (1 + 0.045 * m);
            float env = Dsp.Envelope(t, 0.015, duration - 0.015, 0.03);
            float tone = Dsp.Sine(ref phase, f) + 0.12f * Dsp.Sine(ref phase2, 2 * f);
            buf[s0 + i] += env * ((float)(0.65 + 0.35 * m) * tone + breath.Process(rng.Next()) * 0.35f);
        }
    }

    private static float[] Rain(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(3.0)];
        for (int i = 0; i < buf.Length; i++) buf[i] = rng.Next();
        var body = Biquad.Lowpass(3500, 0.6);
        Dsp.Filter(buf, ref body, circular: true);
        var high = Biquad.Highpass(600, 0.6);
        Dsp.Filter(buf, ref high, circular: true);
        // Only the noise bed is scaled, so this has to come before the drops are added.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.6f;
        // Individual drops on the roof and the road, written around the loop so the seam has no gap.
        int drops = 900;
        // 900 drops in 3 s make about 300 a second, of which some 8% are big: lower, longer and
        // potentially louder.
        for (int d = 0; d < drops; d++)
        {
            long at = (long)(rng.Unit() * buf.Length);
            bool big = rng.Unit() < 0.08;
            double f = big ? rng.Range(900, 1500) : rng.Range(2200, 6000);
            double tau = big ? 0.012 : 0.003;
            float amp = rng.Range(0.1f, big ? 0.6f : 0.35f);
            double phase = rng.Unit();
            int n = Dsp.Samples(tau * 6);
            for (int i = 0; i < n; i++)
                Dsp.AddWrapped(buf, at + i, amp * Dsp.Sine(ref phase, f * (1 + 0.3 * i / n)) * Dsp.Decay(i / Dsp.Rate, tau, 0.0003));
        }
        return buf;
    }

    private static float[] Thunder(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(4.5)];
        // The crack: a few bright tearing bursts close together.
        var hp = Biquad.Highpass(1200, 0.7);
        for (int c = 0; c < 4; c++)
        {
            // The first burst starts at exactly 0.03 s. Each later one draws its own spacing, so
            // the fourth starts between 0.105 and 0.21 s.
            int s0 = Dsp.Samples(0.03 + c * rng.Range(0.025f, 0.06f));
            float amp = 1f - c * 0.18f;
            for (int i = 0; i < Dsp.Samples(0.25) && s0 + i < buf.Length; i++)
                buf[s0 + i] += hp.Process(rng.Next()) * amp * Dsp.Decay(i / Dsp.Rate, 0.05, 0.002);
        }
        // The rumble: brown noise swelling in a few rolls and dying away.
        double[] rolls = [0.15, 0.7, 1.4, 2.2];
        float brown = 0f;
        var lp = Biquad.Lowpass(220, 0.8);
        var lp2 = Biquad.Lowpass(450, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            // The factor 0.995 leaks a little of the sum at each step; a plain running sum of
            // noise would drift without limit.
            brown = 0.995f * brown + 0.1f * rng.Next();
            double env = 0;
            for (int r = 0; r < rolls.Length; r++)
            {
                double x = (t - rolls[r]) / (0.35 + 0.25 * r);
                // Each roll is a bell curve, later ones wider and weaker: the first has width 0.35
                // s and height 1, the fourth 1.1 s and 0.46.
                env += (1.0 - 0.18 * r) * Math.Exp(-x * x);
            }
            env += 0.5 * Math.Exp(-Math.Max(0, t - 0.2) / 1.2);
            float roll = lp.Process(brown) * 3.5f + lp2.Process(rng.Next()) * 0.25f;
            // The envelope is already about 1.6 at t = 0, because the first roll and the tail are
            // under way, so this 0.08 s ramp prevents a hard start.
            buf[i] += (float)(env * Dsp.Smooth01(t / 0.08)) * roll;
        }
        return buf;
    }

    /// <summary>
    /// Takes no noise generator because it is built from sines alone. The first tone ends at 0.11
    /// s, leaving a 0.02 s gap before the second.
    /// </summary>
    private static float[] TollBeep()
    {
        var buf = new float[Dsp.Samples(0.32)];
        AddBeep(buf, 0.0, 0.1, 1318.5);
        AddBeep(buf, 0.13, 0.16, 1760.0);
        return buf;
    }

    private static void AddBeep(float[] buf, double start, double duration, double freq)
    {
        int s0 = Dsp.Samples(start);
        double p1 = 0, p3 = 0;
        // The extra 0.01 s is the envelope's release, so the two must change together.
        int n = Dsp.Samples(duration + 0.01);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            float env = Dsp.Envelope(t, 0.004, duration - 0.004, 0.01);
            buf[s0 + i] += env * (Dsp.Sine(ref p1, freq) + 0.15f * Dsp.Sine(ref p3, 3 * freq));
        }
    }

    private static float[] GateMotor(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(2.3)];
        double phase = 0, gearPhase = 0;
        var lp = Biquad.Lowpass(1200, 0.7);
        var rattle = Biquad.Bandpass(1800, 2);
        for (int i = 0; i < Dsp.Samples(2.05); i++)
        {
            double t = i / Dsp.Rate;
            // The motor runs up over 0.3 s and down from 1.75 to 2.05 s, where the loop ends.
            // Speed sets hum, whine and chatter alike: 40 to 100 Hz for the hum and seven times
            // that for the whine.
            double speed = Dsp.Smooth01(t / 0.3) * (1 - Dsp.Smooth01((t - 1.75) / 0.3));
            double f = 40 + 60 * speed;
            float hum = lp.Process(Dsp.Saw(ref phase, f)) * 0.7f;
            float whine = Dsp.Sine(ref gearPhase, 7 * f) * 0.12f;
            float chatter = rattle.Process(rng.Next()) * 0.25f * (float)(0.5 + 0.5 * Math.Sin(Dsp.TwoPi * f / 4 * t));
            // Level reaches full at two thirds of the speed, so the motor is heard at full
            // strength before it reaches its final pitch.
            buf[i] += (float)Math.Min(1, speed * 1.5) * (hum + whine + chatter);
        }
        // The boom lands on its rest.
        AddClick(buf, 2.04, 500, 0.03, 0.9f, ref rng);
        return buf;
    }

    private static float[] RailwayBell(ref SynthNoise rng)
    {
        const int strikes = 5;
        int period = Dsp.Samples(0.4); // 8820 samples; the loop is a whole number of strikes
        var buf = new float[period * strikes];
        for (int k = 0; k < strikes; k++)
        {
            long at = (long)k * period;
            double f0 = 950;
            float amp = rng.Range(0.92f, 1.0f);
            // A strike rings for 1.6 s, four periods, so it overlaps the ones after it and the
            // last strikes wrap into the start. It must stay below the 2 s loop, or a strike would
            // overlap itself.
            int n = Dsp.Samples(1.6);
            for (int p = 0; p < bellPartials.Length; p++)
            {
                // There is no frequency limit here as in AddMetal. The highest partial is 950 x
                // 2.66 = 2527 Hz; an f0 above about 4140 would make it alias.
                double f = f0 * bellPartials[p];
                // Higher partials die sooner: ratio 0.5 gets 0.6 s, ratio 1 gets 0.45 s and ratio
                // 2.66 about 0.25 s.
                double tau = 0.45 / (0.5 + bellPartials[p] * 0.5);
                float pa = amp / (1f + 0.5f * Math.Abs(p - 1));
                double phase = rng.Unit();
                for (int i = 0; i < n; i++)
                    Dsp.AddWrapped(buf, at + i, pa * Dsp.Sine(ref phase, f) * Dsp.Decay(i / Dsp.Rate, tau, 0.0008));
            }
            // The hammer's strike.
            var bp = Biquad.Bandpass(3500, 2);
            for (int i = 0; i < Dsp.Samples(0.01); i++)
                Dsp.AddWrapped(buf, at + i, bp.Process(rng.Next()) * 0.8f * Dsp.Decay(i / Dsp.Rate, 0.002, 0.0002));
        }
        return buf;
    }

    private static float[] TrainPass(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(6.0)];
        var lp = new Biquad();
        var sub = Biquad.Lowpass(90, 0.8);
        var squeal = Biquad.Bandpass(3100, 25);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            double x = (t - 3.0) / 1.3;
            double near = Math.Exp(-x * x);
            // The cutoff opens from about 250 Hz far away to 1750 Hz at the closest point, 3 s in.
            // The update at i = 0 tunes the empty filter before its first use.
            if ((i & 63) == 0) lp.SetLowpass(250 + 1500 * near, 0.7);
            float n = rng.Next();
            // The 0.15 floor keeps the train audible at a distance, while the squeal has none and
            // appears only near the middle. This assigns, so the joint clicks must be added
            // afterwards.
            buf[i] = (float)((0.15 + near) * (lp.Process(n) * 1.2 + sub.Process(n) * 2.0) + near * squeal.Process(n) * 0.6);
        }
        // Bogie pairs crossing a rail joint: clack-clack, the faster and louder the nearer.
        for (double t = 0.6; t < 5.6; t += 0.72)
        {
            double x = (t - 3.0) / 1.3;
            // Seven pairs come at a steady 0.72 s and only their level follows distance: about
            // 0.18 for the first, 0.97 for the one at 2.76 s.
            float amp = (float)(0.15 + 0.85 * Math.Exp(-x * x));
            AddClick(buf, t, 900, 0.02, amp * 1.2f, ref rng);
            AddClick(buf, t + 0.11, 850, 0.02, amp * 1.1f, ref rng);
        }
        return buf;
    }
}
