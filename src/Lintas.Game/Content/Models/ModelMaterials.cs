using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>Material descriptions shared by the vehicle and people models.</summary>
public static class ModelMaterials
{
    /// <summary>Plain white; the part's vertex colours carry its colours (trim, wheel wells, people).</summary>
    public static readonly ModelMaterial VertexColored = new("VertexColored", Color.white);

    /// <summary>Dark blue-grey tinted glass, lighter towards its top edge through vertex colours.</summary>
    /// <summary>The soft dark patch under a vehicle: its darkness is in the mesh's vertex alpha; <see cref="GroundShadow"/> keeps it on the ground.</summary>
    public static readonly ModelMaterial BlobShadow = new("BlobShadow", new Color(0f, 0f, 0f, 1f)) { Transparent = true };

    public static readonly ModelMaterial Glass = new("Glass", new Color(1f, 1f, 1f, 0.88f)) { Transparent = true, Smoothness = 0.9f };

    /// <summary>Opaque glass for small vehicles, where seeing inside adds nothing.</summary>
    public static readonly ModelMaterial GlassOpaque = new("GlassOpaque", Color.white) { Smoothness = 0.9f };

    public static readonly ModelMaterial Chrome = new("Chrome", new Color(0.86f, 0.88f, 0.9f)) { Smoothness = 0.95f };

    public static readonly ModelMaterial Tyre = new("Tyre", new Color(0.07f, 0.07f, 0.075f)) { Smoothness = 0.1f };

    public static readonly ModelMaterial Seat = new("Seat", Color.white) { Smoothness = 0.15f };

    public static readonly ModelMaterial Headlight = new("Headlight", new Color(0.92f, 0.93f, 0.9f))
    {
        Emissive = true,
        EmissionColor = new Color(1f, 0.96f, 0.85f),
        Smoothness = 0.9f,
    };

    public static readonly ModelMaterial Taillight = new("Taillight", new Color(0.55f, 0.05f, 0.05f))
    {
        Emissive = true,
        EmissionColor = new Color(1f, 0.08f, 0.05f),
        Smoothness = 0.8f,
    };

    public static readonly ModelMaterial Indicator = new("Indicator", new Color(0.85f, 0.5f, 0.08f))
    {
        Emissive = true,
        EmissionColor = new Color(1f, 0.62f, 0.05f),
        Smoothness = 0.8f,
    };

    public static readonly ModelMaterial StrobeBlue = new("StrobeBlue", new Color(0.1f, 0.2f, 0.7f))
    {
        Emissive = true,
        EmissionColor = new Color(0.2f, 0.4f, 1f),
    };

    public static readonly ModelMaterial StrobeRed = new("StrobeRed", new Color(0.7f, 0.08f, 0.08f))
    {
        Emissive = true,
        EmissionColor = new Color(1f, 0.15f, 0.1f),
    };

    /// <summary>Car paint of one colour over a white-vertex body mesh.</summary>
    public static ModelMaterial Paint(Color color) => new("Paint", color) { Smoothness = 0.6f };

    /// <summary>A bus body carrying a livery side map from <see cref="LiveryGenerator"/>.</summary>
    public static ModelMaterial Livery(Texture2D texture, string name = "Livery") => new(name, Color.white) { Texture = texture, Smoothness = 0.55f };
}
