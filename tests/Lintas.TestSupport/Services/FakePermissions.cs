using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>
/// Scripted permissions. A request is answered from <see cref="Answers"/> (else
/// <see cref="DefaultAnswer"/>) on the next dispatcher drain, like a device dialog; with
/// <see cref="HoldRequests"/> it waits until the test calls <see cref="Answer"/>.
/// </summary>
public sealed class FakePermissions : IPermissions
{
    private readonly List<(string Permission, Action<bool> Result)> held = [];

    public HashSet<string> Granted { get; } = [];
    public Dictionary<string, bool> Answers { get; } = [];
    public bool DefaultAnswer { get; set; } = true;
    public bool HoldRequests { get; set; }
    public List<string> Requested { get; } = [];

    public bool Has(string permission) => permission != null && Granted.Contains(permission);

    public void Request(string permission, Action<bool> result)
    {
        Requested.Add(permission);
        if (HoldRequests) held.Add((permission, result));
        else Deliver(permission, result, Answers.TryGetValue(permission, out var granted) ? granted : DefaultAnswer);
    }

    /// <summary>Answers every held request for <paramref name="permission"/>.</summary>
    public void Answer(string permission, bool granted)
    {
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Permission != permission) continue;
            var result = held[i].Result;
            held.RemoveAt(i);
            Deliver(permission, result, granted);
        }
    }

    private void Deliver(string permission, Action<bool> result, bool granted)
    {
        if (granted) Granted.Add(permission);
        MainThreadDispatcher.Post(() => result(granted));
    }
}
