using Lintas.Platform.Audio;

namespace Lintas.TestSupport.Audio;

/// <summary>
/// Sound library for tests: behaves like a real one (unknown names and bad values are logged and ignored, stale
/// voices are refused) and records every accepted call so a test can assert "the horn played 'Klakson-3'".
/// Rejected names land in <see cref="Rejected"/>, so a misspelt name shows up instead of passing silently.
/// </summary>
public sealed class RecordingSoundLibrary : ISoundLibrary
{
    private readonly List<PlayedSound> played = [];
    private readonly List<string> stoppedCategories = [];
    private readonly List<RecordedVoice> voices = [];
    private readonly List<bool> muteChanges = [];
    private readonly List<string> rejected = [];
    private bool muted;

    /// <summary>One-shots in the order they were started.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Categories passed to <see cref="StopCategory"/>, in order.</summary>
    public IReadOnlyList<string> StoppedCategories => stoppedCategories;

    /// <summary>Every loop ever started, in order, running or stopped.</summary>
    public IReadOnlyList<RecordedVoice> Voices => voices;

    /// <summary>Each value assigned to <see cref="Muted"/>, in order (repeats included).</summary>
    public IReadOnlyList<bool> MuteChanges => muteChanges;

    /// <summary>Names refused as unknown by any call.</summary>
    public IReadOnlyList<string> Rejected => rejected;

    public int StopAllCount { get; private set; }
    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerForward { get; private set; } = Vector3.UnitZ;

    public bool Muted
    {
        get => muted;
        set { muted = value; muteChanges.Add(value); }
    }

    /// <summary>Names of the one-shots played, in order.</summary>
    public IEnumerable<string> PlayedNames => played.Select(p => p.Name);

    /// <summary>True when a one-shot of that name was played (audibly or not).</summary>
    public bool WasPlayed(string name) => played.Exists(p => p.Name == name);

    /// <summary>How many times a one-shot of that name was played.</summary>
    public int CountPlayed(string name) => played.Count(p => p.Name == name);

    /// <summary>Loops currently running.</summary>
    public IEnumerable<RecordedVoice> ActiveVoices => voices.Where(v => !v.Stopped);

    /// <summary>The recorded loop behind a handle, or null.</summary>
    public RecordedVoice? VoiceOf(SoundVoice voice) => voice.IsValid && voice.Id <= voices.Count ? voices[voice.Id - 1] : null;

    /// <summary>Forgets everything recorded; running loops stay running.</summary>
    public void ClearRecords()
    {
        played.Clear();
        stoppedCategories.Clear();
        muteChanges.Clear();
        rejected.Clear();
        StopAllCount = 0;
    }

    public void Play(string name, float volume = 1f)
    {
        if (!Known(name, nameof(Play)) || !SoundArgs.Volume(volume, nameof(Play))) return;
        played.Add(new PlayedSound(name, null, volume, muted));
    }

    public void PlayAt(string name, Vector3 position, float volume = 1f)
    {
        if (!Known(name, nameof(PlayAt)) || !SoundArgs.Volume(volume, nameof(PlayAt)) || !SoundArgs.Position(position, nameof(PlayAt))) return;
        played.Add(new PlayedSound(name, position, volume, muted));
    }

    /// <summary>Recorded with the offset as its position and <see cref="PlayedSound.AroundListener"/> set.</summary>
    public void PlayAround(string name, Vector3 offset, float volume = 1f)
    {
        if (!Known(name, nameof(PlayAround)) || !SoundArgs.Volume(volume, nameof(PlayAround)) || !SoundArgs.Position(offset, nameof(PlayAround))) return;
        played.Add(new PlayedSound(name, offset, volume, muted, true));
    }

    public void SetListener(Vector3 position, Vector3 forward)
    {
        if (!SoundArgs.Position(position, nameof(SetListener))) return;
        ListenerPosition = position;
        ListenerForward = forward;
    }

    public void StopCategory(string category)
    {
        if (!SoundCatalog.CheckCategory(category, nameof(StopCategory))) return;
        stoppedCategories.Add(category);
        foreach (var v in voices)
            if (SoundCatalog.CategoryOf(v.Name) == category) v.Stopped = true;
    }

    public void StopAll()
    {
        StopAllCount++;
        foreach (var v in voices) v.Stopped = true;
    }

    public SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f)
    {
        if (!Known(name, nameof(StartLoop)) || !SoundArgs.Volume(volume, nameof(StartLoop)) || !SoundArgs.Pitch(pitch, nameof(StartLoop)))
            return SoundVoice.None;
        var v = new RecordedVoice(voices.Count + 1, name, volume, pitch);
        voices.Add(v);
        return new SoundVoice(v.Id);
    }

    public void SetVoice(SoundVoice voice, float volume, float pitch)
    {
        var v = Running(voice, nameof(SetVoice));
        if (v is null || !SoundArgs.Volume(volume, nameof(SetVoice)) || !SoundArgs.Pitch(pitch, nameof(SetVoice))) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Updates++;
    }

    public void SetVoicePosition(SoundVoice voice, Vector3 position)
    {
        var v = Running(voice, nameof(SetVoicePosition));
        if (v is null || !SoundArgs.Position(position, nameof(SetVoicePosition))) return;
        v.Position = position;
    }

    public void StopVoice(SoundVoice voice)
    {
        var v = VoiceOf(voice);
        if (v is not null) v.Stopped = true;
    }

    public bool IsActive(SoundVoice voice) => VoiceOf(voice) is { Stopped: false };

    public bool Has(string name) => SoundCatalog.Has(name);

    public string? CategoryOf(string name) => SoundCatalog.CategoryOf(name);

    private bool Known(string name, string operation)
    {
        if (SoundCatalog.Check(name, operation)) return true;
        rejected.Add(name ?? "<null>");
        return false;
    }

    private RecordedVoice? Running(SoundVoice voice, string operation)
    {
        var v = VoiceOf(voice);
        if (v is { Stopped: false }) return v;
        SoundArgs.StaleVoice(voice, operation);
        return null;
    }
}
