using System.Diagnostics;
using System.Runtime.InteropServices;
using Lintas.Platform.Audio;
using Lintas.Platform.Core;
using Raylib_cs;

namespace Lintas.Desktop.Audio;

/// <summary>
/// Raylib audio backend. Construction opens the audio device, synthesises the whole catalogue and uploads it;
/// where no device exists it logs one notice and runs silently with the same contract (names checked, loops
/// tracked, mute remembered). One-shots play on a few aliases per sound so a sound can overlap itself; loops
/// are fed through their own audio stream from the synthesised PCM, so they wrap without a gap.
/// Main thread only. The host calls <see cref="Update"/> once per frame and <see cref="Dispose"/> at exit.
/// </summary>
public sealed unsafe class RaylibSoundLibrary : ISoundLibrary, IDisposable
{
    /// <summary>Frames per stream sub-buffer: two of them cover ~370 ms, enough for a slow frame at double pitch.</summary>
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Clip[] clipList = [];
    private readonly List<Loop> loops = [];
    private readonly short* chunk;
    private bool ready;
    private bool deviceOpen;
    private bool muted;
    private int nextVoice = 1;
    private Vector3 listenerPosition;
    private Vector3 listenerForward = Vector3.UnitZ;

    /// <summary>Opens the device and prepares every sound. Never throws; a missing device leaves the library silent.</summary>
    public RaylibSoundLibrary()
    {
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("Audio: the native audio library could not be loaded (" + e.GetType().Name + "); running without sound.");
            return;
        }
        if (!ready)
        {
            Log.Info("Audio: no audio device is available; running without sound.");
            return;
        }

