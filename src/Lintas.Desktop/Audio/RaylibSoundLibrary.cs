using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lintas.Platform.Audio;
using Lintas.Platform.Core;
using Raylib_cs;

namespace Lintas.Desktop.Audio;

/// <summary>
/// Raylib audio backend. Construction opens the audio device, synthesises the whole catalogue and hands it to a
/// <see cref="MixerSoundLibrary"/>, which mixes every sound in managed code; raylib pulls the mix from one stereo
/// stream on its audio thread (so a slow frame never starves it) and a limiter on raylib's mixed output keeps the
/// device's last conversion from overshooting. Where no device exists it logs one notice and runs silently with the
/// same contract (names checked, loops tracked, mute remembered).
/// Main thread only. The host calls <see cref="Update"/> once per frame and <see cref="Dispose"/> at exit.
/// </summary>
public sealed unsafe class RaylibSoundLibrary : ISoundLibrary, IDisposable
{
    /// <summary>Rate of the mixed stream; raylib converts it to the device's.</summary>
    private const int MixRate = 44100;

    /// <summary>Rate assumed for the device-side limiter's timing (raylib opens the device at its native rate, usually this).</summary>
    private const int DeviceRate = 48000;

    // The audio thread reaches the mixer through these; only one library is open at a time.
    private static MixerSoundLibrary? streaming;
    private static PeakLimiter? deviceLimiter;

    private readonly ISoundLibrary library;
    private readonly MixerSoundLibrary? mixer;
    private AudioStream stream;
    private bool deviceOpen;
    private bool ready;

    /// <summary>Opens the device and prepares every sound. Never throws; a missing device leaves the library silent.</summary>
    public RaylibSoundLibrary()
    {
        library = new NullSoundLibrary();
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
        mixer = new MixerSoundLibrary(pcm, MixRate);

        stream = Raylib.LoadAudioStream(MixRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warn("Audio: could not open the mixing stream; running without sound.");
            mixer = null;
            ready = false;
            return;
        }
        library = mixer;
        streaming = mixer;
        deviceLimiter = new PeakLimiter(DeviceRate, -0.3f, 0.001f, 0.1f);
        Raylib.SetAudioStreamCallback(stream, &FillStream);
        Raylib.AttachAudioMixedProcessor(&LimitDevice);
        Raylib.PlayAudioStream(stream);
        StartupMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Audio: {pcm.Count} sounds synthesised in {SynthesisMilliseconds:F0} ms, ready in {StartupMilliseconds:F0} ms."));
    }

    /// <summary>True when sound actually reaches a device.</summary>
    public bool IsAudible => ready;

    /// <summary>Time spent synthesising the catalogue at start-up (0 when silent).</summary>
    public double SynthesisMilliseconds { get; }

    /// <summary>Time from device open to the mix playing (0 when silent).</summary>
    public double StartupMilliseconds { get; }

    public bool Muted { get => library.Muted; set => library.Muted = value; }

    public void Play(string name, float volume = 1f) => library.Play(name, volume);

    public void PlayAt(string name, Vector3 position, float volume = 1f) => library.PlayAt(name, position, volume);

    public void PlayAround(string name, Vector3 offset, float volume = 1f) => library.PlayAround(name, offset, volume);

    public void SetListener(Vector3 position, Vector3 forward) => library.SetListener(position, forward);

    public void StopCategory(string category) => library.StopCategory(category);

    public void StopAll() => library.StopAll();

    public SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f) => library.StartLoop(name, volume, pitch);

    public void SetVoice(SoundVoice voice, float volume, float pitch) => library.SetVoice(voice, volume, pitch);

    public void SetVoicePosition(SoundVoice voice, Vector3 position) => library.SetVoicePosition(voice, position);

    public void StopVoice(SoundVoice voice) => library.StopVoice(voice);

    public bool IsActive(SoundVoice voice) => library.IsActive(voice);

    public bool Has(string name) => library.Has(name);

    public string? CategoryOf(string name) => library.CategoryOf(name);

    /// <summary>Once per frame, after the listener was set: positioned sounds follow the listener. Allocation-free.</summary>
    public void Update() => mixer?.Update();

    /// <summary>Same as <see cref="Dispose"/>.</summary>
    public void Close() => Dispose();

    /// <summary>Stops the mix and closes the device. Later calls are silent no-ops that keep the contract.</summary>
    public void Dispose()
    {
        if (!deviceOpen) return;
        if (ready)
        {
            Raylib.DetachAudioMixedProcessor(&LimitDevice);
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Raylib.CloseAudioDevice();
        streaming = null;
        deviceLimiter = null;
        deviceOpen = ready = false;
    }

    /// <summary>Raylib's audio thread asks for the next frames of the mixing stream (32-bit float stereo).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (streaming is { } m) m.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the native thread; a failed block plays as silence.
            output.Clear();
        }
    }

    /// <summary>Raylib's whole output (float stereo at the device rate) just before it reaches the device.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitDevice(void* buffer, uint frames)
    {
        try { deviceLimiter?.Process(new Span<float>(buffer, (int)frames * 2)); }
        catch (Exception) { }
    }
}
