using System.Collections.Concurrent;
using System.Reflection;

namespace Lintas.Platform.Core;

/// <summary>Which engine hooks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Awake = 1 << 0, OnEnable = 1 << 1, Start = 1 << 2, FixedUpdate = 1 << 3, Update = 1 << 4, LateUpdate = 1 << 5,
    OnDisable = 1 << 6, OnDestroy = 1 << 7, OnTriggerEnter = 1 << 8, OnTriggerExit = 1 << 9, OnTriggerStay = 1 << 10,
    OnCollisionEnter = 1 << 11, OnCollisionExit = 1 << 12, OnBecameVisible = 1 << 13, OnBecameInvisible = 1 << 14,
    OnApplicationFocus = 1 << 15, OnApplicationPause = 1 << 16, OnApplicationQuit = 1 << 17,
}

internal static class HookSetExtensions
{
    private static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    extension(HookSet)
    {
        public static HookSet For(Type type) => cache.GetOrAdd(type, Detect);
    }

    private static HookSet Detect(Type type)
    {
        // first instance of this type: also bind its Invoke targets now, while a scene is being built
        Scheduling.InvokeScheduler.Prepare(type);
        var set = HookSet.None;
        foreach (HookSet flag in Enum.GetValues<HookSet>())
        {
            if (flag == HookSet.None) continue;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name != flag.ToString() || !m.IsVirtual) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                {
                    set |= flag;
                    break;
                }
            }
        }
        return set;
    }
}

internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    /// <summary>Finds a parameterless instance method by name (any visibility, up the hierarchy) returning the given type (or any when null).</summary>
    public static MethodInfo? Find(Type type, string name, Type? returnType) => cache.GetOrAdd((type, name), key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }) is { } found && (returnType is null || returnType.IsAssignableFrom(found.ReturnType)) ? found : null;
}
