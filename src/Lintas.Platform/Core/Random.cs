namespace Lintas.Platform.Core;

/// <summary>
/// A seedable, deterministic random source (xoshiro128**). The game uses one for simulation and a
/// separate one for cosmetics so that effects never shift the simulation's draws. Tests can script
/// the next raw draws in [0, 1).
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;
    private readonly Queue<double> scripted = new();

    public RandomSource(int seed) { SetSeed(seed); }

    public void SetSeed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref z); s1 = (uint)SplitMix(ref z); s2 = (uint)SplitMix(ref z); s3 = (uint)SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>Queues raw draws in [0, 1) that the next calls consume before the generator.</summary>
    public void Script(params double[] draws)
    {
        foreach (var d in draws) scripted.Enqueue(Math.Clamp(d, 0.0, 0.9999999999));
    }
    public void ClearScript() => scripted.Clear();
    public int ScriptedRemaining => scripted.Count;

    /// <summary>A uniform draw in [0, 1).</summary>
    public double NextDouble()
    {
        if (scripted.Count > 0) return scripted.Dequeue();
        return (NextUInt() >> 8) * (1.0 / 16777216.0);
    }

    /// <summary>Integer in [min, max) — max exclusive; returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        long span = (long)max - min;
        long k = (long)(NextDouble() * span);
        if (k >= span) k = span - 1;
        return (int)(min + k);
    }

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max)
    {
        // 24-bit draw spread over the closed interval so that max itself can come out
        double u = scripted.Count > 0 ? scripted.Dequeue() : (NextUInt() >> 8) * (1.0 / 16777215.0);
        return (float)(min + (max - (double)min) * u);
    }

    public float Value => Range(0f, 1f);

    private uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>The game's random facade over the running loop's simulation source.</summary>
public static class Random
{
    private static RandomSource Source => EngineLoop.Current.Random;

    /// <summary>Integer in [min, max): max is exclusive, and min is returned when max &lt;= min.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);
    /// <summary>Float in [min, max], both inclusive.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);
    /// <summary>Float in [0, 1], both inclusive.</summary>
    public static float value => Source.Value;
    public static Vector3 insideUnitSphere
    {
        get
        {
            for (int i = 0; i < 32; i++)
            {
                var p = new Vector3(Source.Range(-1f, 1f), Source.Range(-1f, 1f), Source.Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
            return Vector3.Zero;
        }
    }
    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Source.Range(0f, MathF.PI * 2f), r = MathF.Sqrt(Source.Range(0f, 1f));
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
    public static Quaternion rotation => Quaternion.Euler(Source.Range(0f, 360f), Source.Range(0f, 360f), Source.Range(0f, 360f));
    public static void InitState(int seed) => Source.SetSeed(seed);
    /// <summary>Draws for effects that must not disturb the simulation's sequence.</summary>
    public static RandomSource Cosmetic => EngineLoop.Current.CosmeticRandom;
}
