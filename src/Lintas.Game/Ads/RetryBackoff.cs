namespace Lintas.Game.Ads;

/// <summary>Waits between retries against a server or network that keeps failing: 1 s, doubling to 60 s.</summary>
public sealed class RetryBackoff
{
    public const float First = 1f, Longest = 60f;

    private float next = First;

    /// <summary>The wait before the coming retry; each call doubles the one after it.</summary>
    public float Next()
    {
        float d = next;
        next = MathF.Min(next * 2f, Longest);
        return d;
    }

    public void Reset() => next = First;
}
