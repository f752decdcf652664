namespace Lintas.Platform.Audio;

/// <summary>
/// Mixes mono sample buffers into interleaved stereo: each voice is resampled to the output rate at its own pitch,
/// panned with equal power, and every change of its level (start, stop, volume, pan) glides over a few milliseconds so
/// nothing clicks. The sum passes a master gain (the mute) and a <see cref="PeakLimiter"/>, so overlapping horns
/// never clip. Allocation-free once built; not thread-safe (the owner locks).
/// </summary>
public sealed class SoundMixer
{
    /// <summary>Default glide for a stop or a level change.</summary>
    public const float FadeSeconds = 0.012f;

    private readonly Voice[] voices;
    private readonly double rateRatio;
    private readonly int defaultRamp;
    private int nextId = 1;
    private long order;
    private float master = 1f, masterTarget = 1f;
    private readonly float masterStep;

    /// <param name="outputRate">Frames per second rendered.</param>
    /// <param name="sourceRate">Sample rate of every buffer played.</param>
    /// <param name="maxVoices">Voices that can sound at once; beyond that the oldest one-shot gives way.</param>
    /// <param name="ceilingDb">The limiter's ceiling in dBFS.</param>
    public SoundMixer(int outputRate, int sourceRate, int maxVoices = 48, float ceilingDb = -1f)
    {
        OutputRate = outputRate;
        rateRatio = (double)sourceRate / outputRate;
        voices = new Voice[maxVoices];
        defaultRamp = Samples(FadeSeconds);
        masterStep = 1f / Samples(0.02f);
        Limiter = new PeakLimiter(outputRate, ceilingDb);
    }

    public int OutputRate { get; }

    /// <summary>The master output's limiter (its meter tells whether it acted).</summary>
    public PeakLimiter Limiter { get; }

