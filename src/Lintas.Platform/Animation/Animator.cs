using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>
/// Plays clips on an object and its children by named states, as scene builders configure them:
/// <code>
/// var anim = door.AddComponent&lt;Animator&gt;();
/// anim.AddState("Closed", closedPose);
/// anim.AddState("Open", openClip);
/// anim.AddTransition("Closed", "Open", AnimatorCondition.If("isOpen"));
/// anim.AddTransition("Open", "Closed", AnimatorCondition.IfNot("isOpen"));
/// </code>
/// Each frame, in the Update phase (so LateUpdate sees the pose): transitions are checked (any-state ones
/// first, then the current state's, in the order added; one fires at most), the state's time advances
/// by the frame time × <see cref="speed"/> × the state's speed, events reached on the way fire in
/// order, and the pose is written. Non-looping clips clamp at their ends in both directions; looping
/// clips wrap. The pose is written only when the state or its time changed, so a finished clip does not
/// fight code that moves the same objects afterwards.
/// <para>
/// Lifetime: a disabled animator freezes where it is. When its object is deactivated the animator
/// returns to the default state on reactivation, unless <see cref="keepAnimatorStateOnDisable"/>.
/// Track targets are resolved once per state (on entering it) and again when a target was destroyed.
/// A copy made with <c>Object.Instantiate</c> animates the copy's own children.
/// </para>
/// Bad input (unknown state or parameter, wrong parameter type, a layer other than 0) logs one warning
/// and does nothing else.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The source name for transitions that may fire from whatever state plays (never into the state already playing).</summary>
    public const string AnyState = "Any State";

    private const long MaxLoopsPerFrame = 1000;

    private AnimatorGraph graph = new();
    private float playbackSpeed = 1f;
    private AnimatorUpdateMode mode;
    private bool keepStateOnDisable;

    [NotCopied] private ClipBinding?[] bindings = [];
    [NotCopied] private int current = -1;
    [NotCopied] private double time;        // seconds in the current state; unbounded for looping clips
    [NotCopied] private bool freshStart;    // events exactly at the start point fire on the first advance
    [NotCopied] private int generation;     // bumped on each state entry, so an event that switches state stops the rest
    [NotCopied] private int sampledState = -1;
    [NotCopied] private double sampledTime;

    /// <summary>Playback speed of the whole animator; negative plays backwards. Not-finite values are refused.</summary>
    public float speed
    {
        get => playbackSpeed;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"Animator on {name}: speed {value} ignored"); return; }
            playbackSpeed = value;
        }
    }

    /// <summary>Scaled game time (default) or real frame time.</summary>
    public AnimatorUpdateMode updateMode { get => mode; set => mode = value; }

    /// <summary>When true, deactivating the object keeps the playing state and time instead of returning to the default state.</summary>
    public bool keepAnimatorStateOnDisable { get => keepStateOnDisable; set => keepStateOnDisable = value; }

    /// <summary>The state entered on wake and after reactivation; the first added state unless set.</summary>
    public string? defaultState
    {
        get => graph.defaultState >= 0 ? graph.states[graph.defaultState].name
            : graph.states.Count > 0 ? graph.states[0].name : null;
        set
        {
            if (value is null || !graph.stateIndex.TryGetValue(value, out int i))
            {
                Log.WarnOnce($"animator-default:{GetInstanceID()}:{value}", $"Animator on {name}: no state '{value}' to make the default");
                return;
            }
            graph.defaultState = i;
        }
    }

    // ---------------- configuration (scene builders) ----------------

    /// <summary>Adds a state playing <paramref name="clip"/> at <paramref name="speed"/> × the animator's speed. Names are unique.</summary>
    public bool AddState(string stateName, AnimationClip clip, float speed = 1f)
    {
        if (!CheckAlive("AddState")) return false;
        if (string.IsNullOrEmpty(stateName)) { Log.Warn($"Animator on {name}: AddState needs a name"); return false; }
        if (clip is null) { Log.Warn($"Animator on {name}: state '{stateName}' has no clip"); return false; }
        if (!float.IsFinite(speed)) { Log.Warn($"Animator on {name}: state '{stateName}' speed {speed} ignored"); return false; }
        if (graph.stateIndex.ContainsKey(stateName)) { Log.Warn($"Animator on {name}: state '{stateName}' already exists"); return false; }
        graph.stateIndex.Add(stateName, graph.states.Count);
        graph.states.Add(new AnimatorGraph.State(stateName, clip, speed));
        return true;
    }

    /// <summary>Adds a state named after the clip.</summary>
    public bool AddState(AnimationClip clip, float speed = 1f)
    {
        if (clip is null) { Log.Warn($"Animator on {name}: AddState with a null clip"); return false; }
        return AddState(clip.name, clip, speed);
    }

    public bool HasState(string stateName) => stateName is not null && graph.stateIndex.ContainsKey(stateName);

    /// <summary>Declares a parameter (transitions declare the ones they test by themselves). Redeclaring with another type is refused.</summary>
    public bool AddParameter(string parameterName, AnimatorParameterType type)
    {
        if (!CheckAlive("AddParameter")) return false;
        if (string.IsNullOrEmpty(parameterName)) { Log.Warn($"Animator on {name}: AddParameter needs a name"); return false; }
        if (graph.parameterIndex.TryGetValue(parameterName, out int i))
        {
            if (graph.parameters[i].type == type) return true;
            Log.Warn($"Animator on {name}: parameter '{parameterName}' is already a {graph.parameters[i].type}");
            return false;
        }
        graph.AddParameter(parameterName, type);
        return true;
    }

    public bool HasParameter(string parameterName) => parameterName is not null && graph.parameterIndex.ContainsKey(parameterName);

    /// <summary>
    /// Adds a transition from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>
    /// that fires when <paramref name="condition"/> holds and, if given, the state's normalised time has
    /// reached <paramref name="exitTime"/>. The target state starts from its beginning.
    /// </summary>
    public bool AddTransition(string from, string to, AnimatorCondition condition, float? exitTime = null) =>
        AddTransition(from, to, condition.parameter is null ? [] : [condition], exitTime);

    /// <summary>As <see cref="AddTransition(string, string, AnimatorCondition, float?)"/>, with every condition required.</summary>
    public bool AddTransition(string from, string to, AnimatorCondition[] conditions, float? exitTime = null)
    {
        if (!CheckAlive("AddTransition")) return false;
        int fromIndex = AnimatorGraph.AnyStateIndex;
        if (from != AnyState && (from is null || !graph.stateIndex.TryGetValue(from, out fromIndex)))
        {
            Log.WarnOnce($"animator-state:{GetInstanceID()}:{from}", $"Animator on {name}: AddTransition from unknown state '{from}'");
            return false;
        }
        if (to is null || !graph.stateIndex.TryGetValue(to, out int toIndex))
        {
            Log.WarnOnce($"animator-state:{GetInstanceID()}:{to}", $"Animator on {name}: AddTransition to unknown state '{to}'");
            return false;
        }
        if (exitTime is { } et && !float.IsFinite(et)) { Log.Warn($"Animator on {name}: transition {from} -> {to} exit time {et} refused"); return false; }
        conditions ??= [];
        if (conditions.Length == 0 && exitTime is null)
        {
            Log.Warn($"Animator on {name}: transition {from} -> {to} has neither a condition nor an exit time");
            return false;
        }
        var resolved = new AnimatorGraph.Condition[conditions.Length];
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            if (string.IsNullOrEmpty(c.parameter)) { Log.Warn($"Animator on {name}: transition {from} -> {to} has a condition without a parameter"); return false; }
            if (!graph.parameterIndex.TryGetValue(c.parameter, out int p)) p = -1;
            else if (!c.Accepts(graph.parameters[p].type))
            {
                Log.Warn($"Animator on {name}: transition {from} -> {to} tests '{c.parameter}' ({graph.parameters[p].type}) with {c.mode}");
                return false;
            }
            resolved[i] = new AnimatorGraph.Condition(p, c.mode, c.threshold);
        }
        // declare only once the whole transition is known to be good
        for (int i = 0; i < conditions.Length; i++)
            if (resolved[i].parameter < 0)
            {
                var c = conditions[i];
                int p = graph.parameterIndex.TryGetValue(c.parameter!, out int known) ? known : graph.AddParameter(c.parameter!, c.ImpliedType);
                resolved[i] = new AnimatorGraph.Condition(p, c.mode, c.threshold);
            }
        graph.transitions.Add(new AnimatorGraph.Transition(fromIndex, toIndex, resolved, exitTime ?? float.NaN));
        return true;
    }

    // ---------------- parameters ----------------

    // An unknown name or a parameter of another type logs a warning once; getters then return 0 or false.

    /// <summary>Sets a float parameter; transitions test it in the next Update.</summary>
    public void SetFloat(string parameterName, float value) { if (Param(parameterName, AnimatorParameterType.Float, "SetFloat") is { } p) p.floatValue = value; }
    /// <summary>Sets an int parameter; transitions test it in the next Update.</summary>
    public void SetInteger(string parameterName, int value) { if (Param(parameterName, AnimatorParameterType.Int, "SetInteger") is { } p) p.intValue = value; }
    /// <summary>Sets a bool parameter; transitions test it in the next Update.</summary>
    public void SetBool(string parameterName, bool value) { if (Param(parameterName, AnimatorParameterType.Bool, "SetBool") is { } p) p.boolValue = value; }
    /// <summary>Sets the trigger; it stays set until a transition testing it fires or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameterName) { if (Param(parameterName, AnimatorParameterType.Trigger, "SetTrigger") is { } p) p.boolValue = true; }
    /// <summary>Clears a trigger that no transition consumed.</summary>
    public void ResetTrigger(string parameterName) { if (Param(parameterName, AnimatorParameterType.Trigger, "ResetTrigger") is { } p) p.boolValue = false; }
    /// <summary>The float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string parameterName) => Param(parameterName, AnimatorParameterType.Float, "GetFloat")?.floatValue ?? 0f;
    /// <summary>The int parameter's value; 0 for an unknown name.</summary>
    public int GetInteger(string parameterName) => Param(parameterName, AnimatorParameterType.Int, "GetInteger")?.intValue ?? 0;
    /// <summary>The bool parameter's value; false for an unknown name.</summary>
    public bool GetBool(string parameterName) => Param(parameterName, AnimatorParameterType.Bool, "GetBool")?.boolValue ?? false;

    private AnimatorGraph.Parameter? Param(string parameterName, AnimatorParameterType type, string op)
    {
        if (parameterName is null || !graph.parameterIndex.TryGetValue(parameterName, out int i))
        {
            Log.WarnOnce($"animator-param:{GetInstanceID()}:{parameterName}", $"Animator on {name}: {op} of unknown parameter '{parameterName}'");
            return null;
        }
        var p = graph.parameters[i];
        if (p.type == type) return p;
        Log.WarnOnce($"animator-param-type:{GetInstanceID()}:{parameterName}:{op}", $"Animator on {name}: {op} on '{parameterName}', which is a {p.type}");
        return null;
    }

    // ---------------- playback ----------------

    /// <summary>
    /// Switches to <paramref name="stateName"/> now and writes its pose at once (no events fire for the jump).
    /// <paramref name="normalizedTime"/> negative infinity starts from 0; another value jumps there
    /// (clamped to 0..1 for non-looping clips). <paramref name="layer"/> is -1 or 0: there is one layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CheckAlive("Play")) return;
        if (layer is not (-1 or 0)) { Log.WarnOnce($"animator-layer:{GetInstanceID()}:{layer}", $"Animator on {name}: layer {layer} does not exist"); return; }
        if (stateName is null || !graph.stateIndex.TryGetValue(stateName, out int index))
        {
            Log.WarnOnce($"animator-state:{GetInstanceID()}:{stateName}", $"Animator on {name}: no state '{stateName}'");
            return;
        }
        if (float.IsNaN(normalizedTime) || float.IsPositiveInfinity(normalizedTime))
        {
            Log.Warn($"Animator on {name}: Play('{stateName}') at time {normalizedTime} refused");
            return;
        }
        Enter(index, float.IsNegativeInfinity(normalizedTime) ? 0.0 : normalizedTime);
        WritePose();
    }

    /// <summary>Same as <see cref="Play"/>: states switch without blending.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTimeOffset);

    /// <summary>The playing state of layer 0; a default snapshot (no name) when nothing plays or for another layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) { Log.WarnOnce($"animator-layer:{GetInstanceID()}:{layerIndex}", $"Animator on {name}: layer {layerIndex} does not exist"); return default; }
        if (current < 0) return default;
        var s = graph.states[current];
        return new AnimatorStateInfo(s.name, (float)NormalizedTime, s.clip.length, s.speed * playbackSpeed, s.clip.loop);
    }

    /// <summary>Always false: states switch without blending.</summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>Forgets every resolved target and receiver; they are found again from the paths on the next pose.</summary>
    public void Rebind()
    {
        if (!CheckAlive("Rebind")) return;
        Array.Clear(bindings);
        if (current >= 0) { Bind(current); sampledState = -1; }
    }

    // ---------------- lifecycle ----------------

    protected internal override void OnEnable()
    {
        if (current < 0 && EnterDefault()) WritePose();
    }

    protected internal override void OnDisable()
    {
        // enabled still true: the object went inactive rather than the animator being switched off
        if (enabled && !keepStateOnDisable) current = -1;
    }

    protected internal override void Update() =>
        Advance(mode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One frame of playback: transitions, time and events, pose. Allocation-free once bound.</summary>
    internal void Advance(float deltaTime)
    {
        if (current < 0 && !EnterDefault()) return;
        CheckTransitions();
        var state = graph.states[current];
        Step(deltaTime * (double)playbackSpeed * state.speed);
        if (!isDestroyed) WritePose(); // an event may have torn the object down at once
    }

    private double NormalizedTime
    {
        get
        {
            float len = graph.states[current].clip.length;
            return len > 0f ? time / len : 1.0;
        }
    }

    private bool EnterDefault()
    {
        if (graph.states.Count == 0) return false;
        Enter(graph.defaultState >= 0 ? graph.defaultState : 0, 0.0);
        return true;
    }

    private void Enter(int index, double normalizedTime)
    {
        var clip = graph.states[index].clip;
        current = index;
        double len = clip.length;
        time = len > 0 ? normalizedTime * len : 0.0;
        if (!clip.loop) time = Math.Clamp(time, 0.0, len);
        freshStart = true;
        generation++;
        sampledState = -1;
        Bind(index);
    }

    private void CheckTransitions()
    {
        var list = graph.transitions;
        // any-state transitions first, then the current state's
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var tr = list[i];
                if (pass == 0 ? tr.from != AnimatorGraph.AnyStateIndex || tr.to == current : tr.from != current) continue;
                if (!float.IsNaN(tr.exitTime) && NormalizedTime < tr.exitTime) continue;
                if (!Holds(tr.conditions)) continue;
                for (int c = 0; c < tr.conditions.Length; c++)
                {
                    var p = graph.parameters[tr.conditions[c].parameter];
                    if (p.type == AnimatorParameterType.Trigger) p.boolValue = false;
                }
                Enter(tr.to, 0.0);
                return;
            }
        }
    }

    private bool Holds(AnimatorGraph.Condition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var p = graph.parameters[c.parameter];
            float v = p.type == AnimatorParameterType.Int ? p.intValue : p.floatValue;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.Trigger => p.boolValue,
                AnimatorConditionMode.IfNot => !p.boolValue,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => p.intValue == (int)c.threshold,
                AnimatorConditionMode.NotEqual => p.intValue != (int)c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Step(double delta)
    {
        var clip = graph.states[current].clip;
        bool includeStart = freshStart;
        freshStart = false;
        double len = clip.length;
        double a, b;
        if (len > 0)
        {
            a = time / len;
            double t = time + delta;
            if (!clip.loop) t = Math.Clamp(t, 0.0, len);
            time = t;
            b = t / len;
        }
        else a = b = 0.0; // a held pose: only its start events fire
        var events = clip.EventArray;
        if (events.Length > 0) FireEvents(events, a, b, clip.loop && len > 0, includeStart);
    }

    /// <summary>
    /// Fires each event whose time (plus whole loops) the playhead reached or passed going from
    /// <paramref name="a"/> to <paramref name="b"/> (normalised, unbounded for loops): (a, b] forwards,
    /// [b, a) backwards, in playback order.
    /// </summary>
    private void FireEvents(AnimationEvent[] events, double a, double b, bool loop, bool includeStart)
    {
        int gen = generation;
        if (includeStart)
        {
            // on a loop boundary the start point is cycle start going forwards, cycle end going backwards
            double startFrac = !loop ? a : b < a ? a - Math.Ceiling(a) + 1.0 : a - Math.Floor(a);
            for (int i = 0; i < events.Length; i++)
                if (events[i].normalizedTime == startFrac && !Fire(events, i, gen)) return;
        }
        if (b > a)
        {
            long k0 = loop ? (long)Math.Floor(a) : 0, k1 = loop ? (long)Math.Floor(b) : 0;
            if (k1 - k0 > MaxLoopsPerFrame) k0 = k1 - MaxLoopsPerFrame;
            for (long k = k0; k <= k1; k++)
                for (int i = 0; i < events.Length; i++)
                {
                    double x = events[i].normalizedTime + k;
                    if (x > a && x <= b && !Fire(events, i, gen)) return;
                }
        }
        else if (b < a)
        {
            long k0 = loop ? (long)Math.Floor(a) : 0, k1 = loop ? (long)Math.Floor(b) - 1 : 0;
            if (k0 - k1 > MaxLoopsPerFrame) k1 = k0 - MaxLoopsPerFrame;
            for (long k = k0; k >= k1; k--)
                for (int i = events.Length - 1; i >= 0; i--)
                {
                    double x = events[i].normalizedTime + k;
                    if (x >= b && x < a && !Fire(events, i, gen)) return;
                }
        }
    }

    /// <summary>Runs one event; false when it switched state (or restarted it), so the old state's remaining events are dropped.</summary>
    private bool Fire(AnimationEvent[] events, int index, int gen)
    {
        var e = events[index];
        if (e.callback is not null)
        {
            try { e.callback(); }
            catch (Exception ex) { Log.Error($"Animator on {name}: event at {e.normalizedTime} of '{graph.states[current].clip.name}' failed: {ex}"); }
            return generation == gen;
        }
        var binding = bindings[current]!;
        var receivers = Receivers(binding)[index];
        for (int i = 0; i < receivers.Length; i++)
        {
            if (receivers[i].owner.isDestroyed) continue;
            try { receivers[i].call(); }
            catch (Exception ex)
            {
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Error($"Animator on {name}: event '{e.functionName}' on {receivers[i].owner.GetType().Name} failed: {inner}");
            }
            if (generation != gen) return false;
        }
        return generation == gen;
    }

    // ---------------- binding and pose ----------------

    private void Bind(int index)
    {
        if (bindings.Length < graph.states.Count) Array.Resize(ref bindings, graph.states.Count);
        var clip = graph.states[index].clip;
        var b = bindings[index] ??= new ClipBinding(clip);
        var tracks = clip.TrackArray;
        if (b.clipVersion != clip.Version)
        {
            b.clipVersion = clip.Version;
            b.targets = new Transform?[tracks.Length];
            b.components = new Component?[tracks.Length];
            b.receivers = null;
        }
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = b.targets[i];
            if (t is not null && !t.isDestroyed) continue;
            t = Resolve(transform, tracks[i].path);
            b.targets[i] = t;
            b.components[i] = null;
            if (t is null)
                Log.WarnOnce($"animator-path:{GetInstanceID()}:{clip.name}:{tracks[i].path}",
                    $"Animator on {name}: clip '{clip.name}' animates '{tracks[i].path}', which is not below this object");
            else if (tracks[i].NeedsComponent && t.gameObject.GetComponent(tracks[i].componentType!) is null)
                Log.WarnOnce($"animator-comp:{GetInstanceID()}:{clip.name}:{tracks[i].path}",
                    $"Animator on {name}: clip '{clip.name}' needs a {tracks[i].componentType!.Name} on '{tracks[i].path}'");
        }
    }

    private (Behaviour owner, Action call)[][] Receivers(ClipBinding b)
    {
        var comps = gameObject.ComponentList;
        if (b.receivers is not null && b.receiverStamp == comps.Count) return b.receivers;
        var events = b.clip.EventArray;
        var result = new (Behaviour, Action)[events.Length][];
        var found = new List<(Behaviour, Action)>();
        for (int i = 0; i < events.Length; i++)
        {
            found.Clear();
            var e = events[i];
            if (e.callback is null)
                foreach (var c in comps)
                    if (c is Behaviour bh && c is not Animator && !c.isDestroyed &&
                        AnimationEventMethods.Find(c.GetType(), e.functionName, e.argument) is { } m)
                        found.Add((bh, AnimationEventMethods.CreateCall(bh, m, e)));
            result[i] = found.ToArray();
            if (e.callback is null && found.Count == 0)
                Log.WarnOnce($"animator-event:{GetInstanceID()}:{b.clip.name}:{e.functionName}",
                    $"Animator on {name}: no behaviour has '{e.functionName}' for the event of clip '{b.clip.name}'");
        }
        b.receivers = result;
        b.receiverStamp = comps.Count;
        return result;
    }

    /// <summary>Walks a "A/B" path below <paramref name="root"/> without allocating; "" is the root itself.</summary>
    private static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            var children = t.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].isDestroyed && part.SequenceEqual(children[i].name)) { next = children[i]; break; }
            if (next is null) return null;
            t = next;
            if (end == path.Length) return t;
            start = end + 1;
        }
    }

    private void WritePose()
    {
        if (current < 0) return;
        var state = graph.states[current];
        var clip = state.clip;
        var b = bindings[current];
        if (b is null || b.clipVersion != clip.Version) { Bind(current); b = bindings[current]!; sampledState = -1; }
        if (sampledState == current && sampledTime == time) return;
        sampledState = current;
        sampledTime = time;

        double len = clip.length;
        float local = len <= 0 ? 0f : clip.loop ? (float)(time - Math.Floor(time / len) * len) : (float)time;
        var tracks = clip.TrackArray;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var target = Target(b, i, track);
            if (target is null) continue;
            var v = track.Sample(local);
            switch (track.kind)
            {
                case AnimationTrackKind.LocalPosition: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrackKind.LocalEulerAngles: target.localRotation = Quaternion.Euler(v.X, v.Y, v.Z); break;
                case AnimationTrackKind.LocalRotation: target.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)); break;
                case AnimationTrackKind.LocalScale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrackKind.Active:
                {
                    bool on = v.X > 0.5f;
                    if (target.gameObject.activeSelf != on) target.gameObject.SetActive(on);
                    break;
                }
                default: CallSetter(b, i, track, target, v); break;
            }
        }
    }

    private Transform? Target(ClipBinding b, int i, AnimationTrack track)
    {
        var t = b.targets[i];
        if (t is null || !t.isDestroyed) return t;
        // the target went away: look the path up again (a replaced part), else drop the track until the state is re-entered
        t = Resolve(transform, track.path);
        b.targets[i] = t;
        b.components[i] = null;
        return t;
    }

    private void CallSetter(ClipBinding b, int i, AnimationTrack track, Transform target, Vector4 v)
    {
        Component? comp = null;
        if (track.NeedsComponent)
        {
            comp = b.components[i];
            if (comp is null || comp.isDestroyed)
            {
                comp = target.gameObject.GetComponent(track.componentType!);
                b.components[i] = comp;
                if (comp is null) return;
            }
        }
        try
        {
            if (track.kind == AnimationTrackKind.Float)
            {
                if (comp is not null) track.componentFloatSetter!(comp, v.X);
                else track.floatSetter!(v.X);
            }
            else if (comp is not null) track.componentColorSetter!(comp, v);
            else track.colorSetter!(v);
        }
        catch (Exception ex)
        {
            Log.WarnOnce($"animator-setter:{GetInstanceID()}:{track.path}:{track.kind}",
                $"Animator on {name}: {track.kind} setter on '{track.path}' failed: {ex.Message}");
        }
    }

    private bool CheckAlive(string op)
    {
        if (!isDestroyed) return true;
        Log.Warn($"Animator.{op} on a destroyed animator");
        return false;
    }
}
