/*
 * Synthesizes the sounds of the bus: engine, exhaust, door, brake, wipers and indicator. The
 * engine sounds are built from single firings: a loop adds rate / Dsp.Rate per sample to a counter
 * and places AddEnginePulse, or AddPop for a misfire, at each whole count, while EngineLoop uses a
 * fixed spacing so that it can repeat. The other sounds shape filtered noise and sine waves with
 * envelopes. EngineStart takes its idle speed and fade times from the public constants of
 * SoundSynth, which a player needs to bring in the running loop at the right moment and pitch.
 */
namespace Lintas.Platform.Audio;

public static partial class SoundSynth
{
    /// <summary>Idle firing period: a six-cylinder diesel at 750 rpm fires 37.5 times a second (588 samples, exact).</summary>
    private const int IdleFiringPeriod = 588;
    /// <summary>
    /// Firing k uses entry k % 6, so the same uneven pattern returns every six firings and gives
    /// the engine its lope.
    /// </summary>
    private static readonly float[] cylinderLevels = [1.0f, 0.86f, 0.95f, 1.06f, 0.9f, 0.97f];

    /// <summary>
    /// The length is 72 x 588 = 42336 samples (1.92 s). The pulse count must stay a multiple of 6,
    /// or the cylinder pattern would jump at the seam.
    /// </summary>
    private static float[] EngineLoop(ref SynthNoise rng)
    {
        const int pulses = 72; // twelve full engine cycles
        var buf = new float[IdleFiringPeriod * pulses];
        for (int k = 0; k < pulses; k++)
        {
            float amp = cylinderLevels[k % 6] * rng.Range(0.93f, 1.07f);
            // The jitter of a few samples can put the first pulse before index 0, and the last
            // pulse's 1323 samples run past the end; wrapping carries both across the seam.
            AddEnginePulse(buf, (long)k * IdleFiringPeriod + (int)rng.Range(-5, 5), amp, 0.8f, ref rng, wrap: true);
        }
        // Block rumble underneath the firing: filtered noise plus the firing fundamental, both periodic in the loop.
        var bed = new float[buf.Length];
        for (int i = 0; i < bed.Length; i++) bed[i] = rng.Next();
        var lp = Biquad.Lowpass(160, 0.9);
        Dsp.Filter(bed, ref lp, circular: true);
        for (int i = 0; i < buf.Length; i++)
        {
            double cycle = (double)i / IdleFiringPeriod;
            // The second sine has a period of three firings, one crankshaft turn. 72 pulses hold
            // 24 of them, so both sines close exactly at the loop point.
            buf[i] += bed[i] * 0.9f + (float)(0.12 * Math.Sin(Dsp.TwoPi * cycle) + 0.06 * Math.Sin(Dsp.TwoPi * cycle / 3));
        }
        return buf;
    }

    private static float[] EngineStart(ref SynthNoise rng)
    {
        double fadeEnd = EngineStartHandoverSeconds + EngineStartFadeSeconds;
        // The buffer lasts 1.9 + 0.3 + 0.08 = 2.28 s, leaving a short tail after the fade.
        var buf = new float[Dsp.Samples(fadeEnd + 0.08)];
        var whineBp = Biquad.Bandpass(1000, 1.0);
        var whineLp = Biquad.Lowpass(2500, 0.7);
        var gear = Biquad.Highpass(3000, 0.7);
        double phase = 0, crank = 0;
        int starterEnd = Dsp.Samples(1.25);
        for (int i = 0; i < starterEnd; i++)
        {
            double t = i / Dsp.Rate;
            double f = 140 + 50 * Dsp.Smooth01(t / 0.6);
            double compression = Math.Pow(Math.Abs(Math.Sin(Math.PI * 9 * t)), 2);
            // Attack, hold and release add up to 1.25 s, the starter's whole run; change them
            // together with starterEnd.
            float env = Dsp.Envelope(t, 0.03, 1.08, 0.14);
            float saw = Dsp.Saw(ref phase, f);
            float whine = whineBp.Process(saw) * 1.2f + whineLp.Process(saw) * 0.4f;
            // Adding rather than assigning keeps the pulses that earlier iterations have already
            // written ahead of i.
            buf[i] += env * (float)(0.55 + 0.45 * compression) * (whine * 0.5f + gear.Process(rng.Next()) * 0.08f);
            crank += 9 / Dsp.Rate;
            // The counter passes 1 nine times a second, in step with the compression humps. The
            // first crossing, near 0.111 s, is before the 0.12 s limit and makes no pulse, but the
            // branch below still takes 1 off so the rhythm holds.
            if (crank >= 1 && t > 0.12 && t < 1.05) { crank -= 1; AddEnginePulse(buf, i, 0.35f, 0.3f, ref rng, wrap: false); }
            else if (crank >= 1) crank -= 1;
        }
        // The engine catches: firing runs up to a flare, settles at idle well before the handover, then fades
        // (equal power) for the running loop, which fades in over the same span at the same idle speed.
        double idleFiring = EngineStartIdleRpm / 60.0 * 3.0; // six cylinders: three firings per turn
        // Counts firings in fractions. Subtracting 1 instead of resetting keeps the remainder, so
        // the average rate stays exact while the speed changes.
        double fire = 0;
        int k = 0;
        for (int i = Dsp.Samples(1.05); i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            // The rate climbs from 12 to 65 firings a second by 1.4 s, then falls towards 32.5
            // (650 rpm). Both branches give 65 at 1.4 s, so a new flare speed must go into 53 and
            // 65 alike. By 1.9 s the excess is below 0.1.
            double rate = t < 1.4 ? 12 + 53 * Dsp.Smooth01((t - 1.05) / 0.35) : idleFiring + (65 - idleFiring) * Math.Exp(-(t - 1.4) / 0.08);
            fire += rate / Dsp.Rate;
            if (fire < 1) continue;
            fire -= 1;
            // The cosine stays at 1 until 1.9 s, is about 0.71 halfway through the fade at 2.05 s
            // and practically zero from 2.2 s.
            float amp = cylinderLevels[k++ % 6] * (float)Math.Cos(Math.PI / 2 * Math.Clamp((t - EngineStartHandoverSeconds) / EngineStartFadeSeconds, 0.0, 1.0));
            if (amp > 0) AddEnginePulse(buf, i, amp, 0.9f, ref rng, wrap: false);
        }
        return buf;
    }

