/*
 * Stands in for the real process starter: Start stores program, arguments and input and returns
 * StartSucceeds, while IsOnPath answers from the set a test fills.
 */
using Lintas.Desktop.Services;

namespace Lintas.Platform.Tests.Services;

/// <summary>Records what would have been started; nothing runs.</summary>
internal sealed class FakeProcessStarter : IProcessStarter
{
    public sealed record Started(string Program, string[] Arguments, byte[]? Input);

    private readonly List<Started> started = [];

    public HashSet<string> OnPath { get; } = [];
    public bool StartSucceeds { get; set; } = true;

    public IReadOnlyList<Started> Calls
    {
        // Locked and copied, since a timer thread may call Start while a test is reading.
        get { lock (started) return started.ToArray(); }
    }

    public bool IsOnPath(string program) => OnPath.Contains(program);

    public bool Start(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null)
    {
        lock (started) started.Add(new Started(program, [.. arguments], standardInput));
        return StartSucceeds;
    }
}
