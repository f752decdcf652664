using System.Collections;
using Lintas.Platform.Core;

namespace Lintas.Platform.Scheduling;

/// <summary>Handle of a running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine, string? methodName)
    {
        Owner = owner;
        Root = routine;
        MethodName = methodName ?? NameOf(routine);
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Root { get; }
    internal string? MethodName { get; }
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double ResumeAt;
    internal int YieldFrame;
    internal bool InEndOfFrame;
    internal bool InFixed;

    /// <summary>True once the coroutine ran to its end, was stopped, or its component went inactive.</summary>
    public bool IsDone { get; internal set; }

    // compiler-made iterator classes are named "<Method>d__N"
    private static string? NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return null;
    }
}
