namespace Lintas.Game.Traffic;

/// <summary>
/// The game-wide pool of reusable objects, keyed by template component. Idle instances wait inactive under
/// the pool's "_ObjectPool" object; a spawn hands one out again at its new place, or copies the template when
/// none is idle. The pool object is created on first use (again after its scene went), starting with empty
/// maps, so templates need <see cref="CreatePool{T}"/> again after a scene change. Main thread only.
/// </summary>
public sealed class ObjectPool : MonoBehaviour
{
    public const string PoolObjectName = "_ObjectPool";

    /// <summary>The live pool; null until first use.</summary>
    public static ObjectPool? _instance;

    /// <summary>Idle instances by template; an entry exists once a pool was created for the template.</summary>
    public readonly Dictionary<Component, List<Component>> objectLookup = new(ReferenceEqualityComparer.Instance);

    /// <summary>The template of every instance handed out from a pooled template.</summary>
    public readonly Dictionary<Component, Component> templateLookup = new(ReferenceEqualityComparer.Instance);

    static ObjectPool() => EngineLoop.StaticsReset += () => _instance = null;

    /// <summary>The live pool, created when there is none.</summary>
    public static ObjectPool instance
    {
        get
        {
            var pool = _instance;
            if (pool) return pool!;
            var go = new GameObject(PoolObjectName);
            go.transform.localPosition = Vector3.Zero;
            pool = go.AddComponent<ObjectPool>();
            _instance = pool;
            return pool;
        }
    }

    /// <summary>Creates an empty idle list for <paramref name="prefab"/> if it has none.</summary>
    public static void CreatePool<T>(T prefab) where T : Component
    {
        if (!prefab) { Log.Warn("ObjectPool.CreatePool: the template is null or destroyed"); return; }
        var lookup = instance.objectLookup;
        if (!lookup.ContainsKey(prefab)) lookup.Add(prefab, new List<Component>());
    }

    /// <summary>Spawns at the origin, unrotated, at the scene root.</summary>
    public static T? Spawn<T>(T prefab) where T : Component => Spawn(prefab, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Spawns at <paramref name="position"/>, unrotated, at the scene root.</summary>
    public static T? Spawn<T>(T prefab, Vector3 position) where T : Component => Spawn(prefab, position, Quaternion.Identity, null);

    /// <summary>
    /// Hands out an instance of <paramref name="prefab"/> under <paramref name="parent"/> (null: the scene root)
    /// at local <paramref name="position"/> and <paramref name="rotation"/>, active. An idle instance is reused
    /// (idle entries destroyed meanwhile are dropped); otherwise the template is copied. Instances of a pooled
    /// template are registered so that <see cref="Recycle{T}"/> takes them back; without a pool the copy is
    /// not registered and recycling destroys it. A null or destroyed template logs and returns null.
    /// </summary>
    public static T? Spawn<T>(T prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        if (!prefab) { Log.Warn("ObjectPool.Spawn: the template is null or destroyed"); return null; }
        if (parent is not null && !parent) { Log.Warn($"ObjectPool.Spawn({prefab.name}): destroyed parent; spawning at the scene root"); parent = null; }
        var pool = instance;
        if (!pool.objectLookup.TryGetValue(prefab, out var idle)) return Fresh(prefab, position, rotation, parent);

        Component? reused = null;
        while (idle.Count > 0)
        {
            var candidate = idle[0];
            idle.RemoveAt(0);
            if (candidate) { reused = candidate; break; }
        }

        T obj;
        if (reused is not null)
        {
            obj = (T)reused;
            var t = obj.transform;
            t.SetParent(parent, false);
            t.localPosition = position;
            t.localRotation = rotation;
            obj.gameObject.SetActive(true);
        }
        else obj = Fresh(prefab, position, rotation, parent);
        pool.templateLookup[obj] = prefab;
        return obj;
    }

    // A copy wakes where it belongs: the local pose is turned into the world pose under the parent first.
    private static T Fresh<T>(T prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        Vector3 worldPos = parent is null ? position : parent.TransformPoint(position);
        Quaternion worldRot = parent is null ? rotation : parent.rotation * rotation;
        var obj = Object.Instantiate(prefab, worldPos, worldRot, parent);
        obj.gameObject.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Takes an instance back: a registered one joins its template's idle list, moves under the pool object
    /// and is deactivated; anything else is destroyed. An instance already idle in the pool is left alone.
    /// </summary>
    public static void Recycle<T>(T obj) where T : Component
    {
        if (!obj) { Log.Warn("ObjectPool.Recycle: the object is null or destroyed"); return; }
        var pool = instance;
        if (!pool.templateLookup.TryGetValue(obj, out var prefab))
        {
            if (ReferenceEquals(obj.transform.parent, pool.transform) && !obj.gameObject.activeSelf)
            {
                Log.Warn($"ObjectPool.Recycle: {obj.name} is already idle in the pool");
                return;
            }
            Object.Destroy(obj.gameObject);
            return;
        }
        if (!pool.objectLookup.TryGetValue(prefab, out var idle))
        {
            idle = new List<Component>();
            pool.objectLookup.Add(prefab, idle);
        }
        idle.Add(obj);
        pool.templateLookup.Remove(obj);
        obj.transform.SetParent(pool.transform, true);
        obj.gameObject.SetActive(false);
    }

    /// <summary>Number of idle instances of <paramref name="prefab"/>; 0 without a pool.</summary>
    public static int Count<T>(T prefab) where T : Component
    {
        if (prefab is null) return 0;
        return instance.objectLookup.TryGetValue(prefab, out var idle) ? idle.Count : 0;
    }

    /// <summary>Forgets every idle list and registration; the instances stay where they are.</summary>
    public static void Clear()
    {
        var pool = instance;
        pool.objectLookup.Clear();
        pool.templateLookup.Clear();
    }
}
