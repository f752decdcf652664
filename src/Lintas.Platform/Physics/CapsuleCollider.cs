/*
 * Stores a capsule's measurements and builds one Jitter shape from them, a capsule or, when no
 * straight part remains, a sphere. Accepted setter calls invalidate the collider, so scale, axis
 * and length are worked out afresh in the rebuild.
 */
using Lintas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Lintas.Platform.Physics;

/// <summary>A capsule collider: total <see cref="height"/> including the caps, along local X, Y or Z (<see cref="direction"/> 0, 1, 2).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { if (!Vector3.AllFinite(value)) { Log.Warn($"CapsuleCollider.center: non-finite value ignored on {name}"); return; } centerValue = value; Invalidate(); }
    }

    public float radius
    {
        get => radiusValue;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"CapsuleCollider.radius: {value} ignored on {name}"); return; } radiusValue = value; Invalidate(); }
    }

    public float height
    {
        get => heightValue;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"CapsuleCollider.height: {value} ignored on {name}"); return; } heightValue = value; Invalidate(); }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set { if (value is < 0 or > 2) { Log.Warn($"CapsuleCollider.direction: {value} is not 0, 1 or 2 ({name})"); return; } directionValue = value; Invalidate(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 framePos, Quaternion frameRot)
    {
        var a = Abs(scale);
        float axisScale, radiusScale;
        Quaternion rot;
        // The capsule shape stands along Y, so X and Z need a quarter turn. The radius takes the
        // larger of the two cross-axis scales, because a capsule's section must stay round under
        // uneven scale.
        switch (directionValue)
        {
            case 0: axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z); rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            case 2: axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y); rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); break;
            default: axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z); rot = Quaternion.Identity; break;
        }
        float r = MathF.Max(1e-3f, radiusValue * radiusScale);
        // Jitter's length excludes the caps, so both radii come off the total height. With the
        // defaults, scale (1, 2, 3) gives r 1.5 and length 4 - 3 = 1; scale (1, 1, 3) gives 2 - 3,
        // clamped to 0, hence a sphere.
        float length = MathF.Max(0f, heightValue * axisScale - 2f * r);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(shape, centerValue * scale, rot, framePos, frameRot));
    }
}
