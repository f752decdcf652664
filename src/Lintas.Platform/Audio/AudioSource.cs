using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>
/// A sound played from an object through the sound library. A looping source holds a voice that follows
/// the object while it is 3D (<see cref="spatialBlend"/> above 0.5) and takes volume and pitch changes at
/// once; a one-shot source fires and forgets. Disabling the component stops its voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Name of the library item to play.</summary>
    public string clip = "";
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 plays flat (UI, cabin), 1 plays from the object's position.</summary>
    public float spatialBlend;
    private float vol = 1f;
    private float pit = 1f;
    private bool muted;
    [NotCopied] private SoundVoice voice = SoundVoice.None;

    public float volume
    {
        get => vol;
        set { if (float.IsFinite(value)) { vol = Math.Clamp(value, 0f, 1f); Apply(); } }
    }

    public float pitch
    {
        get => pit;
        set { if (float.IsFinite(value) && value > 0f) { pit = value; Apply(); } }
    }

    /// <summary>Silences this source only; the library's global mute is separate.</summary>
    public bool mute
    {
        get => muted;
        set { muted = value; Apply(); }
    }

    /// <summary>True while a looping voice of this source is running.</summary>
    public bool isPlaying => voice.IsValid && SoundLibrary.Current.IsActive(voice);

    private float Effective => muted ? 0f : vol;
    private bool Is3D => spatialBlend > 0.5f;

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (voice.IsValid && Is3D) SoundLibrary.Current.SetVoicePosition(voice, transform.position);
    }

    /// <summary>Starts the clip; a looping clip restarts its voice.</summary>
    public void Play()
    {
        if (string.IsNullOrEmpty(clip)) { Log.WarnOnce("audiosource-noclip:" + name, $"AudioSource on {name} has no clip"); return; }
        var lib = SoundLibrary.Current;
        if (loop)
        {
            Stop();
            voice = lib.StartLoop(clip, Effective, pit);
            if (voice.IsValid && Is3D) lib.SetVoicePosition(voice, transform.position);
            return;
        }
        if (Is3D) lib.PlayAt(clip, transform.position, Effective);
        else lib.Play(clip, Effective);
    }

    /// <summary>Plays another item once from this source, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(string item, float volumeScale = 1f)
    {
        var lib = SoundLibrary.Current;
        float v = Effective * Math.Clamp(volumeScale, 0f, 1f);
        if (Is3D) lib.PlayAt(item, transform.position, v);
        else lib.Play(item, v);
    }

    public void Stop()
    {
        if (!voice.IsValid) return;
        SoundLibrary.Current.StopVoice(voice);
        voice = SoundVoice.None;
    }

    private void Apply()
    {
        if (voice.IsValid) SoundLibrary.Current.SetVoice(voice, Effective, pit);
    }
}
