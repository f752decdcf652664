using Lintas.Game.Core;
using Lintas.Platform.Audio;

namespace Lintas.Game.UI;

/// <summary>
/// The persistent front through which scenes play sounds by name. The first one made survives scene changes
/// and applies the saved mute setting to the mixer, so sound stays off across a restart; later copies remove
/// themselves at once.
/// </summary>
public sealed class AudioManager : MonoBehaviour
{
    public static AudioManager? Instance;

    static AudioManager() => EngineLoop.StaticsReset += () => Instance = null;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
        SoundLibrary.Current.Muted = SaveManager.Mute;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Plays the item <paramref name="id"/> unpositioned.</summary>
    public void Play(string id) => SoundLibrary.Current.Play(id);

    /// <summary>Makes the front if none exists yet (every scene that plays sound calls this while it builds).</summary>
    public static AudioManager Ensure() => Instance ? Instance! : new GameObject("Audio Manager").AddComponent<AudioManager>();
}
