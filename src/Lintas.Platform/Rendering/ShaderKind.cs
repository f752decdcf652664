namespace Lintas.Platform.Rendering;

/// <summary>How a material is shaded and blended.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the sun, ambient light and up to eight point/spot lights, fogged.</summary>
    Lit,
    /// <summary>Opaque, colour and texture only (signs, emissive panels), fogged.</summary>
    Unlit,
    /// <summary>Lit and alpha-blended, drawn after opaque geometry back to front (glass, shadows of trees).</summary>
    Transparent,
    /// <summary>Unlit and added onto what is behind (glows, headlight cones, strobes), back to front, fading in fog.</summary>
    Additive,
    /// <summary>
    /// The sky dome: vertical gradient between horizon and zenith colours, mixed from the day colours
    /// ("_DayZenith", "_DayHorizon") to the night colours ("_NightZenith", "_NightHorizon") by "_Blend" (0 day, 1 night).
    /// </summary>
    Sky,
}
