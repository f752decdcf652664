namespace Lintas.Platform.Audio;

/// <summary>Small synthesis toolkit shared by the sound recipes: band-limited oscillators, envelopes, mixing.</summary>
internal static class Dsp
{
    public const double Rate = SoundSynth.SampleRate;
    public const double TwoPi = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Correction that removes most aliasing from a hard edge at phase 0 (polyBLEP).</summary>
    public static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0.0;
    }

    /// <summary>Band-limited sawtooth in [-1, 1]; advances <paramref name="phase"/> (cycles, wrapped to [0, 1)).</summary>
    public static float Saw(ref double phase, double freq)
    {
        double dt = Math.Min(freq / Rate, 0.5);
        double v = 2.0 * phase - 1.0 - Blep(phase, dt);
        phase += dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return (float)v;
    }

    /// <summary>Band-limited pulse with duty <paramref name="width"/> in (0, 1), zero mean.</summary>
    public static float Pulse(ref double phase, double freq, double width)
    {
        double dt = Math.Min(freq / Rate, 0.5);
        double v = phase < width ? 1.0 : -1.0;
        v += Blep(phase, dt);
        double t2 = phase - width;
        if (t2 < 0) t2 += 1.0;
        v -= Blep(t2, dt);
        phase += dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return (float)(v - (2.0 * width - 1.0));
    }

    public static float Sine(ref double phase, double freq)
    {
        float v = (float)Math.Sin(TwoPi * phase);
        phase += freq / Rate;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return v;
    }

    /// <summary>Linear attack, flat hold, exponential-looking release to zero; 0 outside [0, attack+hold+release].</summary>
    public static float Envelope(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0f;
        if (t < attack) return (float)(t / attack);
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        if (t >= release) return 0f;
        double r = 1.0 - t / release;
        return (float)(r * r);
    }

    /// <summary>Exponential decay with time constant <paramref name="tau"/>, after a short linear rise to avoid a click.</summary>
    public static float Decay(double t, double tau, double rise = 0.001)
    {
        if (t < 0) return 0f;
        if (t < rise) return (float)(t / rise);
        return (float)Math.Exp(-(t - rise) / tau);
    }

    public static float Smooth01(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return (float)(x * x * (3 - 2 * x));
    }

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping around the buffer (used to build seamless loops).</summary>
    public static void AddWrapped(float[] buffer, long index, float value)
    {
        long n = buffer.Length;
        long i = index % n;
        if (i < 0) i += n;
        buffer[i] += value;
    }

    public static void Add(float[] buffer, long index, float value)
    {
        if (index >= 0 && index < buffer.Length) buffer[index] += value;
    }

    /// <summary>Scales to the given peak; a silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float v in buffer) max = Math.Max(max, Math.Abs(v));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Short raised-cosine fades so one-shots start and end at zero without clicks.</summary>
    public static void FadeEdges(float[] buffer, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int fi = Math.Min(Samples(fadeIn), buffer.Length / 2);
        int fo = Math.Min(Samples(fadeOut), buffer.Length / 2);
        for (int i = 0; i < fi; i++) buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo; i++) buffer[buffer.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    /// <summary>Removes DC with a gentle high-pass.</summary>
    public static void RemoveDc(float[] buffer, bool circular)
    {
        var f = Biquad.Highpass(20, 0.7);
        Filter(buffer, ref f, circular);
    }

    /// <summary>
    /// Filters in place. For a loop, the filter first runs once around the buffer so its state at the
    /// seam equals the state it will have when the loop wraps.
    /// </summary>
    public static void Filter(float[] buffer, ref Biquad filter, bool circular)
    {
        if (circular)
            foreach (float v in buffer) filter.Process(v);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }
}
