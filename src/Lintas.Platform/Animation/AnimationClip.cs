using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>
/// A named, timed set of tracks and events, written in code by scene builders:
/// <code>
/// new AnimationClip("Open", 0.8f)
///     .Position("Door", (0f, closedPos), (0.8f, openPos)).Smooth()
///     .Euler("Door/Leaf", (0f, Vector3.zero), (0.8f, new Vector3(0, 90, 0)))
///     .Event(0f, "PlayDoorAir")
/// </code>
/// Track keys are in seconds of clip time; event times are normalised (0..1). A clip holds no per-object
/// state (targets are paths), so one clip may serve any number of animators. Bad input (empty key list,
/// null path or setter, times that are not finite) logs a warning and adds nothing.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> trackList = new();
    private readonly List<AnimationEvent> eventList = new();
    private AnimationEvent[] eventArray = [];
    private AnimationTrack[] trackArray = [];
    private AnimationTrack? lastTrack;

    /// <summary>Creates an empty clip; a negative or non-finite length is logged and taken as 0 (a held pose).</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name ?? "";
        if (!float.IsFinite(length) || length < 0f)
        {
            Log.Warn($"AnimationClip '{this.name}': bad length {length}, using 0");
            length = 0f;
        }
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    /// <summary>Length in seconds; 0 makes a pose clip that holds its first keys.</summary>
    public float length { get; }
    /// <summary>Whether playback wraps around at the ends instead of stopping there.</summary>
    public bool loop { get; set; }
    public IReadOnlyList<AnimationTrack> tracks => trackList;
    /// <summary>Events sorted by normalised time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Bumped on every structural change, so animators rebind their targets.</summary>
    internal int Version { get; private set; }
    internal AnimationTrack[] TrackArray => trackArray;
    internal AnimationEvent[] EventArray => eventArray;

    /// <summary>Sets the loop flag (fluent form).</summary>
    public AnimationClip Looping(bool value = true) { loop = value; return this; }

    /// <summary>Local position keys of the object at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params ReadOnlySpan<(float time, Vector3 value)> keys) =>
        AddVector3(path, AnimationTrackKind.LocalPosition, keys);

    /// <summary>Local Euler angle keys (degrees), interpolated per axis, then turned into a rotation.</summary>
    public AnimationClip Euler(string path, params ReadOnlySpan<(float time, Vector3 value)> keys) =>
        AddVector3(path, AnimationTrackKind.LocalEulerAngles, keys);

    /// <summary>Local rotation keys, slerped along the shorter arc.</summary>
    public AnimationClip Rotation(string path, params ReadOnlySpan<(float time, Quaternion value)> keys)
    {
        if (!CheckKeys(path, keys.Length, "Rotation")) return this;
        var t = new float[keys.Length]; var v = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].value);
            t[i] = keys[i].time; v[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddTrack(path, AnimationTrackKind.LocalRotation, t, v);
    }

    /// <summary>Local scale keys.</summary>
    public AnimationClip Scale(string path, params ReadOnlySpan<(float time, Vector3 value)> keys) =>
        AddVector3(path, AnimationTrackKind.LocalScale, keys);

    /// <summary>Active-flag keys: the object takes each key's value from its time on (a lamp blinking, a panel appearing).</summary>
    public AnimationClip Active(string path, params ReadOnlySpan<(float time, bool value)> keys)
    {
        if (!CheckKeys(path, keys.Length, "Active")) return this;
        var t = new float[keys.Length]; var v = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i] = new Vector4(keys[i].value ? 1f : 0f); }
        return AddTrack(path, AnimationTrackKind.Active, t, v);
    }

    /// <summary>
    /// Float keys handed to <paramref name="setter"/> each evaluated frame. The path still names the track
    /// (and decides whether the track runs), but the delegate is what gets written. When the animator is
    /// copied with <see cref="Core.Object.Instantiate{T}(T)"/>, the delegate is rebound to the copy only if
    /// its target is an object of the copied hierarchy (a method group such as <c>image.SetFill</c>);
    /// lambdas that capture a component keep writing the template's. Prefer the
    /// <see cref="Float{T}(string, Action{T, float}, ReadOnlySpan{ValueTuple{float, float}})"/> form for prefabs.
    /// </summary>
    public AnimationClip Float(string path, Action<float> setter, params ReadOnlySpan<(float time, float value)> keys)
    {
        if (setter is null) { Log.Warn($"AnimationClip '{name}': Float track on '{path}' has no setter"); return this; }
        if (!AddFloatKeys(path, keys)) return this;
        trackList[^1].floatSetter = setter;
        return this;
    }

    /// <summary>
    /// Float keys written to the <typeparamref name="T"/> component found on the object at <paramref name="path"/>,
    /// e.g. <c>.Float&lt;Image&gt;("Bar", (img, v) =&gt; img.fillAmount = v, (0f, 0f), (1f, 1f))</c>. The component
    /// is looked up per animator, so copies animate their own.
    /// </summary>
    public AnimationClip Float<T>(string path, Action<T, float> setter, params ReadOnlySpan<(float time, float value)> keys) where T : Component
    {
        if (setter is null) { Log.Warn($"AnimationClip '{name}': Float track on '{path}' has no setter"); return this; }
        if (!AddFloatKeys(path, keys)) return this;
        var track = trackList[^1];
        track.componentType = typeof(T);
        track.componentFloatSetter = (c, v) => setter((T)c, v);
        return this;
    }

    /// <summary>Colour-like float4 keys handed to <paramref name="setter"/>; rebinding on copies as for <see cref="Float(string, Action{float}, ReadOnlySpan{ValueTuple{float, float}})"/>.</summary>
    public AnimationClip Color(string path, Action<Vector4> setter, params ReadOnlySpan<(float time, Vector4 value)> keys)
    {
        if (setter is null) { Log.Warn($"AnimationClip '{name}': Color track on '{path}' has no setter"); return this; }
        if (!AddVector4Keys(path, keys)) return this;
        trackList[^1].colorSetter = setter;
        return this;
    }

    /// <summary>Colour-like float4 keys written to the <typeparamref name="T"/> component on the object at <paramref name="path"/>.</summary>
    public AnimationClip Color<T>(string path, Action<T, Vector4> setter, params ReadOnlySpan<(float time, Vector4 value)> keys) where T : Component
    {
        if (setter is null) { Log.Warn($"AnimationClip '{name}': Color track on '{path}' has no setter"); return this; }
        if (!AddVector4Keys(path, keys)) return this;
        var track = trackList[^1];
        track.componentType = typeof(T);
        track.componentColorSetter = (c, v) => setter((T)c, v);
        return this;
    }

    /// <summary>Makes the most recently added track ease between keys (smooth-step) instead of moving linearly.</summary>
    public AnimationClip Smooth()
    {
        if (lastTrack is null) { Log.Warn($"AnimationClip '{name}': Smooth() without a track just before it"); return this; }
        lastTrack.interpolation = KeyInterpolation.SmoothStep;
        return this;
    }

    /// <summary>Calls the parameterless method <paramref name="functionName"/> on the animator's object's behaviours at <paramref name="normalizedTime"/>.</summary>
    public AnimationClip Event(float normalizedTime, string functionName) =>
        AddNamedEvent(normalizedTime, functionName, AnimationEventArgument.None, "", 0, 0f);

    /// <summary>Calls <paramref name="functionName"/>(string) with <paramref name="argument"/>; a parameterless method of that name is the fallback.</summary>
    public AnimationClip Event(float normalizedTime, string functionName, string argument) =>
        AddNamedEvent(normalizedTime, functionName, AnimationEventArgument.String, argument ?? "", 0, 0f);

    /// <summary>Calls <paramref name="functionName"/>(int) with <paramref name="argument"/>; a parameterless method of that name is the fallback.</summary>
    public AnimationClip Event(float normalizedTime, string functionName, int argument) =>
        AddNamedEvent(normalizedTime, functionName, AnimationEventArgument.Int, "", argument, 0f);

    /// <summary>Calls <paramref name="functionName"/>(float) with <paramref name="argument"/>; a parameterless method of that name is the fallback.</summary>
    public AnimationClip Event(float normalizedTime, string functionName, float argument) =>
        AddNamedEvent(normalizedTime, functionName, AnimationEventArgument.Float, "", 0, argument);

    /// <summary>Calls <paramref name="callback"/> at <paramref name="normalizedTime"/>; rebound on copies as described for <see cref="Float(string, Action{float}, ReadOnlySpan{ValueTuple{float, float}})"/>.</summary>
    public AnimationClip Event(float normalizedTime, Action callback)
    {
        if (callback is null) { Log.Warn($"AnimationClip '{name}': event at {normalizedTime} has no callback"); return this; }
        if (!CheckEventTime(normalizedTime)) return this;
        InsertEvent(new AnimationEvent(normalizedTime, null, callback));
        return this;
    }

    /// <summary>A copy whose delegates are passed through <paramref name="remap"/>; this clip itself when none changed.</summary>
    internal AnimationClip CopyRebound(Func<object?, object?> remap)
    {
        AnimationClip? copy = null;
        for (int i = 0; i < trackList.Count; i++)
        {
            var t = trackList[i].CloneWith(remap, out bool changed);
            if (changed) (copy ??= ShallowCopy()).trackList[i] = t;
        }
        for (int i = 0; i < eventList.Count; i++)
        {
            var e = eventList[i];
            if (e.callback is null) continue;
            var cb = (Action?)remap(e.callback);
            if (!ReferenceEquals(cb, e.callback)) (copy ??= ShallowCopy()).eventList[i] = e.WithCallback(cb);
        }
        if (copy is null) return this;
        copy.trackArray = copy.trackList.ToArray();
        copy.eventArray = copy.eventList.ToArray();
        return copy;
    }

    private AnimationClip ShallowCopy()
    {
        var c = new AnimationClip(name, length, loop);
        c.trackList.AddRange(trackList);
        c.eventList.AddRange(eventList);
        return c;
    }

    private AnimationClip AddVector3(string path, AnimationTrackKind kind, ReadOnlySpan<(float time, Vector3 value)> keys)
    {
        if (!CheckKeys(path, keys.Length, kind.ToString())) return this;
        var t = new float[keys.Length]; var v = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i] = new Vector4(keys[i].value, 0f); }
        return AddTrack(path, kind, t, v);
    }

    private bool AddFloatKeys(string path, ReadOnlySpan<(float time, float value)> keys)
    {
        if (!CheckKeys(path, keys.Length, "Float")) return false;
        var t = new float[keys.Length]; var v = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i] = new Vector4(keys[i].value, 0f, 0f, 0f); }
        int before = trackList.Count;
        AddTrack(path, AnimationTrackKind.Float, t, v);
        return trackList.Count > before;
    }

    private bool AddVector4Keys(string path, ReadOnlySpan<(float time, Vector4 value)> keys)
    {
        if (!CheckKeys(path, keys.Length, "Color")) return false;
        var t = new float[keys.Length]; var v = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i] = keys[i].value; }
        int before = trackList.Count;
        AddTrack(path, AnimationTrackKind.Color, t, v);
        return trackList.Count > before;
    }

    private bool CheckKeys(string? path, int count, string what)
    {
        lastTrack = null;
        if (path is null) { Log.Warn($"AnimationClip '{name}': {what} track with a null path"); return false; }
        if (count == 0) { Log.Warn($"AnimationClip '{name}': {what} track on '{path}' has no keys"); return false; }
        return true;
    }

    private AnimationClip AddTrack(string path, AnimationTrackKind kind, float[] times, Vector4[] values)
    {
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || !(float.IsFinite(values[i].X) && float.IsFinite(values[i].Y) && float.IsFinite(values[i].Z) && float.IsFinite(values[i].W)))
            {
                Log.Warn($"AnimationClip '{name}': {kind} track on '{path}' has a key that is not finite; track ignored");
                return this;
            }
        }
        // stable insertion sort: keys at equal times keep the order given (a step at that instant)
        for (int i = 1; i < times.Length; i++)
        {
            float kt = times[i]; var kv = values[i];
            int j = i - 1;
            while (j >= 0 && times[j] > kt) { times[j + 1] = times[j]; values[j + 1] = values[j]; j--; }
            times[j + 1] = kt; values[j + 1] = kv;
        }
        lastTrack = new AnimationTrack(path, kind, times, values);
        trackList.Add(lastTrack);
        trackArray = trackList.ToArray();
        Version++;
        return this;
    }

    private bool CheckEventTime(float normalizedTime)
    {
        if (float.IsFinite(normalizedTime) && normalizedTime >= 0f && normalizedTime <= 1f) return true;
        Log.Warn($"AnimationClip '{name}': event time {normalizedTime} is outside 0..1; event ignored");
        return false;
    }

    private AnimationClip AddNamedEvent(float normalizedTime, string functionName, AnimationEventArgument arg, string s, int i, float f)
    {
        if (string.IsNullOrEmpty(functionName)) { Log.Warn($"AnimationClip '{name}': event at {normalizedTime} has no function name"); return this; }
        if (!CheckEventTime(normalizedTime)) return this;
        InsertEvent(new AnimationEvent(normalizedTime, functionName, null) { argument = arg, stringParameter = s, intParameter = i, floatParameter = f });
        return this;
    }

    private void InsertEvent(AnimationEvent e)
    {
        int at = eventList.Count;
        while (at > 0 && eventList[at - 1].normalizedTime > e.normalizedTime) at--;
        eventList.Insert(at, e);
        eventArray = eventList.ToArray();
        Version++;
    }
}
