namespace Lintas.Platform.Audio;

/// <summary>
/// The sound library's behaviour over a <see cref="SoundMixer"/>: each catalogue sound is scaled to its role's
/// loudness (<see cref="SoundLevels"/>), one-shots overlap up to a few copies (the oldest fades out), positioned
/// sounds follow the listener, and every start, stop and change glides. A host feeds <see cref="Render"/> to its
/// audio output from any one thread; the other members are called from the main thread. Rendering offline gives
/// exactly what a player would hear.
/// </summary>
public sealed class MixerSoundLibrary : ISoundLibrary
{
    /// <summary>Glide of a loop's start, so it never begins mid-wave.</summary>
    public const float LoopFadeInSeconds = 0.01f;

    /// <summary>Rise of a one-shot (the sounds start from silence; this only softens a start inside the mix).</summary>
    public const float OneShotFadeInSeconds = 0.002f;

    /// <summary>Fade of a one-shot cut by its own next press or a stop.</summary>
    public const float RetriggerFadeSeconds = 0.015f;

    private readonly object gate = new();
    private readonly SoundMixer mixer;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<Loop> loops = [];
    private readonly List<Placed> placed = new(64);
    private Vector3 listenerPosition;
    private Vector3 listenerForward = Vector3.UnitZ;
    private bool muted;

    /// <param name="pcm">Each catalogue item's samples at <see cref="SoundSynth.SampleRate"/> (as <see cref="SoundSynth.RenderAll"/> gives).</param>
    /// <param name="outputRate">Frames per second <see cref="Render"/> produces.</param>
    public MixerSoundLibrary(IReadOnlyDictionary<string, float[]> pcm, int outputRate)
    {
        mixer = new SoundMixer(outputRate, SoundSynth.SampleRate);
        for (int i = 0; i < SoundCatalog.Items.Count; i++)
        {
            var item = SoundCatalog.Items[i];
            if (!pcm.TryGetValue(item.Name, out var data) || data.Length == 0) continue;
            double measured = Loudness.Integrated(data, SoundSynth.SampleRate);
            double gain = measured <= Loudness.Silent ? 0.0 : Math.Pow(10.0, (SoundLevels.Target(item.Name) - measured) / 20.0);
            // A sharp sound (a backfire's crack, a shutter) reaches its loudness only with a towering peak: keep its
            // peak well under the limiter so it stays a clean transient.
            float peak = 0f;
            foreach (float v in data) peak = Math.Max(peak, Math.Abs(v));
            if (peak > 0f) gain = Math.Min(gain, SoundLevels.MaxPeak / peak);
            int group = 0;
            while (SoundCatalog.Categories[group] != item.Category) group++;
            entries.Add(item.Name, new Entry(item, data, (float)gain, i, group, CopiesFor(item)));
        }
    }

    /// <summary>Renders every catalogue sound and builds the library.</summary>
    public static MixerSoundLibrary Synthesised(int outputRate) => new(SoundSynth.RenderAll(), outputRate);

    public int OutputRate => mixer.OutputRate;

    /// <summary>Smallest gain the master limiter applied since the last <see cref="ResetLimiterMeter"/>.</summary>
    public float LimiterMinGain { get { lock (gate) return mixer.Limiter.MinGain; } }

    public void ResetLimiterMeter() { lock (gate) mixer.Limiter.ResetMeter(); }

    /// <summary>Gain that brings the item to its role's loudness (1 for an unknown name).</summary>
    public float LevelOf(string name) => entries.TryGetValue(name, out var e) ? e.Gain : 1f;

    /// <summary>Mixes the next <paramref name="interleaved"/>.Length / 2 stereo frames. Allocation-free.</summary>
    public void Render(Span<float> interleaved)
    {
        lock (gate) mixer.Render(interleaved);
    }

    public bool Muted
    {
        get => muted;
        set
        {
            lock (gate)
            {
                muted = value;
                mixer.MasterGain = value ? 0f : 1f;
            }
        }
    }