    /// <summary>Master level, gliding to the new value over 20 ms (0 is the mute).</summary>
    public float MasterGain
    {
        get => masterTarget;
        set => masterTarget = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Number of voices sounding (fading ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Id != 0) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts a voice and returns its id (never 0). <paramref name="tag"/> and <paramref name="group"/> are the
    /// caller's labels for <see cref="StopTag"/>, <see cref="StopGroup"/> and <see cref="CountTag"/>.
    /// </summary>
    public int Start(float[] samples, bool loop, float gain, float pitch, float side, int tag, int group, float fadeInSeconds)
    {
        int slot = FreeSlot();
        ref var v = ref voices[slot];
        v = default;
        v.Data = samples;
        v.Loop = loop;
        v.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        v.Tag = tag;
        v.Group = group;
        v.Order = ++order;
        v.Step = v.StepTarget = Step(pitch);
        Pan(gain, side, out v.TargetL, out v.TargetR);
        Ramp(ref v, Math.Max(1, Samples(fadeInSeconds)));
        return v.Id;
    }

    /// <summary>Glides a voice to a new level, pitch and side; false when it is not sounding.</summary>
    public bool Set(int id, float gain, float pitch, float side)
    {
        int slot = Find(id);
        if (slot < 0) return false;
        ref var v = ref voices[slot];
        if (v.Stopping) return false;
        v.StepTarget = Step(pitch);
        Pan(gain, side, out float l, out float r);
        if (l == v.TargetL && r == v.TargetR) return true;
        v.TargetL = l;
        v.TargetR = r;
        Ramp(ref v, defaultRamp);
        return true;
    }

    /// <summary>Fades a voice out and frees it; an unknown id does nothing.</summary>
    public void Stop(int id, float fadeSeconds = FadeSeconds)
    {
        int slot = Find(id);
        if (slot >= 0) Release(ref voices[slot], fadeSeconds);
    }

    public void StopTag(int tag, float fadeSeconds = FadeSeconds)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id != 0 && voices[i].Tag == tag) Release(ref voices[i], fadeSeconds);
    }

    public void StopGroup(int group, float fadeSeconds = FadeSeconds)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id != 0 && voices[i].Group == group) Release(ref voices[i], fadeSeconds);
    }

    public void StopAll(float fadeSeconds = FadeSeconds)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id != 0) Release(ref voices[i], fadeSeconds);
    }

    /// <summary>Voices with <paramref name="tag"/> not yet fading out, and the id of the oldest of them (0 if none).</summary>
    public int CountTag(int tag, out int oldestId)
    {
        int n = 0;
        long best = long.MaxValue;
        oldestId = 0;
        foreach (ref readonly var v in voices.AsSpan())
        {
            if (v.Id == 0 || v.Tag != tag || v.Stopping) continue;
            n++;
            if (v.Order < best) { best = v.Order; oldestId = v.Id; }
        }
        return n;
    }

    /// <summary>True until the voice has ended or faded out.</summary>
    public bool IsPlaying(int id) => Find(id) >= 0;

    /// <summary>Renders <paramref name="interleaved"/>.Length / 2 stereo frames, replacing its contents.</summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        int frames = interleaved.Length / 2;
        if (frames == 0) return;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id != 0) Mix(ref voices[i], interleaved, frames);
        for (int f = 0; f < frames; f++)
        {
            if (master != masterTarget)
                master = master < masterTarget ? MathF.Min(masterTarget, master + masterStep) : MathF.Max(masterTarget, master - masterStep);
            interleaved[2 * f] *= master;
            interleaved[2 * f + 1] *= master;
        }
        Limiter.Process(interleaved);
    }

    private void Mix(ref Voice v, Span<float> output, int frames)
    {
        float[] data = v.Data;
        int length = data.Length;
        if (length == 0) { v = default; return; }
        double pos = v.Position;
        double step = v.Step;
        double stepDelta = (v.StepTarget - step) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (v.RampLeft > 0)
            {
                v.GainL += v.DeltaL;
                v.GainR += v.DeltaR;
                if (--v.RampLeft == 0)
                {
                    v.GainL = v.TargetL;
                    v.GainR = v.TargetR;
                    if (v.Stopping) { v = default; return; }
                }
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            float a = data[i];
            float b = i + 1 < length ? data[i + 1] : v.Loop ? data[0] : 0f;
            float s = a + (b - a) * frac;
            output[2 * f] += s * v.GainL;
            output[2 * f + 1] += s * v.GainR;
            step += stepDelta;
            pos += step;
            if (pos >= length)
            {
                if (!v.Loop) { v = default; return; }
                pos %= length;
            }
        }
        v.Position = pos;
        v.Step = v.StepTarget;
    }

    private void Release(ref Voice v, float fadeSeconds)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.TargetL = v.TargetR = 0f;
        Ramp(ref v, Math.Max(1, Samples(fadeSeconds)));
    }

    private static void Ramp(ref Voice v, int samples)
    {
        v.RampLeft = samples;
        v.DeltaL = (v.TargetL - v.GainL) / samples;
        v.DeltaR = (v.TargetR - v.GainR) / samples;
    }

    /// <summary>Equal-power pan that keeps a little of the far side, as a listener's other ear would hear.</summary>
    private static void Pan(float gain, float side, out float left, out float right)
    {
        if (!float.IsFinite(gain) || gain < 0f) gain = 0f;
        float s = Math.Clamp(float.IsFinite(side) ? side : 0f, -1f, 1f) * 0.8f;
        float angle = (s + 1f) * MathF.PI / 4f;
        left = gain * MathF.Cos(angle);
        right = gain * MathF.Sin(angle);
    }

    private double Step(float pitch) => rateRatio * Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);

    private int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * OutputRate));

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    private int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == 0) return i;
            if (!voices[i].Loop && (oldest < 0 || voices[i].Order < voices[oldest].Order)) oldest = i;
        }
        // Every voice busy: the oldest one-shot gives way (or the oldest voice of all when only loops play).
        if (oldest >= 0) return oldest;
        oldest = 0;
        for (int i = 1; i < voices.Length; i++) if (voices[i].Order < voices[oldest].Order) oldest = i;
        return oldest;
    }

    private struct Voice
    {
        public float[] Data;
        public bool Loop;
        public bool Stopping;
        public int Id;
        public int Tag;
        public int Group;
        public long Order;
        public double Position;
        public double Step;
        public double StepTarget;
        public float GainL, GainR, TargetL, TargetR, DeltaL, DeltaR;
        public int RampLeft;
    }
}
