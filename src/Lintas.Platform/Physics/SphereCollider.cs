/*
 * Keeps a local centre and radius whose setters reject non-finite values, and BuildShapes turns
 * them into one scaled sphere shape.
 */
using Lintas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Lintas.Platform.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { if (!Vector3.AllFinite(value)) { Log.Warn($"SphereCollider.center: non-finite value ignored on {name}"); return; } centerValue = value; Invalidate(); }
    }

    public float radius
    {
        get => radiusValue;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"SphereCollider.radius: {value} ignored on {name}"); return; } radiusValue = value; Invalidate(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 framePos, Quaternion frameRot)
    {
        var a = Abs(scale);
        // The largest absolute axis counts: radius 0.5 at scale (1, -3, 2) gives 1.5. The floor
        // keeps the shape's radius positive when radius or scale is zero.
        float r = MathF.Max(1e-3f, radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        // The centre scales per axis with its sign, so a negative scale mirrors the offset.
        into.Add(Place(new SphereShape(r), centerValue * scale, Quaternion.Identity, framePos, frameRot));
    }
}
