using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// Wheel physics of one vehicle for one sub-step, written straight into the body's velocities (effective-mass
/// impulses at the tyre, never delayed forces). Suspension and drive act once; brake, rolling resistance and tyre
/// grip are velocity constraints solved a few times over all wheels of the body, with accumulated clamps, so that a
/// braked vehicle holds on a slope and six wheels do not fight. Gravity is added after this sub-step callback, so the
/// constraints aim at the velocity the body will have after it.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Below this forward speed a tyre grips sideways like static friction (no slip needed to hold).</summary>
    private const float StaticGripSpeed = 2f;
    /// <summary>Forward speed under which sideways slip is measured against this speed instead.</summary>
    private const float SlipReferenceSpeed = 1f;

    public static void Solve(PhysicsWorld pw, Rigidbody rb, float h)
    {
        var b = rb.body!;
        var wheels = rb.wheels;
        if (!b.IsActive)
        {
            if (WantsWake(wheels)) b.SetActivationState(true);
            return;
        }
        ref var d = ref b.Data;
        Vector3 com = d.Position;
        var ori = Quaternion.Normalize(d.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, ori);
        float invMass = 1f / rb.mass;
        var g = rb.useGravity ? pw.Gravity : Vector3.Zero;
        float speed = ((Vector3)d.Velocity).Length();
        int iterations = speed < rb.vehicleSpeedThreshold ? rb.vehicleStepsBelow : rb.vehicleStepsAbove;

        // suspension forces all from the same body state, so the order of the wheels does not tilt the body
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.isActiveAndEnabled) { w.grounded = false; w.hit = default; continue; }
            Suspension(pw, rb, b, ref d, w, com, ori, up, invMass, g, h);
        }
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].grounded) ApplyImpulse(ref d, invMass, wheels[i].ra, up * wheels[i].budget);
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].grounded) Tyre(ref d, wheels[i], com, ori, up, invMass, g, h);
        // grip constraints, sweeping the wheels in alternating order against a one-sided bias
        for (int it = 0; it < iterations; it++)
        {
            if ((it & 1) == 0) { for (int i = 0; i < wheels.Count; i++) if (wheels[i].grounded) Iterate(ref d, wheels[i], invMass); }
            else { for (int i = wheels.Count - 1; i >= 0; i--) if (wheels[i].grounded) Iterate(ref d, wheels[i], invMass); }
        }
        for (int i = 0; i < wheels.Count; i++) End(ref d, wheels[i]);
    }

    private static bool WantsWake(List<WheelCollider> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.motorTorque != 0f || w.brakeTorque != w.lastBrake || w.steerAngle != w.lastSteer) return true;
        }
        return false;
    }

    private static void Suspension(PhysicsWorld pw, Rigidbody rb, RigidBody b, ref RigidBodyData d, WheelCollider w,
        Vector3 com, Quaternion ori, Vector3 up, float invMass, Vector3 g, float h)
    {
        w.lastBrake = w.brakeTorque;
        w.lastSteer = w.steerAngle;
        float travel = w.suspensionDistance, radius = w.radius;
        var origin = com + Vector3.Transform(w.mount - rb.comLocal, ori);
        if (!pw.WheelRay(origin, -up, travel + radius, b, w.gameObject.layer, out var ray))
        {
            w.grounded = false;
            w.hit = default;
            w.extension = travel;
            SpinInAir(w, h);
            return;
        }
        w.grounded = true;
        var n = ray.normal;
        var p = ray.point;
        float compression = travel + radius - ray.distance;
        w.extension = Math.Clamp(ray.distance - radius, 0f, travel);

        w.groundVelocity = Vector3.Zero;
        if (ray.collider?.body?.body is { } gb && gb.MotionType != MotionType.Static)
            w.groundVelocity = (Vector3)gb.Velocity + Vector3.Cross(gb.AngularVelocity, p - (Vector3)gb.Position);

        // suspension: spring and damper along the body's up axis, pushing only
        var r = p - com;
        float vn = Vector3.Dot(PointVelocity(ref d, r) - w.groundVelocity, up);
        float mUp = EffectiveMass(ref d, invMass, r, up);
        var spring = w.suspensionSpring;
        float rest = (1f - Math.Clamp(spring.targetPosition, 0f, 1f)) * travel;
        float impulse = MathF.Max(0f, spring.spring) * (compression - rest) * h;
        float damp = -MathF.Max(0f, spring.damper) * vn * h;
        if (MathF.Abs(damp) > mUp * MathF.Abs(vn)) damp = -vn * mUp; // a damper stops motion, it never reverses it
        impulse += damp;
        if (compression > travel)
        {
            // bottomed out: a hard stop that also removes the penetration over a few steps
            float target = MathF.Min(0.3f * (compression - travel) / h, 3f);
            float needed = (target - vn - Vector3.Dot(g, up) * h) * mUp;
            if (needed > impulse) impulse = needed;
        }
        impulse = MathF.Max(0f, impulse);
        w.ra = r;
        w.budget = impulse;
        w.hit = new WheelHit { collider = ray.collider, point = p, normal = n, force = impulse / h };
    }

    private static void Tyre(ref RigidBodyData d, WheelCollider w, Vector3 com, Quaternion ori, Vector3 up, float invMass, Vector3 g, float h)
    {
        var n = w.hit.normal;
        var p = w.hit.point;
        float impulse = w.budget;
        float radius = w.radius;
        // tyre frame on the ground
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * Mathf.Deg2Rad);
        var f = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, steer), ori);
        var fg = f - n * Vector3.Dot(f, n);
        if (fg.LengthSquared() < 1e-8f) fg = Vector3.Cross(Vector3.Transform(Vector3.UnitX, ori), n);
        fg = Vector3.Normalize(fg);
        var sg = Vector3.Normalize(Vector3.Cross(n, fg));
        w.fG = fg;
        w.sG = sg;
        var pa = p + up * w.forceAppPointDistance;
        w.ra = pa - com;
        w.mLong = EffectiveMass(ref d, invMass, w.ra, fg);
        w.mLat = EffectiveMass(ref d, invMass, w.ra, sg);
        w.gLong = Vector3.Dot(g, fg) * h;
        w.gLat = Vector3.Dot(g, sg) * h;
        w.muL = MathF.Max(1e-3f, w.forwardFriction.Peak);
        w.muS = MathF.Max(1e-3f, w.sidewaysFriction.Peak);

        var v = PointVelocity(ref d, w.ra) - w.groundVelocity;
        float vl = Vector3.Dot(v, fg), vs = Vector3.Dot(v, sg);
        float slip = vs / MathF.Max(MathF.Abs(vl), SlipReferenceSpeed);
        float curveCap = w.sidewaysFriction.Evaluate(slip) * impulse;
        float staticShare = 1f - Math.Clamp(MathF.Abs(vl) / StaticGripSpeed, 0f, 1f);
        w.latCap = MathF.Max(curveCap, w.muS * impulse * staticShare);

        float grip = w.muL * impulse;
        w.drive = Math.Clamp(w.motorTorque / radius * h, -grip, grip);
        ApplyImpulse(ref d, invMass, w.ra, fg * w.drive);
        w.accLong = w.drive;
        w.accLat = 0f;
        w.resistMax = (w.brakeTorque / radius) * h + w.rollingResistance * impulse;

        w.hit.forwardDir = fg;
        w.hit.sidewaysDir = sg;
        w.hit.sidewaysSlip = slip;
    }

    private static void Iterate(ref RigidBodyData d, WheelCollider w, float invMass)
    {
        var v = PointVelocity(ref d, w.ra) - w.groundVelocity;
        float vl = Vector3.Dot(v, w.fG) + w.gLong;
        float vs = Vector3.Dot(v, w.sG) + w.gLat;
        float wantLong = w.accLong - vl * w.mLong;
        float newLong = w.drive + Math.Clamp(wantLong - w.drive, -w.resistMax, w.resistMax);
        float newLat = Math.Clamp(w.accLat - vs * w.mLat, -w.latCap, w.latCap);
        if (w.budget <= 0f) { newLong = 0f; newLat = 0f; }
        else
        {
            float ex = newLong / (w.muL * w.budget), ey = newLat / (w.muS * w.budget);
            float e = ex * ex + ey * ey;
            if (e > 1f)
            {
                float k = 1f / MathF.Sqrt(e);
                newLong *= k;
                newLat *= k;
            }
        }
        ApplyImpulse(ref d, invMass, w.ra, w.fG * (newLong - w.accLong) + w.sG * (newLat - w.accLat));
        w.accLong = newLong;
        w.accLat = newLat;
    }

    private static void End(ref RigidBodyData d, WheelCollider w)
    {
        if (!w.grounded) return;
        var v = PointVelocity(ref d, w.ra) - w.groundVelocity;
        w.omega = Vector3.Dot(v, w.fG) / w.radius;
        w.hit.forwardSlip = w.budget > 0f ? w.accLong / (w.muL * w.budget) : 0f;
    }

    private static void SpinInAir(WheelCollider w, float h)
    {
        float inertia = 0.5f * w.mass * w.radius * w.radius;
        float omega = w.omega + w.motorTorque / inertia * h;
        float brake = w.brakeTorque / inertia * h;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        w.omega = omega / (1f + w.wheelDampingRate * h);
    }

    private static Vector3 PointVelocity(ref RigidBodyData d, Vector3 r) =>
        (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, r);

    private static float EffectiveMass(ref RigidBodyData d, float invMass, Vector3 r, Vector3 u)
    {
        var rxu = Vector3.Cross(r, u);
        Vector3 w = JVector.Transform(rxu, d.InverseInertiaWorld);
        float k = invMass + Vector3.Dot(w, rxu);
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static void ApplyImpulse(ref RigidBodyData d, float invMass, Vector3 r, Vector3 impulse)
    {
        d.Velocity += impulse * invMass;
        d.AngularVelocity += JVector.Transform(Vector3.Cross(r, impulse), d.InverseInertiaWorld);
    }
}
