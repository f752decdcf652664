namespace Lintas.Platform.Audio;

/// <summary>One named sound of the catalogue: its category (for <see cref="ISoundLibrary.StopCategory(string)"/>) and whether it is made to loop seamlessly.</summary>
public sealed record SoundItem(string Name, string Category, bool Looping);
