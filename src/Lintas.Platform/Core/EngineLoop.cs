using Lintas.Platform.Input;
using Lintas.Platform.Net;
using Lintas.Platform.Scenes;
using Lintas.Platform.Scheduling;

namespace Lintas.Platform.Core;

/// <summary>Everything a loop is built from; hosts inject clocks, backends and seeds.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new SystemClock();
    public IInputBackend Input { get; init; } = new NullInputBackend();
    /// <summary>
    /// Seeds both random streams of the loop, so equal options give both the same starting state in
    /// each run.
    /// </summary>
    public int Seed { get; init; } = 12345;
    public float FixedDeltaTime { get; init; } = 0.02f;
}

/// <summary>
/// The one running game loop. Each <see cref="Tick"/> is one frame:
/// input → pending Starts → fixed steps (FixedUpdate, systems' physics step and callbacks) → Update →
/// main-thread callbacks, coroutines and due delayed calls → LateUpdate → scene load/unload progress →
/// systems' late frame (render sync) → render callback → end-of-frame coroutines → deferred destroys.
/// Static facades (Time, Input, Random, SceneManager...) forward to <see cref="Current"/>.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>
    /// Null before first use and again after the current loop shuts down; the getter then builds a
    /// default loop.
    /// </summary>
    private static EngineLoop? current;

    /// <summary>The running loop; a default headless loop is made on first use when none was installed.</summary>
    public static EngineLoop Current
    {
        get => current ??= new EngineLoop(new EngineOptions());
        private set => current = value;
    }

    /// <summary>Creates a loop and makes it current; the old one is shut down.</summary>
    public static EngineLoop Install(EngineOptions options)
    {
        // The old loop goes down first because its OnDisable and OnDestroy hooks may still use the
        // static state that the next call resets.
        current?.Shutdown();
        ResetStatics();
        var loop = new EngineLoop(options);
        Current = loop;
        return loop;
    }

    /// <summary>Class-wide state of the engine that must not leak between games or tests.</summary>
    public static event Action? StaticsReset;

    private static void ResetStatics()
    {
        Application.ResetStatics();
        Log.ResetOnce();
        MainThreadDispatcher.Reset();
        try { StaticsReset?.Invoke(); }
        catch (Exception e) { Log.Error($"static reset failed: {e}"); }
    }

    /// <summary>
    /// A behaviour holds its index in each list (fixedSlot, updateSlot, lateSlot), or -1 when it is
    /// not there, so removal needs no search.
    /// </summary>
    private readonly HookList fixedList = new(), updateList = new(), lateList = new();
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Object> destroyQueue = new(32);
    /// <summary>
    /// Due times are on the TimeNow scale, so they stretch with TimeScale and stand still while it
    /// is 0.
    /// </summary>
    private readonly List<(Object obj, double due)> delayedDestroys = new();
    private readonly List<ILoopSystem> systems = new();
    private BuildContext? buildContext;
    /// <summary>
    /// Nesting level of open builds; only the outermost EndBuild, at depth 0, wakes what was
    /// collected.
    /// </summary>
    private int buildDepth;
    /// <summary>
    /// Scaled game time, in seconds, that fixed steps have not yet consumed; the remainder carries
    /// over to the next frame.
    /// </summary>
    private double accumulator;
    /// <summary>
    /// Passed to HookList.Compact to write a behaviour's new index back to it. They are built once
    /// in the constructor, so the per-frame calls allocate no delegates.
    /// </summary>
    private readonly Action<Behaviour, int> relinkFixed, relinkUpdate, relinkLate;

    private EngineLoop(EngineOptions options)
    {
        Clock = options.Clock;
        FixedDeltaTime = options.FixedDeltaTime;
        Random = new RandomSource(options.Seed);
        // The XOR gives this stream a seed different from Random's, and draws from one do not
        // advance the other.
        CosmeticRandom = new RandomSource(options.Seed ^ 0x5bd1e995);
        InputSystem = new InputSystem(options.Input);
        Scenes = new SceneSet(this);
        Coroutines = new CoroutineRunner(this);
        Invokes = new InvokeScheduler(this);
        relinkFixed = (b, s) => b.fixedSlot = s;
        relinkUpdate = (b, s) => b.updateSlot = s;
        relinkLate = (b, s) => b.lateSlot = s;
    }

    public IClock Clock { get; set; }
    public RandomSource Random { get; }
    public RandomSource CosmeticRandom { get; }
    internal InputSystem InputSystem { get; }
    public IInputBackend InputBackend { get => InputSystem.Backend; set => InputSystem.Backend = value; }
    internal SceneSet Scenes { get; }
    internal CoroutineRunner Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Drawing, called between the scene phase and the end-of-frame phase. The desktop sets it.</summary>
    public Action? Render { get; set; }

    public float FixedDeltaTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;
    public double TimeNow { get; private set; }
    public double FixedTimeNow { get; private set; }
    public double RealtimeNow { get; private set; }
    internal double LevelLoadTime { get; set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; set; }
    public bool IsFocused { get; private set; } = true;
    /// <summary>Fraction of a fixed step elapsed since the last one, for drawing bodies between steps.</summary>
    public float Interpolation { get; private set; }
    public int FixedStepsLastFrame { get; private set; }
    /// <summary>
    /// Only behaviours that override Update enter this list, so others are not counted.
    /// </summary>
    public int BehaviourCount => updateList.Count;

    // ---------------- systems ----------------

    public void AddSystem(ILoopSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public void RemoveSystem(ILoopSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class, ILoopSystem
    {
        // Returns the earliest added system that matches, since the list keeps the order of
        // AddSystem.
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        long m = AllocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        if (!float.IsFinite(realDelta) || realDelta < 0f) { Log.WarnOnce("bad-dt", $"frame time {realDelta} ignored"); realDelta = 0f; }
        FrameCount++;
        RealtimeNow += realDelta;
        UnscaledDeltaTime = realDelta;
        float dt = MathF.Min(realDelta, MaximumDeltaTime) * MathF.Max(0f, TimeScale);
        DeltaTime = dt;
        SmoothDeltaTime += (dt - SmoothDeltaTime) * 0.2f;

        InputSystem.Poll(realDelta);
        if (InputSystem.Current.Focused != IsFocused) SetFocus(InputSystem.Current.Focused);
        m = Probe(m, "input");
        RunStarts();
        m = Probe(m, "starts");

        // fixed steps on the accumulator, with capped catch-up
        accumulator += dt;
        int steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            FixedTimeNow += FixedDeltaTime;
            steps++;
            InFixedStep = true;
            try
            {
                RunList(fixedList, HookKind.Fixed);
                m = Probe(m, "fixed hooks");
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].FixedStep(FixedDeltaTime); }
                    catch (Exception e) { Log.Error($"{systems[i].GetType().Name} fixed step failed: {e}"); }
                    m = Probe(m, "fixed step", systems[i]);
                }
                Coroutines.RunFixedPhase();
                m = Probe(m, "fixed coroutines");
            }
            finally { InFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0; // drop what cannot be caught up
        FixedStepsLastFrame = steps;
        Interpolation = (float)Math.Clamp(accumulator / FixedDeltaTime, 0.0, 1.0);

        TimeNow += dt;
        RunDelayedDestroys();
        m = Probe(m, "delayed destroys");
        RunList(updateList, HookKind.Update);
        m = Probe(m, "update hooks");
        MainThreadDispatcher.Drain();
        m = Probe(m, "main-thread callbacks");
        Coroutines.RunFramePhase();
        m = Probe(m, "coroutines");
        Invokes.Run();
        m = Probe(m, "delayed calls");
        RunList(lateList, HookKind.Late);
        m = Probe(m, "late hooks");
        Scenes.Process();
        m = Probe(m, "scene loading");
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].LateFrame(Interpolation); }
            catch (Exception e) { Log.Error($"{systems[i].GetType().Name} late frame failed: {e}"); }
            m = Probe(m, "late frame", systems[i]);
        }
        if (Render is not null)
        {
            try { Render(); }
            catch (Exception e) { Log.Error($"render failed: {e}"); }
            m = Probe(m, "render");
        }
        Coroutines.RunEndOfFramePhase();
        m = Probe(m, "end-of-frame coroutines");
        FlushDestroys();
        m = Probe(m, "destroys");
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].EndFrame(); }
            catch (Exception e) { Log.Error($"{systems[i].GetType().Name} end frame failed: {e}"); }
            m = Probe(m, "end frame", systems[i]);
        }
    }

    /// <summary>
    /// Diagnostics: when set, told of each hook, system step or phase of a frame that allocated on the loop's
    /// thread (the phase, the behaviour or system, the bytes). Left null it costs a test per phase and per hook.
    /// </summary>
    public Action<string, object?, long>? AllocationWatch { get; set; }

    // reports the bytes allocated since the last mark; the watch's own allocations are left out of the next
    private long Probe(long since, string phase, object? who = null)
    {
        var watch = AllocationWatch;
        if (watch is null) return 0;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now == since) return now;
        watch(phase, who, now - since);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    private enum HookKind { Fixed, Update, Late }

    private void RunList(HookList list, HookKind kind)
    {
        list.Iterating++;
        int n = list.Count;
        var watch = AllocationWatch;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.started) continue;
                long m = watch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    switch (kind)
                    {
                        case HookKind.Fixed: b.FixedUpdate(); break;
                        case HookKind.Update: b.Update(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e) { LogHookFailure(b, kind.ToString(), e); }
                if (watch is not null) Probe(m, kind == HookKind.Fixed ? "FixedUpdate" : kind == HookKind.Update ? "Update" : "LateUpdate", b);
            }
        }
        finally { list.Iterating--; }
        list.Compact(kind switch { HookKind.Fixed => relinkFixed, HookKind.Update => relinkUpdate, _ => relinkLate });
    }

    /// <summary>How many Start hooks have run: a component's first frame is a join, not a steady frame.</summary>
    public long StartsRun { get; private set; }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts may wake more components; those start next frame
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.started || !b.effective || b.isDestroyed) continue;
            b.started = true;
            if ((b.hooks & HookSet.Start) != 0)
            {
                StartsRun++;
                try { b.Start(); }
                catch (Exception e) { LogHookFailure(b, "Start", e); }
            }
        }
        startQueue.RemoveRange(0, n);
    }

    internal static void LogHookFailure(Behaviour b, string hook, Exception e)
    {
        string objName;
        // This runs inside catch blocks, so a failing name lookup must not throw out of them and
        // break the frame.
        try { objName = b.gameObject?.name ?? "?"; } catch { objName = "?"; }
        Log.Error($"{b.GetType().Name}.{hook} on '{objName}' threw: {e}");
    }

    private void SetFocus(bool focused)
    {
        // Set before the callbacks so that handlers reading IsFocused see the new state.
        IsFocused = focused;
        Application.RaiseFocus(focused);
        BroadcastHook(HookSet.OnApplicationFocus, b => b.OnApplicationFocus(focused));
    }

    /// <summary>Tells every enabled behaviour that the application is quitting (host calls it once before closing).</summary>
    public void NotifyQuit() => BroadcastHook(HookSet.OnApplicationQuit, b => b.OnApplicationQuit());

    /// <summary>Tells every enabled behaviour that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused) => BroadcastHook(HookSet.OnApplicationPause, b => b.OnApplicationPause(paused));

    private void BroadcastHook(HookSet hook, Action<Behaviour> call)
    {
        // Copies of the objects and components are walked because a hook may create or destroy
        // some. The effective flag is read just before each call, so one disabled by an earlier
        // hook is skipped.
        foreach (var go in Scenes.AllObjects().ToArray())
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour b && b.effective && (b.hooks & hook) != 0)
                {
                    try { call(b); }
                    catch (Exception e) { LogHookFailure(b, hook.ToString(), e); }
                }
    }

    // ---------------- lifecycle ----------------

    internal bool IsBuilding => buildDepth > 0;
    internal Scene? CurrentBuildScene => buildDepth > 0 ? buildContext?.Target : null;

    internal void NoteBuiltObject(GameObject go) => buildContext?.Objects.Add(go);

    /// <summary>Objects made until the matching <see cref="EndBuild"/> wake together at its end (Instantiate, test fixtures).</summary>
    public void BeginBuild()
    {
        if (buildDepth++ == 0) buildContext = new BuildContext(null);
    }

    public void EndBuild()
    {
        // An EndBuild without a matching BeginBuild is ignored instead of driving the depth
        // negative.
        if (buildDepth == 0) return;
        if (--buildDepth > 0) return;
        var ctx = buildContext!;
        // Cleared before waking, so objects created by Awake or OnEnable are not added to the list
        // that WakeContext is enumerating.
        buildContext = null;
        WakeContext(ctx);
    }

    /// <summary>
    /// Sets the build state outright, with depth 1, so BeginBuild and EndBuild pairs inside a scene
    /// build only go to 2 and back and wake nothing. LeaveSceneBuild does not wake the objects
    /// either; that takes a separate WakeContext call.
    /// </summary>
    internal void EnterSceneBuild(BuildContext ctx)
    {
        buildContext = ctx;
        buildDepth = 1;
    }

    internal void LeaveSceneBuild()
    {
        buildContext = null;
        buildDepth = 0;
    }

    /// <summary>Wakes the objects of a finished build in creation order: Awake then OnEnable per component.</summary>
    internal void WakeContext(BuildContext ctx)
    {
        // All flags are cleared before any hook runs, because a hook may activate or enable
        // another object of the same build, and ActivateTree and the enabled setter do nothing
        // while the flag is set.
        foreach (var go in ctx.Objects) go.buildPending = false;
        foreach (var go in ctx.Objects)
        {
            if (go.isDestroyed || !go.activeInHierarchy) continue;
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++) Activate(list[i]);
        }
    }

    /// <summary>Wakes one component on an active object: Awake once, then OnEnable if enabled, then queues Start.</summary>
    internal void Activate(Component c)
    {
        if (c.isDestroyed) return;
        if (c is not Behaviour b)
        {
            try { c.EngineActivate(); } catch (Exception e) { Log.Error($"{c.GetType().Name} failed to activate: {e}"); }
            return;
        }
        var go = b.gameObject;
        if (!b.awoken)
        {
            // Set before the call so that a nested activation from inside Awake cannot run it
            // twice.
            b.awoken = true;
            if ((b.hooks & HookSet.Awake) != 0)
            {
                try { b.Awake(); }
                catch (Exception e) { LogHookFailure(b, "Awake", e); }
            }
            // Awake may have destroyed the component or switched its object off; OnEnable must
            // then wait for a later activation.
            if (b.isDestroyed || !go.activeInHierarchy) return;
        }
        // Awake runs even for a disabled component, but the rest needs the enabled flag. The
        // effective test stops a second pass when Awake itself already led to activation.
        if (!b.enabled || b.effective) return;
        // Set before OnEnable because StartCoroutine refuses to run on a component that is not
        // effective.
        b.effective = true;
        if ((b.hooks & HookSet.FixedUpdate) != 0) b.fixedSlot = fixedList.Add(b);
        if ((b.hooks & HookSet.Update) != 0) b.updateSlot = updateList.Add(b);
        if ((b.hooks & HookSet.LateUpdate) != 0) b.lateSlot = lateList.Add(b);
        try { b.EngineActivate(); } catch (Exception e) { Log.Error($"{b.GetType().Name} failed to activate: {e}"); }
        if ((b.hooks & HookSet.OnEnable) != 0)
        {
            try { b.OnEnable(); }
            catch (Exception e) { LogHookFailure(b, "OnEnable", e); }
        }
        // OnEnable may have disabled the component again, hence the last test; startQueued
        // prevents duplicate entries when it is toggled before its Start.
        if (!b.started && !b.startQueued && b.effective)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    /// <summary>Puts one component to sleep: OnDisable, leaves the frame lists, stops its coroutines and delayed calls.</summary>
    internal void Deactivate(Component c)
    {
        if (c is not Behaviour b)
        {
            try { c.EngineDeactivate(); } catch (Exception e) { Log.Error($"{c.GetType().Name} failed to deactivate: {e}"); }
            return;
        }
        if (!b.effective) return;
        // Cleared first, so a nested Deactivate returns at once and OnDisable can no longer start
        // coroutines.
        b.effective = false;
        if (b.fixedSlot >= 0) { fixedList.RemoveAt(b.fixedSlot); b.fixedSlot = -1; }
        if (b.updateSlot >= 0) { updateList.RemoveAt(b.updateSlot); b.updateSlot = -1; }
        if (b.lateSlot >= 0) { lateList.RemoveAt(b.lateSlot); b.lateSlot = -1; }
        Coroutines.StopAll(b);
        Invokes.Cancel(b, null);
        if ((b.hooks & HookSet.OnDisable) != 0)
        {
            try { b.OnDisable(); }
            catch (Exception e) { LogHookFailure(b, "OnDisable", e); }
        }
        // Mirrors Activate: engine logic wakes before OnEnable and sleeps after OnDisable, so both
        // hooks run with it active.
        try { b.EngineDeactivate(); } catch (Exception e) { Log.Error($"{b.GetType().Name} failed to deactivate: {e}"); }
    }

    /// <summary>The object just became active in the hierarchy: wake its components, then each active child, parents first.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (go.buildPending || go.isDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.activeInHierarchy) return; // a hook turned it off again
            Activate(list[i]);
        }
        var ch = go.transform.ChildList;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].gameObject;
            // Only the child's own flag matters here; a child switched off itself stays asleep
            // along with its subtree.
            if (child.activeSelf) ActivateTree(child);
        }
    }

    internal void DeactivateTree(GameObject go)
    {
        if (go.isDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) Deactivate(list[i]);
        var ch = go.transform.ChildList;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].gameObject;
            if (child.activeSelf) DeactivateTree(child);
        }
    }

    internal void QueueDestroy(Object obj, float delay)
    {
        // A delay of 2 requested at TimeNow 10 falls due at 12. destroyQueued is not set yet, so
        // an immediate destroy can still overtake the delayed one.
        if (delay > 0f) { delayedDestroys.Add((obj, TimeNow + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void RunDelayedDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (due > TimeNow) continue;
            delayedDestroys.RemoveAt(i);
            if (Object.Alive(obj)) QueueDestroy(obj, 0f);
        }
    }

    private void FlushDestroys()
    {
        // destroys requested while flushing (from OnDestroy) run in the same pass
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once: OnDisable for enabled behaviours, then OnDestroy for awoken ones, children included.</summary>
    internal void DestroyNow(Object obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                // The whole tree sleeps first, so OnDisable has run throughout before the first
                // OnDestroy. Objects still pending in a build never woke and skip this.
                if (go.activeInHierarchy && !go.buildPending) DeactivateTree(go);
                DestroyTree(go);
                // Only the top object is unlinked; its descendants stay attached to their
                // destroyed parents.
                if (go.transform.parentInternal is { } p) p.ChildList.Remove(go.transform);
                else Scenes.RemoveRoot(go);
                go.transform.parentInternal = null;
                break;
            case Component c:
                // Needed for components that are not behaviours, since DestroyComponent
                // deactivates only behaviours.
                Deactivate(c);
                DestroyComponent(c);
                c.gameObject?.RemoveComponent(c);
                break;
            default:
                // assets (meshes, textures): the renderer frees its copy when it sees them destroyed
                obj.isDestroyed = true;
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--) DestroyComponent(list[i]);
        var ch = go.transform.ChildList;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyTree(ch[i].gameObject);
        go.isDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            // Catches a behaviour that a hook switched on again after the tree was put to sleep.
            if (b.effective) Deactivate(b);
            if (b.awoken && (b.hooks & HookSet.OnDestroy) != 0)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { LogHookFailure(b, "OnDestroy", e); }
            }
        }
        try { c.EngineDestroy(); } catch (Exception e) { Log.Error($"{c.GetType().Name} failed to release: {e}"); }
        // Set last, so the component does not yet count as destroyed while OnDestroy and
        // EngineDestroy run.
        c.isDestroyed = true;
    }

    // ---------------- teardown ----------------

    /// <summary>Destroys every object of every scene and tells the systems to release what they hold.</summary>
    public void Shutdown()
    {
        try
        {
            // Scenes are emptied before the systems shut down, so components can still reach their
            // systems while being released.
            foreach (var s in Scenes.Loaded.ToArray()) Scenes.UnloadNow(s, raise: false);
            foreach (var r in Scenes.PersistentScene.GetRootGameObjects()) DestroyNow(r);
        }
        catch (Exception e) { Log.Error($"shutdown failed: {e}"); }
        foreach (var s in systems.ToArray())
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown failed: {e}"); }
        }
        systems.Clear();
        Coroutines.Clear();
        Invokes.Clear();
        Scenes.ClearEvents();
        // Cleared last, so hooks run during teardown still reach this loop through Current. The
        // check keeps a late Shutdown of a replaced loop from clearing its successor.
        if (ReferenceEquals(current, this)) current = null;
    }
}
