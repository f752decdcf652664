using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lintas.Platform.Core;

/// <summary>
/// Compiles the game's code ahead of its first use, so the first town to unload, the first detail group to
/// show or the first checkpoint do not stall a frame while their methods compile. The desktop game runs it on
/// a background thread while the splash and home screens are up; it only compiles, it runs nothing (no static
/// constructors). Open generic code is left to compile on first use.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling <paramref name="assemblies"/> on a low-priority background thread.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every concrete method and constructor of <paramref name="assemblies"/>; returns how many.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        var clock = Stopwatch.StartNew();
        int compiled = 0;
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
                        && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0 && Prepare(m)) compiled++;
                foreach (var c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (Prepare(c)) compiled++;
            }
        }
        Log.Info($"code warm-up: {compiled} methods compiled in {clock.ElapsedMilliseconds} ms");
        return compiled;
    }

    private static bool Prepare(MethodBase m)
    {
        // some methods cannot be compiled alone (unusual signatures, missing dependencies): they compile on first use
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); return true; }
        catch (Exception) { return false; }
    }
}
