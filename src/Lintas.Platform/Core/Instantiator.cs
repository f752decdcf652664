/*
 * Builds a twin of a template hierarchy in two passes inside a loop build. CloneTree first creates
 * the objects and components and records each template-to-copy pair in a map; CopyFields then
 * fills the new components, with Remap using the map to redirect references. Copy places the root
 * and ends the build, and only then may the copies wake. FieldsOf chooses which fields take part
 * and caches the choice per type.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lintas.Platform.Core;

/// <summary>
/// Copies hierarchies for <see cref="Object.Instantiate{T}(T)"/>: every component becomes a new instance
/// with its fields copied; references into the template's hierarchy are remapped to the copy (also
/// inside lists and arrays), references outside it are kept. Lists and arrays are always new
/// containers so copies never share them; [Serializable] data classes are copied deeply; scene events
/// copy their scene-wired listeners. Other reference fields (dictionaries, queues, caches) keep what the
/// constructor made. Awake and OnEnable run after all fields are in place.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Shared by all copies and touched only under the lock in FieldsOf, so reflection over a
    /// component type runs once.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Copy<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : Object
    {
        // A component stands for its whole game object, including everything below it but nothing
        // above.
        GameObject templateGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new InvalidOperationException("only game objects and components can be copied"),
        };
        // Keys are compared by reference because Object's own equality treats any two destroyed
        // objects as equal.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var loop = EngineLoop.Current;
        // Objects constructed from here on are marked buildPending, so nothing wakes with
        // half-filled fields.
        loop.BeginBuild();
        GameObject copy;
        try
        {
            copy = CloneTree(templateGo, null, map);
            // Runs after the whole tree exists, since a field may point to an object that is
            // cloned later. Transforms are left out: CloneTree has already set their pose, and
            // their parent links must be the copy's own.
            foreach (var (src, dst) in map)
                if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, map);

            var t = copy.transform;
            // A destroyed parent counts as none. Attaching only now, after cloning, also keeps the
            // copy out of the child loop when the parent lies inside the template.
            if (parent is not null && Object.Alive(parent))
            {
                t.SetParent(parent, false);
                // Puts the template's world pose back under the new parent: a template at world x
                // = 5 gives a copy at world x = 5 wherever the parent stands. Scale keeps its
                // local value.
                if (worldSpace && position is null)
                {
                    t.position = templateGo.transform.position;
                    t.rotation = templateGo.transform.rotation;
                }
            }
            else
            {
                // a root copy keeps the template's world pose
                t.localPosition = templateGo.transform.position;
                t.localRotation = templateGo.transform.rotation;
            }
            // Explicit values come last and override the pose chosen above, in world space even
            // under a parent.
            if (position is not null) t.position = position.Value;
            if (rotation is not null) t.rotation = rotation.Value;
        }
        finally
        {
            // Closes the build even when copying throws, so later objects are not left waiting in
            // it.
            loop.EndBuild();
        }
        if (original is GameObject) return (T)(Object)copy;
        // Returns the twin of the very component passed in. Transforms work too, because CloneTree
        // maps them.
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<Object, Object> map)
    {
        var dst = new GameObject(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        // Copies the object's own flag, not its effective state, and runs no hooks.
        dst.SetActiveSilently(src.activeSelf);
        map[src] = dst;
        // The constructor has already made the new transform, so the two are only paired here.
        map[src.transform] = dst.transform;
        if (parent is not null) dst.transform.SetParent(parent, false);
        // Local values are set after parenting, so they are the final ones relative to the new
        // parent.
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.ComponentList)
        {
            // Destroyed components get no twin, so they have no entry in the map.
            if (c is Transform || c.isDestroyed) continue;
            // The constructor runs, and what it sets stays in every field that FieldsOf leaves
            // out.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachCopiedComponent(nc);
            map[c] = nc;
        }
        for (int i = 0; i < src.transform.childCount; i++)
            CloneTree(src.transform.GetChild(i).gameObject, dst.transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<Object, Object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
        // FieldsOf stops before Behaviour, so the enabled state needs its own step. OnCopiedFrom
        // follows last and sees the filled fields.
        if (dst is Behaviour db && src is Behaviour sb) db.CopyEnabledFrom(sb);
        dst.OnCopiedFrom(src);
    }

    private static object? Remap(object? value, Dictionary<Object, Object> map)
    {
        switch (value)
        {
            case null: return null;
            // Must come before the general cases: a reference into the template becomes its twin,
            // and one to anything outside is kept.
            case Object o: return map.TryGetValue(o, out var m) ? m : o;
            case string: return value;
            // Tested before arrays, lists and data classes, so a type's own way of copying wins.
            case ICopyOnInstantiate c: return c.CopyForInstantiate(v => Remap(v, map));
            case Delegate d: return RemapDelegate(d, map);
            case Array arr:
            {
                // Elements are remapped one by one: an array holding a template child and an
                // outside object becomes a new array holding the child's twin and the same outside
                // object.
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            // Only List<T> itself matches; a class derived from it falls through to the default
            // case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
            {
                var t = value.GetType();
                if (IsGameDataClass(t))
                {
                    // No constructor runs, so the class needs no parameterless one; every field is
                    // filled by the loop instead. Data objects are not entered in the map, so one
                    // reached through two fields becomes two copies.
                    var copy = RuntimeHelpers.GetUninitializedObject(t);
                    for (var bt = t; bt is not null && bt != typeof(object); bt = bt.BaseType)
                        foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            f.SetValue(copy, Remap(f.GetValue(value), map));
                    return copy;
                }
                // Structs pass by value; any other class instance is shared with the template.
                return value;
            }
        }
    }

    /// <summary>Rebinds a delegate whose target lies inside the copied hierarchy to the copy's twin.</summary>
    internal static Delegate RemapDelegate(Delegate d, Dictionary<Object, Object> map)
    {
        // The twin has the same run-time type as the target, so the method binds to it. A static
        // method has no target, and its delegate is returned unchanged.
        if (d.Target is Object o && map.TryGetValue(o, out var twin))
            return Delegate.CreateDelegate(d.GetType(), twin, d.Method);
        return d;
    }

    // [Serializable] data classes of the game are copied deeply; framework collections are not
    private static bool IsGameDataClass(Type t) =>
        t.IsClass && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly != typeof(object).Assembly
        && t.IsDefined(typeof(SerializableAttribute), false);

    private static bool IsCopyable(Type t)
    {
        // Judges the declared field type only; Remap later decides by the actual value.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return true;
        if (typeof(Object).IsAssignableFrom(t) || t.IsArray) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        if (typeof(ICopyOnInstantiate).IsAssignableFrom(t)) return true;
        if (IsGameDataClass(t)) return true;
        // The declared type says too little here, so the field is let through and its value is
        // examined in Remap.
        return t == typeof(object) || t.IsInterface || t.IsAbstract;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the bases because private inherited fields are only visible on the type
            // that declares them. It stops at the engine's base classes, whose state, such as the
            // instance id and destroyed flag, belongs to each instance.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // run-time subscriptions belong to the original
                    if (!IsCopyable(f.FieldType)) continue; // caches such as dictionaries start fresh from the constructor
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            fieldCache[type] = cached;
            return cached;
        }
    }
}
