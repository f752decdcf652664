using Lintas.Platform.Core;

namespace Lintas.Platform.Audio;

/// <summary>Where the player hears from: each frame it hands its pose to the sound library for 3D attenuation and panning.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void LateUpdate() =>
        SoundLibrary.Current.SetListener(transform.position, transform.forward);
}
