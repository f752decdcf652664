using Lintas.Platform.Core;

namespace Lintas.Platform.Scenes;

/// <summary>The loop's scenes: loaded ones in load order, the persistent scene, the registry and pending operations.</summary>
internal sealed class SceneSet
{
    private sealed class LoadOp
    {
        public required AsyncOperation Op;
        public SceneRegistry.Entry? Entry;
        public Scene? Target;
        public LoadSceneMode Mode;
        public bool Unload;
        public int Stage;
        public IEnumerator<float>? Steps;
        public BuildContext? Context;
    }

    private readonly EngineLoop loop;
    private readonly List<Scene> loaded = new();
    private readonly List<LoadOp> ops = new();
    internal readonly Dictionary<string, SceneRegistry.Entry> Registry = new();
    private Scene active;

    public SceneSet(EngineLoop loop)
    {
        this.loop = loop;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, persistent: true) { isLoaded = true };
        active = new Scene("", -1) { isLoaded = true };
        loaded.Add(active);
    }

    public Scene PersistentScene { get; }
    public Scene Active => active;
    public IReadOnlyList<Scene> Loaded => loaded;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene SceneForNewObjects => loop.CurrentBuildScene ?? active;

    public bool SetActive(Scene s)
    {
        if (s is null || !s.isLoaded || s.IsPersistent) { Log.Warn($"SetActiveScene: {s?.name ?? "null"} is not a loaded scene"); return false; }
        var old = active;
        active = s;
        if (!ReferenceEquals(old, s)) Raise(() => ActiveSceneChanged?.Invoke(old, s));
        return true;
    }

    public void AddRoot(GameObject go, Scene scene)
    {
        go.sceneRef = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        go.sceneRef?.roots.Remove(go);
        go.sceneRef = null;
    }

    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.transform.parent is not null) { Log.Warn($"MoveToScene: {root.name} is not a root object"); return; }
        RemoveRoot(root);
        AddRoot(root, scene);
    }

    public int RootIndex(GameObject go) => go.sceneRef?.roots.IndexOf(go) ?? -1;

    public void SetRootIndex(GameObject go, int index)
    {
        var list = go.sceneRef?.roots;
        if (list is null) return;
        list.Remove(go);
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    /// <summary>Every object of every loaded scene (and the persistent one), depth first in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var scene in ScenesIncludingPersistent())
        {
            for (int i = scene.roots.Count - 1; i >= 0; i--) stack.Push(scene.roots[i].transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (t.isDestroyed) continue;
                yield return t.gameObject;
                var ch = t.ChildList;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i]);
            }
        }
    }

    private IEnumerable<Scene> ScenesIncludingPersistent()
    {
        foreach (var s in loaded.ToArray()) yield return s;
        yield return PersistentScene;
    }

    public Scene? GetByName(string name)
    {
        foreach (var s in loaded) if (s.name == name && s.isLoaded) return s;
        return null;
    }

    public Scene? GetByIndex(int buildIndex)
    {
        foreach (var s in loaded) if (s.buildIndex == buildIndex && s.isLoaded && buildIndex >= 0) return s;
        return null;
    }

    public AsyncOperation? LoadAsync(string name, LoadSceneMode mode)
    {
        var entry = SceneRegistry.Find(name);
        if (entry is null) { Log.Warn($"LoadSceneAsync: no scene named '{name}' is registered"); return null; }
        var op = new AsyncOperation();
        ops.Add(new LoadOp { Op = op, Entry = entry, Mode = mode });
        return op;
    }

    public AsyncOperation? UnloadAsync(Scene? scene)
    {
        if (scene is null || scene.IsPersistent || !loaded.Contains(scene) || scene.Unloading)
        {
            Log.Warn($"UnloadSceneAsync: '{scene?.name ?? "null"}' is not a loaded scene");
            return null;
        }
        scene.Unloading = true;
        var op = new AsyncOperation();
        ops.Add(new LoadOp { Op = op, Target = scene, Unload = true });
        return op;
    }

    /// <summary>Advances pending scene operations; runs once per frame after LateUpdate. One builder step per frame.</summary>
    public void Process()
    {
        // kept apart so the idle path allocates nothing (the listener closures live in ProcessFirst)
        if (ops.Count > 0) ProcessFirst();
    }

    /// <summary>Bytes a streaming build may allocate before it sweeps its own leftovers.</summary>
    public const long BuildSweepBytes = 4L << 20;
    private long sweptAt;
    private int sweeps;

    // A map build allocates tens of MB a step at a time. Left to the runtime's own budget, collections come
    // rarely and each one copies megabytes of freshly built scene at once, a 15-25 ms frame. Sweeping the
    // young generation every few MB keeps each collection to a couple of milliseconds.
    private void CollectAfterStep()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now - sweptAt < BuildSweepBytes) return;
        sweptAt = now;
        // every other sweep also moves the survivors on, before the runtime's own gen1 budget makes a big one
        GC.Collect(++sweeps % 2 == 0 ? 1 : 0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>
    /// Loads and unloads queued behind a single-mode load before it started were asked for by the scenes it
    /// replaces (a town streaming in its next road as the player leaves for the menu); carried out, they
    /// would bring the old world back under the new scene. They end now, unperformed.
    /// </summary>
    private void DropQueuedBehind(LoadOp single)
    {
        for (int i = ops.Count - 1; i >= 0; i--)
        {
            var q = ops[i];
            if (ReferenceEquals(q, single)) continue;
            ops.RemoveAt(i);
            Log.Info($"scene '{q.Entry?.Name ?? q.Target?.name}' {(q.Unload ? "unload" : "load")} dropped: '{single.Entry!.Name}' replaced the scenes that asked for it");
            q.Op.Complete();
        }
    }

    private void ProcessFirst()
    {
        var o = ops[0];
        try
        {
            if (o.Unload) { UnloadNow(o.Target!); ops.RemoveAt(0); o.Op.Complete(); return; }
            switch (o.Stage)
            {
                case 0:
                    if (o.Mode == LoadSceneMode.Single)
                    {
                        foreach (var s in loaded.ToArray()) UnloadNow(s);
                        DropQueuedBehind(o);
                    }
                    o.Target = new Scene(o.Entry!.Name, o.Entry.BuildIndex);
                    loaded.Add(o.Target);
                    o.Context = new BuildContext(o.Target);
                    o.Op.progress = 0.05f;
                    o.Stage = 1;
                    break;
                case 1:
                {
                    bool more;
                    loop.EnterSceneBuild(o.Context!);
                    try
                    {
                        o.Steps ??= o.Entry!.Build(o.Target!).GetEnumerator();
                        more = o.Steps.MoveNext();
                        if (more) o.Op.progress = MathF.Min(0.9f, 0.05f + 0.85f * Math.Clamp(o.Steps.Current, 0f, 1f));
                    }
                    finally { loop.LeaveSceneBuild(); }
                    CollectAfterStep();
                    if (!more) { o.Op.progress = 0.9f; o.Stage = 2; }
                    break;
                }
                case 2:
                    if (!o.Op.allowSceneActivation) break;
                    ops.RemoveAt(0);
                    var scene = o.Target!;
                    scene.isLoaded = true;
                    if (o.Mode == LoadSceneMode.Single || active.Unloading || !active.isLoaded) SetActive(scene);
                    loop.WakeContext(o.Context!);
                    loop.LevelLoadTime = loop.TimeNow;
                    Raise(() => SceneLoaded?.Invoke(scene, o.Mode));
                    o.Op.Complete();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"scene '{o.Entry?.Name ?? o.Target?.name}' failed to {(o.Unload ? "unload" : "load")}: {e}");
            ops.Remove(o);
            if (!o.Unload && o.Target is not null)
            {
                // drop what the failed builder made so the previous scene stays usable
                UnloadNow(o.Target, raise: false);
            }
            o.Op.Complete();
        }
    }

    /// <summary>Disables every object of the scene, then destroys them, then forgets the scene.</summary>
    public void UnloadNow(Scene s, bool raise = true)
    {
        if (s.IsPersistent) return;
        s.Unloading = true;
        bool wasLoaded = s.isLoaded;
        s.isLoaded = false;
        var roots = s.roots.ToArray();
        foreach (var r in roots) if (r.activeInHierarchy) loop.DeactivateTree(r);
        foreach (var r in roots) loop.DestroyNow(r);
        s.roots.Clear();
        loaded.Remove(s);
        if (ReferenceEquals(active, s))
        {
            Scene? next = null;
            foreach (var l in loaded) if (l.isLoaded) next = l;
            if (next is null)
            {
                next = new Scene("", -1) { isLoaded = true };
                loaded.Add(next);
            }
            SetActive(next);
        }
        if (raise && wasLoaded) Raise(() => SceneUnloaded?.Invoke(s));
    }

    public bool IsBusy => ops.Count > 0;

    private static void Raise(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"scene event listener failed: {e}"); }
    }

    public void ClearEvents() { SceneLoaded = null; SceneUnloaded = null; ActiveSceneChanged = null; }
}

/// <summary>Objects made during a build that wake together when the build ends.</summary>
internal sealed class BuildContext
{
    public BuildContext(Scene? target) { Target = target; }
    public Scene? Target { get; }
    public readonly List<GameObject> Objects = new();
}
