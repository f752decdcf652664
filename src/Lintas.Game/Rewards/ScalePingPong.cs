/*
 * Each frame eases the object's scale toward a current goal, swapping goals on approach, until
 * stopped.
 */
namespace Lintas.Game.Rewards;

/// <summary>A pulse of an object's size between its rest scale and a uniform <see cref="target"/> scale, while started.</summary>
public sealed class ScalePingPong : MonoBehaviour
{
    public float target = 1.1f;
    public float speed = 1f;
    public bool isScaling;
    public Vector3 targetScale;
    /// <summary>
    /// Not read from the transform: stopping snaps the object to this value.
    /// </summary>
    public Vector3 normalScale = Vector3.One;
    public Vector3 currentTargetScale;

    protected override void Update()
    {
        if (!isScaling) return;
        var t = transform;
        // Capped at 1 so a long frame cannot overshoot the goal.
        float step = MathF.Min(1f, Time.deltaTime * speed);
        var scale = t.localScale + (currentTargetScale - t.localScale) * step;
        t.localScale = scale;
        // Easing closes only part of the gap, so near counts as arrived: 0.1 is about 0.058 per
        // axis.
        if (Vector3.Distance(scale, currentTargetScale) < 0.1f)
            currentTargetScale = currentTargetScale.X != targetScale.X ? targetScale : normalScale;
    }

    public void StartPingPong()
    {
        // Later changes to target wait for the next start.
        targetScale = currentTargetScale = new Vector3(target, target, target);
        isScaling = true;
    }

    public void StopPingPong()
    {
        isScaling = false;
        transform.localScale = normalScale;
    }
}
