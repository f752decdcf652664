namespace Lintas.Platform.Physics;

/// <summary>
/// Tyre grip against slip: grip rises linearly to <see cref="extremumValue"/> at <see cref="extremumSlip"/>, falls to
/// <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays there. Values are multiples of the wheel load,
/// scaled by <see cref="stiffness"/>. Sideways slip is lateral over forward speed; the forward curve's peak is the
/// longitudinal grip limit.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>Grip coefficient at the given slip (absolute value used), including <see cref="stiffness"/>.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= extremumSlip) v = extremumSlip > 0f ? extremumValue * slip / extremumSlip : extremumValue;
        else if (slip < asymptoteSlip && asymptoteSlip > extremumSlip)
            v = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        else v = asymptoteValue;
        return MathF.Max(0f, v * stiffness);
    }

    /// <summary>Highest grip coefficient of the curve, including <see cref="stiffness"/>.</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(extremumValue, asymptoteValue) * stiffness);
}
