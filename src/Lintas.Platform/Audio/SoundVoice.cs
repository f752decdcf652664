namespace Lintas.Platform.Audio;

/// <summary>Handle to a loop started by <see cref="ISoundLibrary.StartLoop"/>. Ids are never reused within a library, so a stale handle cannot touch a newer loop.</summary>
public readonly record struct SoundVoice(int Id)
{
    /// <summary>The handle of no loop (what an unknown name returns).</summary>
    public static SoundVoice None => default;

    public bool IsValid => Id != 0;
}
