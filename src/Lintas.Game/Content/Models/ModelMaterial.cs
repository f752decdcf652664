using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// What a model part is drawn with, independent of any renderer. Immutable, so one description is
/// shared by every instance of a model; <see cref="ModelSpawner"/> turns it into a renderer material.
/// Vertex colours of the part's mesh are multiplied with <see cref="Color"/>.
/// </summary>
public sealed class ModelMaterial
{
    public ModelMaterial(string name, Color color)
    {
        Name = name ?? "";
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; }

    /// <summary>Main texture, or null for plain colour.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>UV offset into <see cref="Texture"/> (an atlas slot), applied after <see cref="TextureScale"/>.</summary>
    public Vector2 TextureOffset { get; init; }

    public Vector2 TextureScale { get; init; } = Vector2.One;

    /// <summary>A lamp: drawn with <see cref="EmissionColor"/> added when lit. The game switches it per instance.</summary>
    public bool Emissive { get; init; }

    public Color EmissionColor { get; init; }

    /// <summary>Drawn after opaque parts with <see cref="Color"/>'s alpha.</summary>
    public bool Transparent { get; init; }

    /// <summary>0 matte .. 1 mirror-like; a hint for the lit shader.</summary>
    public float Smoothness { get; init; }

    /// <summary>The same description with another texture slot (rim designs share one atlas).</summary>
    public ModelMaterial WithTextureSlot(string name, Vector2 offset, Vector2 scale) => new(name, Color)
    {
        Texture = Texture,
        TextureOffset = offset,
        TextureScale = scale,
        Emissive = Emissive,
        EmissionColor = EmissionColor,
        Transparent = Transparent,
        Smoothness = Smoothness,
    };

    public override string ToString() => Name;
}
