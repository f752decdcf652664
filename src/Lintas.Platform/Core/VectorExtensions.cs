/*
 * Adds game-style constants, measures and rotation builders to the System.Numerics types through
 * extension blocks, so they are called as if they were members of Vector3, Vector2 and Quaternion.
 * Angles are degrees at the surface and become radians just before the trigonometric calls.
 * Functions that need a direction pass it through SafeNormalize, which turns a near-zero vector
 * into zero, and the rotation builders answer that with identity. Euler and ToEuler are a pair and
 * must keep the same axis order.
 */
namespace Lintas.Platform.Core;

/// <summary>Which space a rotation or translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>
/// Game-engine helpers on System.Numerics vectors and quaternions. World space is left-handed
/// (+X right, +Y up, +Z forward); a positive rotation about an axis follows the left-hand rule, so
/// Euler(0, 90, 0) turns +Z to +X. Quaternion products apply the right operand first.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3 v)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);

        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        /// <summary>Unit vector, or zero for a (near) zero vector.</summary>
        public Vector3 normalized => SafeNormalize(v);
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            float len = d.Length();
            // Returning the target itself avoids overshoot and rounding residue: from 0 towards
            // 10, a step of 3 gives 3 and a step of 12 gives 10. The zero test guards the division
            // below when the step is negative.
            if (len <= maxDistanceDelta || len == 0f) return target;
            return current + d / len * maxDistanceDelta;
        }
        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, where Acos would
            // return NaN.
            float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }
        /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by the left-hand rule about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float a = Vector3.Angle(from, to);
            // The cross product of +Z and +X is +Y, so forward to right about up gives +90 and the
            // reverse gives -90. A zero product, as for opposite vectors, keeps the positive
            // angle.
            float s = Vector3.Dot(axis, Vector3.Cross(from, to));
            return s < 0f ? -a : a;
        }
        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            if (sq < 1e-15f) return vector;
            // Dividing by the squared length means the normal need not be unit length. Together
            // with Project this splits a vector in two parts that add up to it, and a near-zero
            // normal keeps that true: here the whole vector, there zero.
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }
        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            if (sq < 1e-15f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / sq);
        }
        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float sq = vector.LengthSquared();
            // Scales down without turning: (3, 4, 0) limited to 2.5 becomes (1.5, 2, 0). A zero
            // vector doesn't reach the division.
            if (sq > maxLength * maxLength) return vector / MathF.Sqrt(sq) * maxLength;
            return vector;
        }
        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
        /// <summary>Interpolates with t clamped to [0, 1].</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
        // Damps each axis on its own. The velocity is state held by the caller: it is updated here
        // and must be passed back in on the next call.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, float.PositiveInfinity, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
        // Transform's setters use this to keep NaN and infinity out of the cached matrices, from
        // where they would spread to the descendants.
        public static bool AllFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public Vector2 normalized => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
    }

    extension(Quaternion q)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotation of z degrees about Z, then x about X, then y about Y (the usual game-engine order).</summary>
        public static Quaternion Euler(float x, float y, float z)
        {
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
            // ToEuler undoes exactly this order; changing one without the other breaks the round
            // trip through eulerAngles.
            return qy * qx * qz;
        }
        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);
        public static Quaternion AngleAxis(float angle, Vector3 axis)
        {
            // CreateFromAxisAngle expects a unit axis, so callers may pass one of any usable
            // length.
            var n = SafeNormalize(axis);
            if (n == Vector3.Zero) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(n, angle * Mathf.Deg2Rad);
        }
        /// <summary>Rotation whose +Z looks along <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = SafeNormalize(forward);
            if (f == Vector3.Zero) return Quaternion.Identity;
            // Up cross forward gives right in this axis convention: +Y cross +Z is +X. Swapping
            // the operands would mirror the basis.
            var r = Vector3.Cross(up, f);
            if (r.LengthSquared() < 1e-12f)
            {
                // forward parallel to up: pick any perpendicular right
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            r = Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            // The rows are where +X, +Y and +Z end up, as row-vector matrices require.
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0f,
                u.X, u.Y, u.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);
        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // The absolute value is needed because q and -q are the same rotation; without it
            // their angle would come out as 360.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // The dot product is the cosine of half the angle, hence the doubling. Rotations less
            // than about 0.16 degrees apart count as equal, and RotateTowards then snaps to its
            // target.
            return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            // The step becomes a fraction of the remaining angle: 30 degrees out of 90 gives 1/3,
            // and the cap at 1 prevents overshoot.
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = SafeNormalize(from); var b = SafeNormalize(to);
            float d = Vector3.Dot(a, b);
            if (d > 0.999999f) return Quaternion.Identity;
            // For opposite directions the cross product and 1 + d both vanish, leaving nothing to
            // normalize, so a half turn about some perpendicular axis is used.
            if (d < -0.999999f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, a);
                // When the direction lies along X, the first cross product is near zero and Y
                // serves instead.
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            var c = Vector3.Cross(a, b);
            // Normalizing (a x b, 1 + a.b) yields the half-angle form directly: for perpendicular
            // inputs w is 1 / sqrt(2), the cosine of 45, which is a 90 degree turn. A zero input
            // ends up as identity.
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
        }
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
        public static Quaternion LerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

        /// <summary>Euler angles (x, y, z) in degrees, each in [0, 360), matching <see cref="Euler(float,float,float)"/>.</summary>
        public Vector3 eulerAngles => ToEuler(q);

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float sq = v.LengthSquared();
        // The cutoff is on the squared length, so vectors shorter than about 1e-10 become zero.
        return sq > 1e-20f ? v / MathF.Sqrt(sq) : Vector3.Zero;
    }

    /// <summary>
    /// Reads the angles off the rotated axes. Pitch comes from an arcsine and stays within 90
    /// degrees of level, so other inputs return as an equivalent triple: Euler(100, 0, 0) reads
    /// back as (80, 180, 180).
    /// </summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var zAxis = Vector3.Transform(Vector3.UnitZ, q);
        var xAxis = Vector3.Transform(Vector3.UnitX, q);
        var yAxis = Vector3.Transform(Vector3.UnitY, q);
        // Roll leaves +Z in place and yaw doesn't change its height, so its Y is minus the sine of
        // the pitch.
        float sx = Math.Clamp(-zAxis.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        // Within about a quarter degree of straight up or down, yaw and roll turn about the same
        // line and can't be told apart. Euler(90, 50, 20) therefore reads back as (90, 30, 0).
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(zAxis.X, zAxis.Z);
            z = MathF.Atan2(xAxis.Y, yAxis.Y);
        }
        else
        {
            // gimbal lock: fold roll into yaw
            y = MathF.Atan2(-xAxis.Z, xAxis.X);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // The remainder keeps its sign, so -90 becomes 270 above. Noise such as -0.0001 would land
        // just under 360, or round up to it, and is folded to 0 here.
        if (a >= 359.9995f) a = 0f;
        return a;
    }
}
