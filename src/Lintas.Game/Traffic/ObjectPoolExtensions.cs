/*
 * Forwards to the static pool, filling in zero position, no rotation or no parent where an
 * overload omits them; a null receiver still reaches the pool's own check.
 */
namespace Lintas.Game.Traffic;

/// <summary>The <see cref="ObjectPool"/> operations called on a template or an instance.</summary>
public static class ObjectPoolExtensions
{
    public static void CreatePool<T>(this T prefab) where T : Component => ObjectPool.CreatePool(prefab);

    public static T? Spawn<T>(this T prefab) where T : Component =>
        ObjectPool.Spawn(prefab, Vector3.Zero, Quaternion.Identity, null);

    public static T? Spawn<T>(this T prefab, Vector3 position) where T : Component =>
        ObjectPool.Spawn(prefab, position, Quaternion.Identity, null);

    public static T? Spawn<T>(this T prefab, Vector3 position, Quaternion rotation) where T : Component =>
        ObjectPool.Spawn(prefab, position, rotation, null);

    public static T? Spawn<T>(this T prefab, Vector3 position, Transform? parent) where T : Component =>
        ObjectPool.Spawn(prefab, position, Quaternion.Identity, parent);

    public static T? Spawn<T>(this T prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        ObjectPool.Spawn(prefab, position, rotation, parent);

    /// <summary>
    /// Call it on the component Spawn returned: registrations are keyed by that reference, so a
    /// sibling component is not found and the whole object is destroyed.
    /// </summary>
    public static void Recycle<T>(this T obj) where T : Component => ObjectPool.Recycle(obj);

    /// <summary>
    /// Instances destroyed while idle still count until a Spawn reaches and drops them.
    /// </summary>
    public static int Count<T>(this T prefab) where T : Component => ObjectPool.Count(prefab);
}
