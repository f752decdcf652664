namespace Lintas.Platform.Rendering;

/// <summary><see cref="count"/> particles emitted at <see cref="time"/> seconds into each cycle of a playing system.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
