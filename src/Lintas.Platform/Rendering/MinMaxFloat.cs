using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>A particle value picked uniformly between <see cref="min"/> and <see cref="max"/> at emission; a plain float converts to a constant.</summary>
public struct MinMaxFloat
{
    public float min, max;

    public MinMaxFloat(float value) { min = value; max = value; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxFloat(float v) => new(v);

    public readonly float Pick(RandomSource random) => min == max ? min : random.Range(min, max);
}
