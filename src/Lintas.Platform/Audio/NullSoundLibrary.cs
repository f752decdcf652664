/*
 * Plays nothing, but passes arguments through the same SoundCatalog and SoundArgs checks as a
 * sounding library. Its lasting state is the mute flag, the id counter and a map from loop id to
 * sound name. StartLoop adds to that map, the stop methods remove from it, and the voice methods
 * look handles up in it. One-shots leave no trace, and nothing here takes a lock.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>
/// A library that plays nothing but keeps the contract: names are checked, loops get handles that stay active
/// until stopped, mute is remembered. Used before a backend is installed, where no audio device exists, and in tests.
/// </summary>
public sealed class NullSoundLibrary : ISoundLibrary
{
    private readonly Dictionary<int, string> voices = new();
    /// <summary>
    /// Counts up and is not reset by StopAll, so a handle from a stopped loop does not match a
    /// later one.
    /// </summary>
    private int nextVoice = 1;

    public bool Muted { get; set; }

    public void Play(string name, float volume = 1f)
    {
        // The volume result is dropped because the check is called for its report alone; a bad
        // name short-circuits it.
        if (SoundCatalog.Check(name, nameof(Play))) SoundArgs.Volume(volume, nameof(Play));
    }

    public void PlayAround(string name, Vector3 offset, float volume = 1f)
    {
        if (SoundCatalog.Check(name, nameof(PlayAround)) && SoundArgs.Volume(volume, nameof(PlayAround)))
            SoundArgs.Position(offset, nameof(PlayAround));
    }

    public void PlayAt(string name, Vector3 position, float volume = 1f)
    {
        if (SoundCatalog.Check(name, nameof(PlayAt)) && SoundArgs.Volume(volume, nameof(PlayAt)))
            SoundArgs.Position(position, nameof(PlayAt));
    }

    public void SetListener(Vector3 position, Vector3 forward) => SoundArgs.Position(position, nameof(SetListener));

    public void StopCategory(string category)
    {
        if (!SoundCatalog.CheckCategory(category, nameof(StopCategory))) return;
        // Ids are gathered first so the map is not changed while being enumerated; the list is
        // created at the first match.
        List<int>? gone = null;
        foreach (var (id, name) in voices)
            if (SoundCatalog.CategoryOf(name) == category) (gone ??= []).Add(id);
        if (gone is not null) foreach (int id in gone) voices.Remove(id);
    }

    public void StopAll() => voices.Clear();

    public SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f)
    {
        // Muted is not consulted, so a loop started while muted still gets an active handle.
        if (!SoundCatalog.Check(name, nameof(StartLoop)) || !SoundArgs.Volume(volume, nameof(StartLoop)) || !SoundArgs.Pitch(pitch, nameof(StartLoop)))
            return SoundVoice.None;
        var voice = new SoundVoice(nextVoice++);
        voices.Add(voice.Id, name);
        return voice;
    }

    public void SetVoice(SoundVoice voice, float volume, float pitch)
    {
        // The handle is checked first, so a stale voice is reported without judging the other
        // arguments.
        if (!voices.ContainsKey(voice.Id)) { SoundArgs.StaleVoice(voice, nameof(SetVoice)); return; }
        if (SoundArgs.Volume(volume, nameof(SetVoice))) SoundArgs.Pitch(pitch, nameof(SetVoice));
    }

    public void SetVoicePosition(SoundVoice voice, Vector3 position)
    {
        if (!voices.ContainsKey(voice.Id)) { SoundArgs.StaleVoice(voice, nameof(SetVoicePosition)); return; }
        SoundArgs.Position(position, nameof(SetVoicePosition));
    }

    public void StopVoice(SoundVoice voice) => voices.Remove(voice.Id);

    public bool IsActive(SoundVoice voice) => voices.ContainsKey(voice.Id);

    public bool Has(string name) => SoundCatalog.Has(name);

    public string? CategoryOf(string name) => SoundCatalog.CategoryOf(name);
}