        var watch = Stopwatch.StartNew();
        var pcm = SoundSynth.RenderAll();
        SynthesisMilliseconds = watch.Elapsed.TotalMilliseconds;

        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        chunk = (short*)NativeMemory.Alloc(StreamChunkFrames, sizeof(short));
        var list = new List<Clip>();
        foreach (var item in SoundCatalog.Items)
        {
            var clip = new Clip(item, SoundSynth.ToPcm16(pcm[item.Name]), CopiesFor(item));
            if (!clip.Load()) continue;
            clips.Add(item.Name, clip);
            list.Add(clip);
        }
        clipList = list.ToArray();
        StartupMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Audio: {clipList.Length} sounds synthesised in {SynthesisMilliseconds:F0} ms, ready in {StartupMilliseconds:F0} ms."));
    }

    /// <summary>True when sound actually reaches a device.</summary>
    public bool IsAudible => ready;

    /// <summary>Time spent synthesising the catalogue at start-up (0 when silent).</summary>
    public double SynthesisMilliseconds { get; }

    /// <summary>Time from device open to all sounds uploaded (0 when silent).</summary>
    public double StartupMilliseconds { get; }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            if (ready) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public void Play(string name, float volume = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(Play)) || !SoundArgs.Volume(volume, nameof(Play))) return;
        if (muted || !ready || !clips.TryGetValue(name, out var clip)) return;
        clip.Start(Math.Min(volume, 1f), 0f, positioned: false, default);
    }

    public void PlayAt(string name, Vector3 position, float volume = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(PlayAt)) || !SoundArgs.Volume(volume, nameof(PlayAt)) || !SoundArgs.Position(position, nameof(PlayAt))) return;
        if (muted || !ready || !clips.TryGetValue(name, out var clip)) return;
        float gain = SoundSpatial.Attenuation(Vector3.Distance(listenerPosition, position));
        if (gain <= 0f) return;
        clip.Start(Math.Min(volume, 1f), SoundSpatial.Side(listenerPosition, listenerForward, position), positioned: true, position, gain);
    }

    public void SetListener(Vector3 position, Vector3 forward)
    {
        if (!SoundArgs.Position(position, nameof(SetListener))) return;
        listenerPosition = position;
        if (float.IsFinite(forward.X) && float.IsFinite(forward.Z) && forward.LengthSquared() > 1e-8f) listenerForward = forward;
    }

    public void StopCategory(string category)
    {
        if (!SoundCatalog.CheckCategory(category, nameof(StopCategory))) return;
        foreach (var clip in clipList)
            if (clip.Item.Category == category) clip.Stop();
        for (int i = loops.Count - 1; i >= 0; i--)
            if (loops[i].Item.Category == category) EndLoop(i);
    }

    public void StopAll()
    {
        foreach (var clip in clipList) clip.Stop();
        for (int i = loops.Count - 1; i >= 0; i--) EndLoop(i);
    }

    public SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f)
    {
        if (!SoundCatalog.Check(name, nameof(StartLoop)) || !SoundArgs.Volume(volume, nameof(StartLoop)) || !SoundArgs.Pitch(pitch, nameof(StartLoop)))
            return SoundVoice.None;
        SoundCatalog.TryGet(name, out var item);
        var loop = new Loop(nextVoice++, item, volume, pitch);
        if (ready && clips.TryGetValue(name, out var clip))
        {
            loop.Pcm = clip.Pcm;
            loop.Stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            loop.HasStream = Raylib.IsAudioStreamValid(loop.Stream);
            if (loop.HasStream)
            {
                Feed(loop);
                Apply(loop);
                Raylib.PlayAudioStream(loop.Stream);
            }
        }
        loops.Add(loop);
        return new SoundVoice(loop.Id);
    }

    public void SetVoice(SoundVoice voice, float volume, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0) { SoundArgs.StaleVoice(voice, nameof(SetVoice)); return; }
        if (!SoundArgs.Volume(volume, nameof(SetVoice)) || !SoundArgs.Pitch(pitch, nameof(SetVoice))) return;
        var loop = loops[i];
        loop.Volume = volume;
        loop.Pitch = pitch;
        Apply(loop);
    }

    public void SetVoicePosition(SoundVoice voice, Vector3 position)
    {
        int i = IndexOf(voice);
        if (i < 0) { SoundArgs.StaleVoice(voice, nameof(SetVoicePosition)); return; }
        if (!SoundArgs.Position(position, nameof(SetVoicePosition))) return;
        var loop = loops[i];
        loop.Positioned = true;
        loop.Position = position;
        Apply(loop);
    }

    public void StopVoice(SoundVoice voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) EndLoop(i);
    }

    public bool IsActive(SoundVoice voice) => IndexOf(voice) >= 0;

    public bool Has(string name) => SoundCatalog.Has(name);

    public string? CategoryOf(string name) => SoundCatalog.CategoryOf(name);

    /// <summary>
    /// Once per frame, after the listener was set: refills loop streams and re-applies distance and pan to
    /// positioned sounds. Allocation-free.
    /// </summary>
    public void Update()
    {
        if (!ready) return;
        for (int c = 0; c < clipList.Length; c++) clipList[c].UpdatePositioned(listenerPosition, listenerForward);
        for (int i = 0; i < loops.Count; i++)
        {
            var loop = loops[i];
            if (!loop.HasStream) continue;
            if (loop.Positioned) Apply(loop);
            Feed(loop);
        }
    }

    /// <summary>Same as <see cref="Dispose"/>.</summary>
    public void Close() => Dispose();

    /// <summary>Stops everything, unloads all sounds and closes the device. Later calls are silent no-ops that keep the contract.</summary>
    public void Dispose()
    {
        if (!deviceOpen) return;
        StopAll();
        foreach (var clip in clipList) clip.Unload();
        clips.Clear();
        NativeMemory.Free(chunk);
        Raylib.CloseAudioDevice();
        deviceOpen = ready = false;
    }

    private int IndexOf(SoundVoice voice)
    {
        if (!voice.IsValid) return -1;
        for (int i = 0; i < loops.Count; i++)
            if (loops[i].Id == voice.Id) return i;
        return -1;
    }

    private void EndLoop(int index)
    {
        var loop = loops[index];
        loops.RemoveAt(index);
        if (!loop.HasStream) return;
        Raylib.StopAudioStream(loop.Stream);
        Raylib.UnloadAudioStream(loop.Stream);
        loop.HasStream = false;
    }

    private void Apply(Loop loop)
    {
        if (!loop.HasStream) return;
        float gain = 1f, side = 0f;
        if (loop.Positioned)
        {
            gain = SoundSpatial.Attenuation(Vector3.Distance(listenerPosition, loop.Position));
            side = SoundSpatial.Side(listenerPosition, listenerForward, loop.Position);
        }
        Raylib.SetAudioStreamVolume(loop.Stream, Math.Min(loop.Volume, 1f) * gain);
        Raylib.SetAudioStreamPitch(loop.Stream, Math.Clamp(loop.Pitch, 0.05f, 8f));
        Raylib.SetAudioStreamPan(loop.Stream, RaylibPan(side));
    }

    /// <summary>Copies the next chunk of the loop into every stream buffer that has played out, wrapping at the loop's end.</summary>
    private void Feed(Loop loop)
    {
        short[] pcm = loop.Pcm;
        if (pcm.Length == 0) return;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            int cursor = loop.Cursor;
            for (int i = 0; i < StreamChunkFrames; i++)
            {
                chunk[i] = pcm[cursor];
                if (++cursor == pcm.Length) cursor = 0;
            }
            loop.Cursor = cursor;
            Raylib.UpdateAudioStream(loop.Stream, chunk, StreamChunkFrames);
        }
    }

    /// <summary>Raylib 5.5 mixes pan 1 fully into the left channel and 0 into the right; keep a little of both sides.</summary>
    private static float RaylibPan(float side) => 0.5f - 0.4f * side;

    private static int CopiesFor(SoundItem item) => item.Looping ? 1 : item.Category switch
    {
        SoundCatalog.UI => 4,
        SoundCatalog.Vehicle => 3,
        SoundCatalog.Environment => 3,
        _ => 2,
    };

    /// <summary>A loaded one-shot: the base sound and its aliases, each remembering where it was played from.</summary>
    private sealed class Clip
    {
        private readonly Sound[] copies;
        private readonly bool[] positioned;
        private readonly Vector3[] positions;
        private readonly float[] volumes;
        private Sound baseSound;
        private int next;
        private int positionedCount;

        public Clip(SoundItem item, short[] pcm, int copyCount)
        {
            Item = item;
            Pcm = pcm;
            copies = new Sound[copyCount];
            positioned = new bool[copyCount];
            positions = new Vector3[copyCount];
            volumes = new float[copyCount];
        }

        public SoundItem Item { get; }
        public short[] Pcm { get; }

        public bool Load()
        {
            if (Pcm.Length == 0) return false;
            fixed (short* data = Pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)Pcm.Length, // raylib's frameCount; mono, so frames = samples
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                // Raylib converts the frames into its own buffer, so the pin only has to last this call.
                baseSound = Raylib.LoadSoundFromWave(wave);
            }
            if (!Raylib.IsSoundValid(baseSound))
            {
                Log.Warn("Audio: could not load sound '" + Item.Name + "'.");
                return false;
            }
            for (int i = 0; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(baseSound);
            return true;
        }

        public void Start(float volume, float side, bool positioned, Vector3 position, float gain = 1f)
        {
            int index = next;
            for (int k = 0; k < copies.Length; k++)
            {
                int i = (next + k) % copies.Length;
                if (!Raylib.IsSoundPlaying(copies[i])) { index = i; break; }
            }
            next = (index + 1) % copies.Length;
            if (this.positioned[index]) positionedCount--;
            this.positioned[index] = positioned;
            if (positioned) positionedCount++;
            positions[index] = position;
            volumes[index] = volume;
            var sound = copies[index];
            Raylib.SetSoundVolume(sound, volume * gain);
            Raylib.SetSoundPan(sound, RaylibPan(side));
            Raylib.PlaySound(sound);
        }

        public void UpdatePositioned(Vector3 listener, Vector3 forward)
        {
            if (positionedCount == 0) return;
            for (int i = 0; i < copies.Length; i++)
            {
                if (!positioned[i]) continue;
                if (!Raylib.IsSoundPlaying(copies[i]))
                {
                    positioned[i] = false;
                    positionedCount--;
                    continue;
                }
                float gain = SoundSpatial.Attenuation(Vector3.Distance(listener, positions[i]));
                Raylib.SetSoundVolume(copies[i], volumes[i] * gain);
                Raylib.SetSoundPan(copies[i], RaylibPan(SoundSpatial.Side(listener, forward, positions[i])));
            }
        }

        public void Stop()
        {
            foreach (var sound in copies) Raylib.StopSound(sound);
        }

        public void Unload()
        {
            foreach (var sound in copies) Raylib.UnloadSoundAlias(sound);
            Raylib.UnloadSound(baseSound);
        }
    }

    /// <summary>A running loop; its stream exists only when a device is open.</summary>
    private sealed class Loop(int id, SoundItem item, float volume, float pitch)
    {
        public int Id { get; } = id;
        public SoundItem Item { get; } = item;
        public float Volume = volume;
        public float Pitch = pitch;
        public bool Positioned;
        public Vector3 Position;
        public short[] Pcm = [];
        public int Cursor;
        public AudioStream Stream;
        public bool HasStream;
    }
}
