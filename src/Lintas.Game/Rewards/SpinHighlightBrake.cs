using Lintas.Platform.Animation;

namespace Lintas.Game.Rewards;

/// <summary>
/// The slowing of the wheel's highlight: while the animator's "Stop" is set its playback eases to a standstill
/// over <see cref="brakeSeconds"/> (inside the wheel's one-second prize delay, so the segment it ends on is the
/// one the prize panel shows); "Call" puts it back to full speed.
/// </summary>
public sealed class SpinHighlightBrake : MonoBehaviour
{
    public Animator? animator;
    public float brakeSeconds = 0.85f;

    protected override void Update()
    {
        if (!animator) return;
        var a = animator!;
        if (a.GetBool(SpinWheelScript.StopParameter))
        {
            if (a.speed > 0f) a.speed = MathF.Max(0f, a.speed - Time.deltaTime / brakeSeconds);
        }
        else if (a.GetBool(SpinWheelScript.CallParameter)) a.speed = 1f;
    }
}
