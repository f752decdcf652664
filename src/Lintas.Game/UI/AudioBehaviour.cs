using Lintas.Game.Core;
using Lintas.Platform.Audio;

namespace Lintas.Game.UI;

/// <summary>
/// A looping or scene sound (the crossing bell, rain) that follows the player's mute setting: its source starts
/// silent when sound is off and goes quiet or loud again the moment the setting changes.
/// </summary>
public sealed class AudioBehaviour : MonoBehaviour
{
    public AudioSource? audio;

    protected override void Awake() => audio ??= GetComponent<AudioSource>();

    protected override void Start() => Mute(SaveManager.Mute);

    protected override void OnEnable()
    {
        UIManager.OnMute += Mute;
        // one enabled after the player muted starts silent, not only after its first run
        if (audio) Mute(SaveManager.Mute);
    }

    protected override void OnDisable() => UIManager.OnMute -= Mute;

    /// <summary>Volume of the source: 0 when muted, else 1.</summary>
    public void Mute(bool muted)
    {
        IsMuted = muted;
        if (audio) audio!.volume = muted ? 0f : 1f;
    }

    /// <summary>The setting last applied; a source that shapes its own volume (the rain) stays silent while set.</summary>
    public bool IsMuted { get; private set; }
}
