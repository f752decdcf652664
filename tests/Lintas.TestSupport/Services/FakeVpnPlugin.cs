using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>
/// A scripted configuration plugin: answers each request with <see cref="Answer"/> on the next dispatcher
/// drain, or, with <see cref="Hold"/>, keeps it until the test calls <see cref="Deliver"/>.
/// </summary>
public sealed class FakeVpnPlugin : IVpnPlugin
{
    private readonly List<Action<string[]>> held = [];

    public string[] Answer { get; set; } = [];
    public bool Hold { get; set; }
    public List<string> Asked { get; } = [];

    /// <summary>What the plugin says went wrong with an empty answer.</summary>
    public RemoteConfigFault LastFault { get; set; }

    public string LastFaultDetail { get; set; } = "";

    public void GetData(string packageName, Action<string[]> callback)
    {
        Asked.Add(packageName);
        if (Hold) held.Add(callback);
        else
        {
            var answer = Answer;
            MainThreadDispatcher.Post(() => callback(answer));
        }
    }

    /// <summary>Answers every held request with <paramref name="entries"/>.</summary>
    public void Deliver(string[] entries)
    {
        var pending = held.ToArray();
        held.Clear();
        foreach (var cb in pending) MainThreadDispatcher.Post(() => cb(entries));
    }
}
