/*
 * Stores an object's local position, rotation and scale and derives its world pose on demand. A
 * local setter writes its field and calls MarkDirty, which flags the whole subtree; a world getter
 * calls Refresh, which rebuilds the cached values after bringing the parent chain up to date.
 * World setters convert their value through the parent and end in the local setters. SetParent
 * keeps the parent link, the child lists and the scene's root list in step, so hierarchy changes
 * should go through it.
 */
using System.Collections;

namespace Lintas.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy. World values are derived
/// from the parent chain and cached until something above changes. Left-handed: +Z forward.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// The local values are the stored truth and the world fields below are a cache of them. A
    /// direct write here needs a MarkDirty after it, or this object and its descendants keep
    /// serving the old world pose.
    /// </summary>
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    /// <summary>
    /// Writing this field alone skips the child lists, the scene's root list and the dirty flags;
    /// SetParent updates them together.
    /// </summary>
    internal Transform? parentInternal;
    private readonly List<Transform> children = new();
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>Set whenever this transform or a parent moves; readers (physics, renderer) clear it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Bumped on every change of this transform or a parent; cheap change detection.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal is not null) t = t.parentInternal;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.WarnOnce("tf-nan-pos:" + name, $"non-finite position ignored on {name}"); return; }
            localPos = value; MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Adding the components tests them in one go: a NaN or infinity in any of them
            // survives the sum, and opposite infinities add up to NaN.
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { Log.WarnOnce("tf-nan-rot:" + name, $"non-finite rotation ignored on {name}"); return; }
            localRot = NormalizeOrIdentity(value); MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            if (!Vector3.AllFinite(value)) { Log.WarnOnce("tf-nan-scl:" + name, $"non-finite scale ignored on {name}"); return; }
            localScl = value; MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (!Vector3.AllFinite(value)) { Log.WarnOnce("tf-nan-pos:" + name, $"non-finite position ignored on {name}"); return; }
            // Under an unrotated parent at x = 10 with scale 2, setting (14, 0, 0) stores a local
            // position of (2, 0, 0).
            localPosition = parentInternal is null ? value : parentInternal.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var v = NormalizeOrIdentity(value);
            // World rotation is parent * local, so the parent's inverse on the left leaves just
            // the local part.
            localRotation = parentInternal is null ? v : Quaternion.Inverse(parentInternal.rotation) * v;
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform scaling above).</summary>
    public Vector3 lossyScale { get { Refresh(); return worldScale; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    /// <summary>
    /// Inverted again on each read, not cached. A matrix without an inverse, such as one with a
    /// zero scale on an axis, yields identity, so InverseTransformPoint then returns its input
    /// unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        // The turn is rebuilt with world +Y as the up reference, so any earlier roll is lost; a
        // zero vector gives the identity rotation.
        set => rotation = Quaternion.LookRotation(value);
    }
    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }
    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Both fields are written before a single MarkDirty, so Version rises by one and the
        // subtree is walked once.
        localPos = p; localRot = NormalizeOrIdentity(r); MarkDirty();
    }

    public void GetPositionAndRotation(out Vector3 p, out Quaternion r)
    {
        Refresh(); p = worldPos; r = worldRot;
    }

    /// <summary>
    /// Points take scale, rotation and translation, vectors skip translation, and directions take
    /// rotation alone. For an unrotated object at x = 10 with scale 2, (1, 0, 0) becomes (12, 0, 0)
    /// as a point, (2, 0, 0) as a vector and (1, 0, 0) as a direction.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation is rotated but not scaled, so its length is in world units whatever
        // the object's scale.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles, about the local axes (Self) or the world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // The right operand applies first, so q on the right turns about the object's own axes and
        // q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // A Self axis is first carried into world space, which lets both modes share the
        // world-side product below. A zero axis gives no turn.
        var q = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
        rotation = q * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the pivot: 90 degrees about +Y through the origin takes (0, 0, 1)
        // to (1, 0, 0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // A target within a millionth of a unit gives no usable direction, so the current rotation
        // stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    /// <summary>
    /// Re-parents the transform. With <paramref name="worldPositionStays"/> the world pose is kept,
    /// otherwise the local values are kept. A root that gets a parent leaves its scene's root list.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (isDestroyed) { Log.Warn("SetParent on a destroyed transform"); return; }
        if (newParent is not null && newParent.isDestroyed) { Log.Warn($"SetParent: destroyed parent for {name}"); return; }
        if (ReferenceEquals(newParent, parentInternal)) return;
        // The walk starts at newParent itself, so parenting to oneself is caught too. A cycle
        // would keep the parent walks and MarkDirty from ending.
        for (var p = newParent; p is not null; p = p.parentInternal)
            if (ReferenceEquals(p, this)) { Log.Warn($"SetParent: {name} cannot become a child of its own descendant"); return; }

        bool wasActive = gameObject.activeInHierarchy;
        // Read before the link changes, because a stale cache refreshed later would be computed
        // from the new parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var loop = EngineLoop.Current;
        if (parentInternal is null) loop.Scenes.RemoveRoot(gameObject);
        else parentInternal.children.Remove(this);

        parentInternal = newParent;
        if (newParent is null) loop.Scenes.AddRoot(gameObject, loop.Scenes.SceneForNewObjects);
        else newParent.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = NormalizeOrIdentity(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // A world scale of 6 under a parent scale of 2 stores 3; under a parent scale of 0
                // it stores 6, as SafeDiv then skips the division.
                localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        // Needed in both modes, since unchanged local values still give a different world pose
        // under another parent.
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        // Runs last, so that activation starts with the new parent and pose in place. Objects with
        // buildPending set are left alone here.
        if (wasActive != nowActive && !gameObject.buildPending)
        {
            if (nowActive) loop.ActivateTree(gameObject);
            else loop.DeactivateTree(gameObject);
        }
    }

    public int GetSiblingIndex()
    {
        if (parentInternal is null) return EngineLoop.Current.Scenes.RootIndex(gameObject);
        return parentInternal.children.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentInternal is null) { EngineLoop.Current.Scenes.SetRootIndex(gameObject, index); return; }
        var list = parentInternal.children;
        list.Remove(this);
        // The count is taken after the removal, so the highest allowed index means append: with
        // three children, int.MaxValue is clamped to 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a relative path "A/B".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        // Each part is matched against direct children, and the first match is final. If two
        // children are named "A" and just the second has a "B", "A/B" returns null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform parentCandidate)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentInternal)
            if (ReferenceEquals(t, parentCandidate)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes the child from this very list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        // a snapshot, so callers may re-parent while walking
        var copy = children.ToArray();
        foreach (var c in copy) yield return c;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The live list, not a copy; adding or removing here bypasses the parent links and dirty
    /// flags.
    /// </summary>
    internal List<Transform> ChildList => children;

    private void MarkDirty()
    {
        worldDirty = true;
        hasChanged = true;
        Version++;
        // Does not stop at children that are already dirty: their Version must still rise, and a
        // reader may have cleared hasChanged since.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Matrices here act on row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation. Quaternion products run the other way, hence parent * local
        // below.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentInternal is null)
        {
            localToWorld = local;
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            // This getter refreshes the parent, which makes its worldRot and worldScale fields
            // current for the direct reads below; keep it first.
            var pm = parentInternal.localToWorldMatrix;
            localToWorld = local * pm;
            worldPos = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRot = NormalizeOrIdentity(parentInternal.worldRot * localRot);
            // Multiplies per axis and ignores rotation: under a parent scaled (2, 1, 1), a
            // unit-scale child turned 90 degrees about Y reports (2, 1, 1) although it is
            // stretched along its own Z.
            worldScale = parentInternal.worldScale * localScl;
        }
        worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float l = q.LengthSquared();
        // The negated comparison also catches NaN, which fails any ordering test.
        if (!(l > 1e-12f) || !float.IsFinite(l)) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
