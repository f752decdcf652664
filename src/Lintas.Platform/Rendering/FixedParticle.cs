namespace Lintas.Platform.Rendering;

/// <summary>
/// A particle placed by code with <see cref="ParticleSystem.SetParticles"/>: position in the system's
/// simulation space, quad size and colour. It neither moves nor ages until the system is cleared or
/// given other particles.
/// </summary>
public struct FixedParticle
{
    public Vector3 position;
    public float startSize;
    public Color32 startColor;
}
