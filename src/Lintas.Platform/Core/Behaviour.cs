using System.Collections;
using Lintas.Platform.Physics;
using Lintas.Platform.Scheduling;

namespace Lintas.Platform.Core;

/// <summary>
/// A component with an enabled flag and engine hooks. Lifecycle, as a state machine:
/// created → awake (Awake once, when the object is first active) → enabled (OnEnable each time the
/// effective state turns on) → started (Start once, before the first Update, in the frame after the
/// component woke) → disabled (OnDisable each time the effective state turns off; it also stops every
/// coroutine and delayed call of the component) → destroyed (OnDisable if enabled, then OnDestroy if it
/// ever woke). Per-frame hooks run only for types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool effective;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal HookSet hooks;

    protected Behaviour() { hooks = HookSet.For(GetType()); }

    /// <summary>The component's own enabled flag; the hooks run when it and the object are active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (isDestroyed) { Log.Warn($"enabled set on destroyed {GetType().Name}"); return; }
            if (enabledSelf == value) return;
            enabledSelf = value;
            var go = gameObject;
            if (go is null || go.buildPending || !go.activeInHierarchy) return;
            if (value) EngineLoop.Current.Activate(this);
            else EngineLoop.Current.Deactivate(this);
        }
    }

    internal void CopyEnabledFrom(Behaviour other) => enabledSelf = other.enabledSelf;

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => effective;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- coroutines ----

    /// <summary>Runs the enumerator up to its first yield now, then resumes it each frame per what it yields.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine is null) { Log.Warn($"StartCoroutine: null routine on {name}"); return null; }
        if (!effective) { Log.Warn($"StartCoroutine on inactive {GetType().Name} ({name}): not started"); return null; }
        return EngineLoop.Current.Coroutines.Start(this, routine, null);
    }

    /// <summary>Starts the coroutine method of this component with the given name.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = MethodCache.Find(GetType(), methodName, typeof(IEnumerator));
        if (m is null) { Log.Warn($"StartCoroutine: {GetType().Name} has no coroutine method '{methodName}'"); return null; }
        if (!effective) { Log.Warn($"StartCoroutine on inactive {GetType().Name} ({name}): not started"); return null; }
        return EngineLoop.Current.Coroutines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) { Log.Warn($"StopCoroutine: null handle on {name}"); return; }
        EngineLoop.Current.Coroutines.Stop(routine);
    }

    /// <summary>Stops every running coroutine of this component started from the named method.</summary>
    public void StopCoroutine(string methodName) => EngineLoop.Current.Coroutines.StopByName(this, methodName);

    public void StopCoroutine(IEnumerator routine) => EngineLoop.Current.Coroutines.StopByEnumerator(this, routine);

    public void StopAllCoroutines() => EngineLoop.Current.Coroutines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the named parameterless method after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => EngineLoop.Current.Invokes.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the named method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds; a long frame fires every due call in order.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0f)) { Log.Warn($"InvokeRepeating '{methodName}' on {name}: repeat rate must be positive"); return; }
        EngineLoop.Current.Invokes.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => EngineLoop.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineLoop.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => EngineLoop.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => EngineLoop.Current.Invokes.IsInvoking(this, methodName);
}

/// <summary>Alias base for game scripts, so game classes read as behaviours of the engine.</summary>
public abstract class MonoBehaviour : Behaviour { }
