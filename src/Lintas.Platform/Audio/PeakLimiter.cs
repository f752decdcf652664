namespace Lintas.Platform.Audio;

/// <summary>
/// Look-ahead peak limiter for interleaved stereo: no sample leaves above the ceiling. The gain needed by each
/// frame is held over the look-ahead window and averaged over the same length, so gain falls smoothly before a
/// peak arrives and recovers with an exponential release; below the ceiling the signal only passes through the
/// delay. Allocation-free after construction; one instance per stream, not shared between threads.
/// </summary>
public sealed class PeakLimiter
{
    private readonly float ceiling;
    private readonly int lookahead;
    private readonly float release;
    private readonly float[] delay;   // lookahead frames, interleaved
    private readonly float[] needed;  // gain each of the last lookahead frames needs
    private readonly float[] smooth;  // released gain over the last lookahead frames, for the average
    private int at;
    private float held = 1f;
    private int heldAge;
    private float envelope = 1f;
    private double sum;

    /// <param name="sampleRate">Frames per second of the stream.</param>
    /// <param name="ceilingDb">Highest level let out, in dBFS.</param>
    /// <param name="lookaheadSeconds">How far ahead peaks are seen (also the added delay).</param>
    /// <param name="releaseSeconds">Time constant of the gain's recovery.</param>
    public PeakLimiter(int sampleRate, float ceilingDb = -1f, float lookaheadSeconds = 0.002f, float releaseSeconds = 0.12f)
    {
        ceiling = MathF.Pow(10f, ceilingDb / 20f);
        lookahead = Math.Max(1, (int)MathF.Round(lookaheadSeconds * sampleRate));
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        delay = new float[lookahead * 2];
        needed = new float[lookahead];
        smooth = new float[lookahead];
        Array.Fill(needed, 1f);
        Array.Fill(smooth, 1f);
        sum = lookahead;
    }

    /// <summary>The ceiling as a linear amplitude.</summary>
    public float Ceiling => ceiling;

    /// <summary>Smallest gain applied since construction or <see cref="ResetMeter"/>: 1 means the limiter never acted.</summary>
    public float MinGain { get; private set; } = 1f;

    public void ResetMeter() => MinGain = 1f;

    /// <summary>Limits <paramref name="interleaved"/> (left, right, ...) in place; the output lags the input by the look-ahead.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float l = interleaved[2 * f], r = interleaved[2 * f + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;
            if (!float.IsFinite(need)) need = 0f;

            // Minimum of the needs over the window; recomputed only when the held one leaves it.
            needed[at] = need;
            if (need <= held) { held = need; heldAge = 0; }
            else if (++heldAge >= lookahead)
            {
                held = 1f;
                for (int k = 0; k < lookahead; k++)
                {
                    int idx = (at - k + lookahead) % lookahead;
                    if (needed[idx] < held) { held = needed[idx]; heldAge = k; }
                }
            }

            envelope = held < envelope ? held : envelope + (held - envelope) * release;
            sum += envelope - smooth[at];
            smooth[at] = envelope;
            float gain = MathF.Min(1f, (float)(sum / lookahead));
            if (gain < MinGain) MinGain = gain;

            // Out goes the frame that entered lookahead - 1 frames ago (the oldest one still in the delay line).
            int old = (at + 1) % lookahead;
            float ol = delay[2 * old], or = delay[2 * old + 1];
            delay[2 * at] = l;
            delay[2 * at + 1] = r;
            if (lookahead == 1) { ol = l; or = r; }
            interleaved[2 * f] = ol * gain;
            interleaved[2 * f + 1] = or * gain;
            at = old;
        }
    }
}