    private static float[] EngineStop(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(1.5)];
        double fire = 0;
        int k = 0;
        int stopAt = Dsp.Samples(1.15);
        for (int i = 0; i < stopAt; i++)
        {
            double t = i / Dsp.Rate;
            // Starts at 6 + 31.5 = 37.5 firings a second, the rate of EngineLoop at its recorded
            // speed, and slows to about 7 by the last firing.
            double rate = 6 + 31.5 * Math.Exp(-t / 0.35);
            fire += rate / Dsp.Rate;
            if (fire < 1) continue;
            fire -= 1;
            float amp = cylinderLevels[k++ % 6] * (float)(1.0 - 0.6 * t / 1.15);
            AddEnginePulse(buf, i, amp, 0.7f, ref rng, wrap: false);
        }
        // Last shudder of the block on its mounts.
        double phase = 0;
        // The shudder begins 0.03 s before the firing loop ends, so the two overlap without a gap.
        int s0 = Dsp.Samples(1.12);
        for (int i = 0; i < Dsp.Samples(0.3) && s0 + i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            buf[s0 + i] += Dsp.Sine(ref phase, 45 - 15 * t) * 0.7f * Dsp.Decay(t, 0.07, 0.01);
        }
        return buf;
    }

    private static float[] EmptyFuel(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(1.9)];
        double fire = 0;
        int k = 0;
        int end = Dsp.Samples(1.65);
        for (int i = 0; i < end; i++)
        {
            double t = i / Dsp.Rate;
            double rate = 37.5 - 23 * t / 1.65;
            fire += rate / Dsp.Rate;
            if (fire < 1) continue;
            fire -= 1;
            // The chance of a misfire grows from 10% to 60%. About one misfire in six gives a pop
            // and the rest are silent; k has already advanced, so the cylinder order survives the
            // gaps.
            double misfire = 0.1 + 0.5 * t / 1.65;
            float level = cylinderLevels[k++ % 6] * (float)(1.0 - 0.5 * t / 1.65);
            if (rng.Unit() < misfire)
            {
                if (rng.Unit() < 0.18) AddPop(buf, i, 0.5f * level, ref rng);
                continue;
            }
            AddEnginePulse(buf, i, level, 0.9f, ref rng, wrap: false);
        }
        AddPop(buf, Dsp.Samples(1.66), 0.6f, ref rng);
        return buf;
    }

    private static float[] Backfire(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.45)];
        AddPop(buf, 0, 1f, ref rng);
        // Exhaust pipe and street echo.
        var dry = (float[])buf.Clone();
        int d1 = Dsp.Samples(0.085), d2 = Dsp.Samples(0.17);
        for (int i = 0; i < buf.Length; i++)
        {
            // The echoes read the dry copy because buf changes during the loop. Reading buf would
            // echo the first echo again at 0.17 s, adding 0.3 x 0.3 = 0.09 to the intended 0.14.
            if (i >= d1) buf[i] += dry[i - d1] * 0.3f;
            if (i >= d2) buf[i] += dry[i - d2] * 0.14f;
        }
        return buf;
    }

    private static float[] BusDoor(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(1.15)];
        var valve = Biquad.Highpass(2500, 0.7);
        var hiss = Biquad.Bandpass(3500, 0.7);
        var rumble = Biquad.Lowpass(300, 0.8);
        int n = Dsp.Samples(0.85);
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Rate;
            float x = rng.Next();
            float burst = valve.Process(x) * Dsp.Envelope(t, 0.004, 0.05, 0.12) * 0.9f;
            float air = hiss.Process(x) * Dsp.Envelope(t, 0.03, 0.15, 0.65) * 1.2f;
            // The leaf's rumble runs on a clock 0.2 s late; 0.2 + 0.1 + 0.4 + 0.15 ends it at 0.85
            // s, just as the thunk below begins.
            float move = rumble.Process(rng.Next()) * Dsp.Envelope(t - 0.2, 0.1, 0.4, 0.15) * 1.5f;
            buf[i] += burst + air + move;
        }
        // The leaf reaches its stop.
        int s0 = Dsp.Samples(0.85);
        double phase = 0;
        var click = Biquad.Bandpass(1200, 1.5);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            // Min holds the pitch at 50 Hz after 0.1 s; without it the frequency would drop below
            // zero before the buffer's end.
            float thunk = Dsp.Sine(ref phase, 90 - 40 * Math.Min(1, t / 0.1)) * Dsp.Decay(t, 0.045, 0.002);
            float knock = click.Process(rng.Next()) * Dsp.Decay(t, 0.008, 0.0005);
            buf[s0 + i] += thunk * 1.1f + knock * 1.2f;
        }
        return buf;
    }

    private static float[] BusBrake(ref SynthNoise rng)
    {
        var buf = new float[Dsp.Samples(0.9)];
        var band = Biquad.Bandpass(4500, 1.0);
        // The high Q makes this band narrow enough to sound as a pitch within the hiss. All three
        // filters take the same noise sample.
        var whistle = Biquad.Bandpass(2200, 18);
        var hp = Biquad.Highpass(1500, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Dsp.Rate;
            float x = rng.Next();
            float env = Dsp.Decay(t, 0.22, 0.006);
            buf[i] = (band.Process(x) * 1.2f + hp.Process(x) * 0.35f + whistle.Process(x) * 2.2f) * env;
        }
        return buf;
    }

    private static float[] Wiper(ref SynthNoise rng, bool up)
    {
        var buf = new float[Dsp.Samples(0.45)];
        var bp = new Biquad();
        double squeak = 0;
        int n = Dsp.Samples(0.4);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // Retuning every 32 samples is enough for a smooth sweep. It also happens at i = 0,
            // which tunes the empty filter before its first use.
            if ((i & 31) == 0) bp.SetBandpass(up ? 700 + 1100 * u : 1600 - 1000 * u, 2.0);
            float env = (float)Math.Sin(Math.PI * u);
            float rub = bp.Process(rng.Next()) * env * 1.5f;
            float sq = Dsp.Sine(ref squeak, (up ? 1150 : 950) * (1 + 0.02 * rng.Next())) * 0.12f * env * env;
            // This assigns, so the end click, which overlaps the last 0.01 s of the stroke, has to
            // be added after the loop.
            buf[i] = rub + sq;
        }
        // The arm reverses at the end of its stroke.
        AddClick(buf, 0.39, up ? 600 : 450, 0.01, 0.25f, ref rng);
        return buf;
    }

    private static float[] Winker(ref SynthNoise rng, bool tick)
    {
        var buf = new float[Dsp.Samples(0.07)];
        AddClick(buf, 0.003, tick ? 3200 : 1900, 0.006, 1f, ref rng);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
            buf[i] += Dsp.Sine(ref phase, tick ? 800 : 500) * 0.35f * Dsp.Decay(i / Dsp.Rate, 0.012, 0.0005);
        return buf;
    }

    /// <summary>One cylinder firing: a low thump from the block and injector clatter.</summary>
    private static void AddEnginePulse(float[] buf, long pos, float amp, float clatter, ref SynthNoise rng, bool wrap)
    {
        // A pulse lasts 1323 samples, longer than the 588 between firings in EngineLoop, so
        // neighbours overlap and must be summed.
        int n = Dsp.Samples(0.06);
        // A new band centre and phase for each firing keep repeated pulses from sounding
        // identical.
        var bp = Biquad.Bandpass(rng.Range(500, 800), 2.0);
        double p2 = rng.Unit();
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Rate;
            float thump = (float)(Math.Sin(Dsp.TwoPi * 75 * t) + 0.5 * Math.Sin(Dsp.TwoPi * (150 * t + p2))) * Dsp.Decay(t, 0.012, 0.001);
            float knock = bp.Process(rng.Next()) * Dsp.Decay(t, 0.006, 0.0005) * clatter;
            float v = amp * (thump + knock * 3f);
            if (wrap) Dsp.AddWrapped(buf, pos + i, v); else Dsp.Add(buf, pos + i, v);
        }
    }

    /// <summary>A combustion pop in the exhaust: sharp noise crack over a low boom.</summary>
    private static void AddPop(float[] buf, long pos, float amp, ref SynthNoise rng)
    {
        var lp = Biquad.Lowpass(2500, 0.8);
        double phase = 0;
        int n = Dsp.Samples(0.2);
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Rate;
            float crack = lp.Process(rng.Next()) * Dsp.Decay(t, 0.022, 0.002) * 1.8f;
            // The boom drops from 95 Hz towards 55 Hz within a few hundredths of a second.
            float boom = Dsp.Sine(ref phase, 55 + 40 * Math.Exp(-t / 0.02)) * Dsp.Decay(t, 0.06, 0.002);
            Dsp.Add(buf, pos + i, amp * (crack + boom));
        }
    }
}
