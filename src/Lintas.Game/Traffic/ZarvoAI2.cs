using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>A minimal kinematic mover: turns towards one fixed node and creeps forward at <see cref="speed"/> m/s.</summary>
public sealed class ZarvoAI2 : MonoBehaviour
{
    public Waypoint? wp;
    public float maxSteerAngle = 45f;
    public float speed = 2f;
    public float newsteer;
    /// <summary>Not read.</summary>
    public WheelCollider? wheel;

    protected override void FixedUpdate()
    {
        var target = wp;
        if (target is null || !target) return;
        var t = transform;
        var v = t.InverseTransformPoint(target.transform.position);
        float len = v.Length();
        if (len < 1e-5f) return;
        newsteer = v.X / len * maxSteerAngle;
        float dt = Time.deltaTime;
        t.rotation = Quaternion.RotateTowards(t.rotation, Quaternion.LookRotation(v), dt * newsteer);
        t.position = Vector3.MoveTowards(t.position, t.position + t.forward, dt * speed);
    }
}
