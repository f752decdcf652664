using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// The ray geometry both kit-driven drivers share: rays from the vehicle at the height of its front-left
/// wheel, turned about its up axis (positive to the right); a counting ray gives x × (1 − d / L), strongest
/// when the obstacle is close.
/// </summary>
public static class AvoidanceRays
{
    /// <summary>
    /// The hit distance of a ray that counts (a body that is not the vehicle's own; triggers only when
    /// <paramref name="triggers"/>), or a negative value.
    /// </summary>
    public static float Cast(Transform vehicle, Rigidbody? own, Vector3 origin, float angle, float length, int mask, bool triggers) =>
        Cast(vehicle, own, origin, angle, length, mask, triggers, out _, out _);

    /// <summary>As above, also giving the hit point and the layer of the body hit.</summary>
    public static float Cast(Transform vehicle, Rigidbody? own, Vector3 origin, float angle, float length, int mask, bool triggers, out Vector3 point, out int layer)
    {
        point = default;
        layer = -1;
        if (!(length > 0f)) return -1f;
        var fwd = vehicle.forward;
        var dir = angle == 0f ? fwd : Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(vehicle.up, angle * Mathf.Deg2Rad));
        var q = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        if (!Physics.Raycast(origin, dir, out var hit, length, mask, q, own)) return -1f;
        // a part of the vehicle that is not on its body (a loose child) is its own as well; the vehicle itself
        // may stand under its map's root with every other hand-placed vehicle, so the root does not tell
        if (hit.transform is { } t && IsPartOf(t, vehicle)) return -1f;
        point = hit.point;
        layer = hit.collider is { } c ? c.gameObject.layer : -1;
        return hit.distance;
    }

    /// <summary>Whether <paramref name="t"/> is <paramref name="vehicle"/> or lies under it.</summary>
    public static bool IsPartOf(Transform t, Transform vehicle)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, vehicle)) return true;
        return false;
    }

    /// <summary>lerp(x, 0, d / L).</summary>
    public static float Contribution(float x, float distance, float length) => distance < 0f ? 0f : Mathf.Lerp(x, 0f, distance / length);

    /// <summary>
    /// The steering the six-ray overtaking fan asks for (wide, tight and side rays, right then left; a miss is
    /// negative): each hit pushes away from its side, nearer hits harder. 0, and <paramref name="anyHit"/> false,
    /// when no ray hit.
    /// </summary>
    public static float FanInput(float wr, float wl, float tr, float tl, float sr, float sl, float wide, float tight, float side, out bool anyHit)
    {
        anyHit = wr >= 0f || wl >= 0f || tr >= 0f || tl >= 0f || sr >= 0f || sl >= 0f;
        if (!anyHit) return 0f;
        return Contribution(-0.5f, wr, wide) + Contribution(0.5f, wl, wide)
            + Contribution(-1f, tr, tight) + Contribution(1f, tl, tight)
            + Contribution(-1f, sr, side) + Contribution(1f, sl, side);
    }

    /// <summary>
    /// The origin: the vehicle's position at the height of the top of <paramref name="frontLeftWheel"/>'s tyre (at the
    /// hub the rays would pass under a bus's body, which starts above its wheels).
    /// </summary>
    public static Vector3 Origin(Transform vehicle, Transform? frontLeftWheel)
    {
        var p = vehicle.position;
        if (frontLeftWheel is not null && frontLeftWheel)
        {
            float radius = frontLeftWheel.GetComponent<Lintas.Platform.Physics.WheelCollider>() is { } w ? w.radius : 0f;
            p.Y = frontLeftWheel.position.Y + radius;
        }
        return p;
    }

    /// <summary>The front-left steering wheel of a kit vehicle (the first one without steering when none steers).</summary>
    public static Transform? FrontLeftWheel(Lintas.Platform.Vehicles.VehicleController? car)
    {
        if (car is null) return null;
        Transform? best = null;
        float bestX = float.MaxValue;
        foreach (var w in car.wheels)
        {
            if (w.collider is null || !w.steer) continue;
            float x = car.transform.InverseTransformPoint(w.collider.transform.position).X;
            if (x < bestX) { bestX = x; best = w.collider.transform; }
        }
        if (best is null && car.wheels.Count > 0) best = car.wheels[0].collider?.transform;
        return best;
    }
}
