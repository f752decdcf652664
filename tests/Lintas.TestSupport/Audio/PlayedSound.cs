using Lintas.Platform.Audio;

namespace Lintas.TestSupport.Audio;

/// <summary>
/// A one-shot the game started: its name, its world position (null for <see cref="ISoundLibrary.Play"/>; the offset
/// from the listener when <see cref="AroundListener"/>), its volume, and whether the library was muted at the time.
/// </summary>
public readonly record struct PlayedSound(string Name, Vector3? Position, float Volume, bool WhileMuted = false, bool AroundListener = false);
