using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>
/// Keys for one property of one object in a clip. The target is named by a path relative to the
/// animator's object ("" is the object itself, "Door/Leaf" a grandchild), so the same clip drives every
/// copy of a prefab. Keys are in seconds of clip time, sorted on creation (equal times keep their order).
/// Values are stored as float4 whatever the kind; sampling is allocation-free.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] times;
    private readonly Vector4[] values;

    internal AnimationTrack(string path, AnimationTrackKind kind, float[] times, Vector4[] values)
    {
        this.path = path;
        this.kind = kind;
        this.times = times;
        this.values = values;
    }

    /// <summary>Target path relative to the animator's object; "" is the object itself.</summary>
    public string path { get; }
    public AnimationTrackKind kind { get; }
    public KeyInterpolation interpolation { get; internal set; }
    public int keyCount => times.Length;
    public float GetKeyTime(int index) => times[index];

    // Setters of Float/Color tracks: either a plain delegate or one that gets the component found on the target.
    internal Action<float>? floatSetter;
    internal Action<Vector4>? colorSetter;
    internal Action<Component, float>? componentFloatSetter;
    internal Action<Component, Vector4>? componentColorSetter;
    internal Type? componentType;

    internal bool NeedsComponent => componentType is not null;

    internal AnimationTrack CloneWith(Func<object?, object?> remap, out bool changed)
    {
        var f = floatSetter is null ? null : (Action<float>?)remap(floatSetter);
        var c = colorSetter is null ? null : (Action<Vector4>?)remap(colorSetter);
        changed = !ReferenceEquals(f, floatSetter) || !ReferenceEquals(c, colorSetter);
        if (!changed) return this;
        return new AnimationTrack(path, kind, times, values)
        {
            interpolation = interpolation,
            floatSetter = f,
            colorSetter = c,
            componentFloatSetter = componentFloatSetter,
            componentColorSetter = componentColorSetter,
            componentType = componentType,
        };
    }

    /// <summary>The value at <paramref name="t"/> seconds; before the first key and after the last it holds the end key.</summary>
    internal Vector4 Sample(float t)
    {
        int n = times.Length;
        if (t < times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        // invariant: times[lo] <= t < times[hi]; ends at the last key at or before t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        if (kind == AnimationTrackKind.Active) return values[lo];
        float u = (t - times[lo]) / (times[hi] - times[lo]);
        if (interpolation == KeyInterpolation.SmoothStep) u = u * u * (3f - 2f * u);
        if (kind == AnimationTrackKind.LocalRotation)
        {
            var a = values[lo]; var b = values[hi];
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(values[lo], values[hi], u);
    }
}
