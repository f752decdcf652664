namespace Lintas.Platform.Rendering;

/// <summary>A light as the backend receives it: world space, colour already multiplied by intensity.</summary>
public struct LightData
{
    public LightType Type;
    public Vector3 Position;
    /// <summary>Direction the light travels (spot axis; for the sun, from the sun toward the ground).</summary>
    public Vector3 Direction;
    public Color Color;
    public float Range;
    /// <summary>Cosine of the half cone angle: full light inside <see cref="SpotCosInner"/>, none outside <see cref="SpotCosOuter"/>.</summary>
    public float SpotCosOuter, SpotCosInner;
}