    public void Play(string name, float volume = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(Play)) || !SoundArgs.Volume(volume, nameof(Play))) return;
        lock (gate)
        {
            if (muted || !entries.TryGetValue(name, out var e)) return;
            StartOneShot(e, Math.Min(volume, 1f), 1f, 0f);
        }
    }

    public void PlayAt(string name, Vector3 position, float volume = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(PlayAt)) || !SoundArgs.Volume(volume, nameof(PlayAt)) || !SoundArgs.Position(position, nameof(PlayAt))) return;
        lock (gate)
        {
            if (muted || !entries.TryGetValue(name, out var e)) return;
            float attenuation = SoundSpatial.Attenuation(Vector3.Distance(listenerPosition, position), e.Reach);
            if (attenuation <= 0f) return;
            float v = Math.Min(volume, 1f);
            int id = StartOneShot(e, v, attenuation, SoundSpatial.Side(listenerPosition, listenerForward, position));
            if (placed.Count == placed.Capacity) PrunePlaced();
            placed.Add(new Placed(id, e.Gain * v, position, false, e.Reach));
        }
    }

    public void PlayAround(string name, Vector3 offset, float volume = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(PlayAround)) || !SoundArgs.Volume(volume, nameof(PlayAround)) || !SoundArgs.Position(offset, nameof(PlayAround))) return;
        lock (gate)
        {
            if (muted || !entries.TryGetValue(name, out var e)) return;
            float attenuation = SoundSpatial.Attenuation(offset.Length(), e.Reach);
            if (attenuation <= 0f) return;
            float v = Math.Min(volume, 1f);
            int id = StartOneShot(e, v, attenuation, SoundSpatial.Side(listenerPosition, listenerForward, listenerPosition + offset));
            if (placed.Count == placed.Capacity) PrunePlaced();
            placed.Add(new Placed(id, e.Gain * v, offset, true, e.Reach));
        }
    }

    public void SetListener(Vector3 position, Vector3 forward)
    {
        if (!SoundArgs.Position(position, nameof(SetListener))) return;
        lock (gate)
        {
            listenerPosition = position;
            if (float.IsFinite(forward.X) && float.IsFinite(forward.Z) && forward.LengthSquared() > 1e-8f) listenerForward = forward;
        }
    }

    public void StopCategory(string category)
    {
        if (!SoundCatalog.CheckCategory(category, nameof(StopCategory))) return;
        lock (gate)
        {
            int group = 0;
            while (SoundCatalog.Categories[group] != category) group++;
            mixer.StopGroup(group, RetriggerFadeSeconds);
            for (int i = loops.Count - 1; i >= 0; i--)
                if (loops[i].Entry.Group == group) loops.RemoveAt(i);
        }
    }

    public void StopAll()
    {
        lock (gate)
        {
            mixer.StopAll(RetriggerFadeSeconds);
            loops.Clear();
            placed.Clear();
        }
    }

    public SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(StartLoop)) || !SoundArgs.Volume(volume, nameof(StartLoop)) || !SoundArgs.Pitch(pitch, nameof(StartLoop)))
            return SoundVoice.None;
        lock (gate)
        {
            if (!entries.TryGetValue(name, out var e)) return SoundVoice.None;
            var loop = new Loop(e) { Volume = Math.Min(volume, 1f), Pitch = pitch };
            loop.Id = mixer.Start(e.Data, true, e.Gain * loop.Volume, pitch, 0f, e.Index, e.Group, LoopFadeInSeconds);
            loops.Add(loop);
            return new SoundVoice(loop.Id);
        }
    }

    public void SetVoice(SoundVoice voice, float volume, float pitch)
    {
        lock (gate)
        {
            var loop = Find(voice);
            if (loop is null) { SoundArgs.StaleVoice(voice, nameof(SetVoice)); return; }
            if (!SoundArgs.Volume(volume, nameof(SetVoice)) || !SoundArgs.Pitch(pitch, nameof(SetVoice))) return;
            loop.Volume = Math.Min(volume, 1f);
            loop.Pitch = pitch;
            Apply(loop);
        }
    }

    public void SetVoicePosition(SoundVoice voice, Vector3 position)
    {
        lock (gate)
        {
            var loop = Find(voice);
            if (loop is null) { SoundArgs.StaleVoice(voice, nameof(SetVoicePosition)); return; }
            if (!SoundArgs.Position(position, nameof(SetVoicePosition))) return;
            loop.Positioned = true;
            loop.Position = position;
            Apply(loop);
        }
    }

    public void StopVoice(SoundVoice voice)
    {
        lock (gate)
        {
            var loop = Find(voice);
            if (loop is null) return;
            mixer.Stop(loop.Id, SoundMixer.FadeSeconds);
            loops.Remove(loop);
        }
    }

    public bool IsActive(SoundVoice voice)
    {
        lock (gate) return Find(voice) is not null;
    }

    public bool Has(string name) => SoundCatalog.Has(name);

    public string? CategoryOf(string name) => SoundCatalog.CategoryOf(name);

    /// <summary>Once per frame after the listener moved: positioned sounds take their new distance and side. Allocation-free.</summary>
    public void Update()
    {
        lock (gate)
        {
            for (int i = 0; i < loops.Count; i++)
                if (loops[i].Positioned) Apply(loops[i]);
            for (int i = placed.Count - 1; i >= 0; i--)
            {
                var p = placed[i];
                var at = p.AroundListener ? listenerPosition + p.Position : p.Position;
                float attenuation = SoundSpatial.Attenuation(Vector3.Distance(listenerPosition, at), p.Reach);
                if (!mixer.Set(p.Id, p.Gain * attenuation, 1f, SoundSpatial.Side(listenerPosition, listenerForward, at)))
                    placed.RemoveAt(i);
            }
        }
    }

    private int StartOneShot(Entry e, float volume, float attenuation, float side)
    {
        // A sound pressed again while its copies still sound: the oldest fades out rather than being cut mid-wave.
        if (mixer.CountTag(e.Index, out int oldest) >= e.Copies) mixer.Stop(oldest, RetriggerFadeSeconds);
        return mixer.Start(e.Data, false, e.Gain * volume * attenuation, 1f, side, e.Index, e.Group, OneShotFadeInSeconds);
    }

    private void Apply(Loop loop)
    {
        float attenuation = 1f, side = 0f;
        if (loop.Positioned)
        {
            attenuation = SoundSpatial.Attenuation(Vector3.Distance(listenerPosition, loop.Position), loop.Entry.Reach);
            side = SoundSpatial.Side(listenerPosition, listenerForward, loop.Position);
        }
        mixer.Set(loop.Id, loop.Entry.Gain * loop.Volume * attenuation, loop.Pitch, side);
    }

    private void PrunePlaced()
    {
        for (int i = placed.Count - 1; i >= 0; i--)
            if (!mixer.IsPlaying(placed[i].Id)) placed.RemoveAt(i);
        if (placed.Count == placed.Capacity) placed.RemoveAt(0);
    }

    private Loop? Find(SoundVoice voice)
    {
        if (!voice.IsValid) return null;
        for (int i = 0; i < loops.Count; i++)
            if (loops[i].Id == voice.Id) return loops[i];
        return null;
    }

    private static int CopiesFor(SoundItem item) => item.Looping ? 1 : item.Category switch
    {
        SoundCatalog.UI => 4,
        SoundCatalog.Vehicle => 3,
        SoundCatalog.Environment => 3,
        _ => 2,
    };

    private sealed record Entry(SoundItem Item, float[] Data, float Gain, int Index, int Group, int Copies)
    {
        public float Reach { get; } = SoundSpatial.Reach(Item.Name);
    }

    private sealed class Loop(Entry entry)
    {
        public Entry Entry { get; } = entry;
        public int Id;
        public float Volume;
        public float Pitch;
        public bool Positioned;
        public Vector3 Position;
    }

    /// <summary>A positioned one-shot; <see cref="Position"/> is an offset from the listener when <see cref="AroundListener"/>.</summary>
    private readonly record struct Placed(int Id, float Gain, Vector3 Position, bool AroundListener, float Reach);
}
