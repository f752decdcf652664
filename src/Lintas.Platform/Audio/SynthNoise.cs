namespace Lintas.Platform.Audio;

/// <summary>Seeded xorshift noise for synthesis; the same seed gives the same samples on every machine.</summary>
internal struct SynthNoise
{
    private ulong state;

    public SynthNoise(ulong seed)
    {
        state = (seed ^ 0x9E3779B97F4A7C15UL) * 0xBF58476D1CE4E5B9UL | 1UL;
    }

    /// <summary>FNV-1a of a name, so each sound gets its own stable seed (string.GetHashCode is randomised per process).</summary>
    public static ulong SeedOf(string name, ulong salt = 0)
    {
        ulong h = 14695981039346656037UL ^ salt;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextBits()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextBits() >> 40) * (1f / (1UL << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Unit() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Unit();
}
