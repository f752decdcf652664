using Lintas.Platform.Rendering;

namespace Lintas.Game.Core;

/// <summary>One glow spot of the strobe rig: where it sits (local to the glow particle system), how big and what colour.</summary>
public sealed class ParticleDecalData
{
    public Vector3 position;
    public float size = 0.3f;
    public Color color = Color.white;

    public ParticleDecalData Copy() => new() { position = position, size = size, color = color };
}
