namespace Lintas.Platform.Audio;

/// <summary>
/// Plays the catalogue's sounds by name (see <see cref="SoundCatalog"/>). Every member is called from the main
/// thread; none throws. Bad input (unknown name or category, negative or NaN volume, a stale voice) logs one
/// line and is otherwise ignored. The host reaches the game's library through <see cref="SoundLibrary.Current"/>.
/// </summary>
public interface ISoundLibrary
{
    /// <summary>Starts a one-shot at <paramref name="volume"/> (0..1), unpositioned. A sound may overlap itself a few times; the oldest copy is cut when too many play.</summary>
    void Play(string name, float volume = 1f);

    /// <summary>Starts a one-shot in the world: quieter with distance from the listener and panned to its side; kept up to date as the listener moves.</summary>
    void PlayAt(string name, Vector3 position, float volume = 1f);

    /// <summary>
    /// Starts a one-shot that holds <paramref name="offset"/> (world axes) from the listener while it sounds: a distant
    /// thunderclap keeps its strength however fast the listener travels, and its side turns as the listener turns.
    /// </summary>
    void PlayAround(string name, Vector3 offset, float volume = 1f);

    /// <summary>Sets the listener pose used by positioned sounds; normally the active camera, once per frame after it moved.</summary>
    void SetListener(Vector3 position, Vector3 forward);

    /// <summary>Stops every one-shot and loop whose item is in <paramref name="category"/> (one of <see cref="SoundCatalog.Categories"/>).</summary>
    void StopCategory(string category);

    /// <summary>Stops every one-shot and loop.</summary>
    void StopAll();

    /// <summary>Global mute: nothing is audible while set and no one-shot starts; loops keep running and are heard again on unmute.</summary>
    bool Muted { get; set; }

    /// <summary>Starts a seamless loop and returns its handle; <see cref="SoundVoice.None"/> for an unknown name. The loop runs until <see cref="StopVoice"/>, a stop of its category, or <see cref="StopAll"/>.</summary>
    SoundVoice StartLoop(string name, float volume = 1f, float pitch = 1f);

    /// <summary>Changes a running loop's volume (0..1) and pitch (playback-rate factor, &gt; 0; the engine's rpm). Takes effect at once.</summary>
    void SetVoice(SoundVoice voice, float volume, float pitch);

    /// <summary>Places a running loop in the world, so it is attenuated and panned like <see cref="PlayAt"/> (a moving bus's engine).</summary>
    void SetVoicePosition(SoundVoice voice, Vector3 position);

    /// <summary>Stops a loop. Stopping a voice that already ended, or <see cref="SoundVoice.None"/>, does nothing.</summary>
    void StopVoice(SoundVoice voice);

    /// <summary>True while the loop runs (also while muted); false once stopped.</summary>
    bool IsActive(SoundVoice voice);

    /// <summary>True when <paramref name="name"/> is a catalogue item.</summary>
    bool Has(string name);

    /// <summary>The item's category, or null when unknown.</summary>
    string? CategoryOf(string name);
}
