using System.Collections.Concurrent;
using System.Reflection;
using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>Finds the method a named animation event calls, once per (type, name, argument kind), and builds its call.</summary>
internal static class AnimationEventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), MethodInfo?> cache = new();

    /// <summary>A method taking the event's argument type, else a parameterless one; searched up the type's bases.</summary>
    public static MethodInfo? Find(Type type, string name, AnimationEventArgument argument) =>
        cache.GetOrAdd((type, name, argument), static key =>
        {
            var argType = key.Item3 switch
            {
                AnimationEventArgument.String => typeof(string),
                AnimationEventArgument.Int => typeof(int),
                AnimationEventArgument.Float => typeof(float),
                _ => null,
            };
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                if (argType is not null && t.GetMethod(key.Item2, Flags, [argType]) is { } withArg) return withArg;
                if (t.GetMethod(key.Item2, Flags, Type.EmptyTypes) is { } bare) return bare;
            }
            return null;
        });

    /// <summary>A call of <paramref name="method"/> on <paramref name="target"/> with the event's argument, built once per binding.</summary>
    public static Action CreateCall(Behaviour target, MethodInfo method, AnimationEvent e)
    {
        var ps = method.GetParameters();
        bool isVoid = method.ReturnType == typeof(void);
        if (ps.Length == 0)
            return isVoid ? method.CreateDelegate<Action>(target) : () => method.Invoke(target, null);
        var pt = ps[0].ParameterType;
        if (isVoid && pt == typeof(string)) { var d = method.CreateDelegate<Action<string>>(target); var s = e.stringParameter; return () => d(s); }
        if (isVoid && pt == typeof(int)) { var d = method.CreateDelegate<Action<int>>(target); var i = e.intParameter; return () => d(i); }
        if (isVoid && pt == typeof(float)) { var d = method.CreateDelegate<Action<float>>(target); var f = e.floatParameter; return () => d(f); }
        object?[] args = [pt == typeof(string) ? e.stringParameter : pt == typeof(int) ? e.intParameter : e.floatParameter];
        return () => method.Invoke(target, args);
    }
}
