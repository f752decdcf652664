using Lintas.Platform.Audio;

namespace Lintas.Game.UI;

/// <summary>Plays <see cref="audioID"/> once from this object's place when it first runs (a crowd's cheer, a thunderclap).</summary>
public sealed class PlaySoundOnStart : MonoBehaviour
{
    public string audioID = "";

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(audioID)) SoundLibrary.Current.PlayAt(audioID, transform.position);
    }
}
