/*
 * Holds a box's centre and size in local units and builds one Jitter box from them. An accepted
 * setter call invalidates the collider, so the world rebuilds the shape with the new values.
 */
using Lintas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Lintas.Platform.Physics;

/// <summary>A box collider: <see cref="size"/> in the object's local units around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { if (!Vector3.AllFinite(value)) { Log.Warn($"BoxCollider.center: non-finite value ignored on {name}"); return; } centerValue = value; Invalidate(); }
    }

    /// <summary>Full size; negative components are taken as positive.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { if (!Vector3.AllFinite(value)) { Log.Warn($"BoxCollider.size: non-finite value ignored on {name}"); return; } sizeValue = Abs(value); Invalidate(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 framePos, Quaternion frameRot)
    {
        // Scaled per axis, then kept at least 1e-3 thick so a zero size or scale still gives a
        // solid: size (2, 0, 1) at scale (-1, 1, 3) becomes (2, 0.001, 3).
        var s = Vector3.Max(Abs(sizeValue * scale), new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), centerValue * scale, Quaternion.Identity, framePos, frameRot));
    }
}
