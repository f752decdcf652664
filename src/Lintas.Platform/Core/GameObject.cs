/*
 * Holds a scene object's components and its own flags, and answers lookups by walking that list
 * and the transform tree. The constructor makes the transform, registers the object as a scene
 * root and adds the requested components through AddComponent, which ends in AttachNew. Whether a
 * new component wakes at once depends on buildPending and on activeInHierarchy, which is worked
 * out from the parent chain at each read and not stored. SetActive compares that effective state
 * before and after a change and leaves the hooks to EngineLoop. The static finders scan
 * EngineLoop's scenes and skip inactive objects.
 */
using Lintas.Platform.Scenes;

namespace Lintas.Platform.Core;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a transform and components. New objects
/// join the scene being built (inside a scene builder) or the active scene.
/// </summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// Kept in the order of adding, with the transform put in first by the constructor; lookups
    /// that return one component return the earliest match.
    /// </summary>
    private readonly List<Component> components = new(4);
    private bool active = true;
    /// <summary>
    /// Never null or empty, because the setter turns both into "Untagged".
    /// </summary>
    private string tagName = "Untagged";
    private int layerIndex;
    internal Scene? sceneRef;
    /// <summary>True while the object is being built: components added now wake when the build ends.</summary>
    internal bool buildPending;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        // A null name becomes "GameObject" here; the base setter alone would turn it into an empty
        // string.
        base.name = name ?? "GameObject";
        var loop = EngineLoop.Current;
        transform = new Transform();
        // The transform must be attached and listed before the object joins a scene or gets
        // components, since both activeInHierarchy and scene start from it.
        transform.Attach(this);
        components.Add(transform);
        // Must be set before AddComponent runs below, because AttachNew reads it to decide whether
        // to wake the component.
        buildPending = loop.IsBuilding;
        if (buildPending) loop.NoteBuiltObject(this);
        loop.Scenes.AddRoot(this, loop.Scenes.SceneForNewObjects);
        // Types that AddComponent rejects are logged and skipped, so the object is still created
        // without them.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform { get; }
    public GameObject gameObject => this;
    internal List<Component> ComponentList => components;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => active;

    /// <summary>True when this object and every parent are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // The walk starts at this object and stops at the first inactive ancestor, so the cost
            // grows with depth. The destroyed check covers this object only.
            for (var t = transform; t is not null; t = t.parentInternal)
                if (!t.gameObject.active) return false;
            return !isDestroyed;
        }
    }

    public string tag
    {
        get => tagName;
        set => tagName = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics/render layer index 0..31 (names in <see cref="LayerMask"/>).</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            // A bad index keeps the previous layer: setting 32 on an object in layer 8 logs a
            // warning and leaves 8. LayerMask has one bit for each index from 0 to 31.
            if (value < 0 || value > 31) { Log.Warn($"layer {value} out of range 0..31 on {name}"); return; }
            layerIndex = value;
        }
    }

    /// <summary>
    /// Membership is read from the root of the hierarchy, so a child's own sceneRef has no effect
    /// here. A root without a scene counts as being in the persistent scene.
    /// </summary>
    public Scene scene => transform.root.gameObject.sceneRef ?? EngineLoop.Current.Scenes.PersistentScene;

    public bool CompareTag(string t) => tagName == t;

    /// <summary>
    /// Sets the active flag. When the effective state changes, components below are enabled
    /// (Awake first if never awoken, then OnEnable) or disabled (OnDisable), parents before children.
    /// </summary>
    public void SetActive(bool value)
    {
        if (isDestroyed) { Log.Warn($"SetActive on destroyed object {name}"); return; }
        if (active == value) return;
        // The effective state is taken on both sides of the change because the own flag may not
        // matter. Under an inactive parent, switching a child from false to true gives false
        // before and after, so no hook runs; the stored flag takes effect when the parent is
        // activated.
        bool was = activeInHierarchy;
        active = value;
        bool now = activeInHierarchy;
        if (was == now) return;
        if (now) EngineLoop.Current.ActivateTree(this);
        else EngineLoop.Current.DeactivateTree(this);
    }

    /// <summary>
    /// Changes the flag without running hooks; Instantiator uses it on copies that are still being
    /// built.
    /// </summary>
    internal void SetActiveSilently(bool value) => active = value;

    /// <summary>Adds a component. On an active object outside a build it wakes at once (Awake, OnEnable); Start follows next frame.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachNew(c);
        return c;
    }

    public Component? AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object one.
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            Log.Warn($"AddComponent: {type?.Name ?? "null"} is not a component type ({name})");
            return null;
        }
        // Accepts a non-public parameterless constructor; a type with no parameterless constructor
        // throws here.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachNew(c);
        return c;
    }

    private void AttachNew(Component c)
    {
        if (isDestroyed) { Log.Warn($"AddComponent on destroyed object {name}"); return; }
        c.Attach(this);
        components.Add(c);
        // Waking comes last so that the component is already attached and can be found by
        // GetComponent when its Awake runs.
        if (!buildPending && activeInHierarchy) EngineLoop.Current.Activate(c);
    }

    /// <summary>
    /// Does not wake the component even on an active object, because Instantiator fills its fields
    /// later.
    /// </summary>
    internal void AttachCopiedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The type test alone would still match a destroyed component, hence the separate flag
        // check. T may be an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].isDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // A plain null test is enough afterwards, because GetComponent never returns a destroyed
        // component.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so one list can be reused between calls without
        // mixing results.
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes everything below it inactive, so the whole branch can be
        // dropped here.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            // Depth first: the first child's entire subtree is searched before the second child is
            // looked at.
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Appends to a list shared by the whole recursion and does not clear it; parents come
        // before their children.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            // Goes on upwards instead of stopping, because an inactive object can have an active
            // parent whose components still count.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Starts with this object, so its own components come first and the root's last.
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.isDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>Calls <paramref name="action"/> on every component of type T on this object and below (active only unless asked).</summary>
    public void BroadcastMessage<T>(Action<T> action, bool includeInactive = false) where T : class
    {
        // Works on an array taken beforehand, so an action may add or remove components without
        // disturbing the loop.
        foreach (var c in GetComponentsInChildren<T>(includeInactive))
        {
            // Caught per receiver, so one that throws is logged and the rest are still called.
            try { action(c); }
            catch (Exception e) { Log.Error($"BroadcastMessage to {name}: {e}"); }
        }
    }

    /// <summary>Finds an active object by name, or by a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var go in EngineLoop.Current.Scenes.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            // A name containing a slash is only treated as a path and never compared with a whole
            // object name.
            if (name.Contains('/'))
            {
                if (go.transform.parentInternal is null)
                {
                    // Splits at the first slash only: "A/B/C" gives "A" for the root and "B/C" for
                    // Transform.Find. If that finds nothing active, the scan goes on to other
                    // roots of the same name.
                    var parts = name.Split('/', 2);
                    if (go.name == parts[0]) { var t = go.transform.Find(parts[1]); if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject; }
                }
            }
            else if (go.name == name) return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        // Returns the first match in AllObjects order. A null or empty tag finds nothing, since
        // stored tags are never empty.
        foreach (var go in EngineLoop.Current.Scenes.AllObjects())
            if (go.activeInHierarchy && go.tagName == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // No match gives an empty array, not null.
        var list = new List<GameObject>();
        foreach (var go in EngineLoop.Current.Scenes.AllObjects())
            if (go.activeInHierarchy && go.tagName == tag) list.Add(go);
        return list.ToArray();
    }
}
