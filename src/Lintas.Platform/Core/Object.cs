using System.Collections;
using System.Reflection;
using Lintas.Platform.Scenes;

namespace Lintas.Platform.Core;

/// <summary>Marks a component field that <see cref="Object.Instantiate{T}(T)"/> must not copy (engine handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null and is false in a
/// boolean test, so game code can keep references to objects that may go away.
/// </summary>
public abstract class Object
{
    private static int nextId;
    internal bool isDestroyed;
    internal bool destroyQueued;
    private readonly int instanceId = Interlocked.Increment(ref nextId);
    private string objectName = "";

    /// <summary>The object's name (a component shares its game object's name).</summary>
    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    public int GetInstanceID() => instanceId;

    public static implicit operator bool(Object? o) => o is not null && !o.isDestroyed;
    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a.isDestroyed, bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(Object? a, Object? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && isDestroyed;
    public override int GetHashCode() => instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    internal static bool Alive(Object? o) => o is not null && !o.isDestroyed;

    /// <summary>
    /// Destroys the object at the end of the current frame (or after <paramref name="t"/> seconds of game
    /// time). Destroying a game object destroys its components and children: each enabled behaviour gets
    /// OnDisable, then every awoken behaviour gets OnDestroy.
    /// </summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (!Alive(obj)) { Log.Warn("Destroy: the object is null or already destroyed"); return; }
        if (obj is Transform) { Log.Warn($"Destroy: a Transform cannot be destroyed on its own ({obj!.name})"); return; }
        if (!float.IsFinite(t) || t < 0f) { Log.Warn($"Destroy: bad delay {t} for {obj!.name}"); return; }
        EngineLoop.Current.QueueDestroy(obj!, t);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy before returning. Meant for tools and tests.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!Alive(obj)) return;
        EngineLoop.Current.DestroyNow(obj!);
    }

    /// <summary>Moves the root of the object's hierarchy into the persistent scene, which survives every scene change.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!Alive(go)) { Log.Warn("DontDestroyOnLoad: the object is null or destroyed"); return; }
        var root = go!.transform.root.gameObject;
        EngineLoop.Current.Scenes.MoveToScene(root, EngineLoop.Current.Scenes.PersistentScene);
    }

    /// <summary>Copies a game object (or the game object of a component) with its whole hierarchy; see <see cref="Instantiator"/>.</summary>
    public static T Instantiate<T>(T original) where T : Object => InstantiateCore(original, null, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent) where T : Object => InstantiateCore(original, null, null, parent, false);
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        InstantiateCore(original, null, null, parent, instantiateInWorldSpace);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        InstantiateCore(original, position, rotation, null, true);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        InstantiateCore(original, position, rotation, parent, true);

    private static T InstantiateCore<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : Object
    {
        if (!Alive(original)) { Log.Warn("Instantiate: the template is null or destroyed"); return null!; }
        return Instantiator.Copy(original, position, rotation, parent, worldSpace);
    }

    /// <summary>First object of the type in loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in EngineLoop.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    /// <summary>All objects of the type in loaded scenes (active objects only unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var go in EngineLoop.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list.ToArray();
    }
}
