using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>A particle colour picked between two colours at emission; a plain colour converts to a constant.</summary>
public struct MinMaxColor
{
    public Color min, max;

    public MinMaxColor(Color value) { min = value; max = value; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxColor(Color c) => new(c);

    public readonly Color Pick(RandomSource random) => min == max ? min : Color.Lerp(min, max, random.Value);
}
