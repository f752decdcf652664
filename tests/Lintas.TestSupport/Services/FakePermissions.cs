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
    private readonly List<(string Permission, Action<PermissionOutcome> Result)> held = [];

    public HashSet<string> Granted { get; } = [];
    public Dictionary<string, PermissionOutcome> Answers { get; } = [];
    public PermissionOutcome DefaultAnswer { get; set; } = PermissionOutcome.Granted;
    public bool HoldRequests { get; set; }
    public List<string> Requested { get; } = [];

    public bool Has(string permission) => permission != null && Granted.Contains(permission);

    public void Request(string permission, Action<PermissionOutcome> result)
    {
        Requested.Add(permission);
        if (HoldRequests) held.Add((permission, result));
        else Deliver(permission, result, Answers.TryGetValue(permission, out var outcome) ? outcome : DefaultAnswer);
    }

    /// <summary>Answers every held request for <paramref name="permission"/>.</summary>
    public void Answer(string permission, PermissionOutcome outcome)
    {
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Permission != permission) continue;
            var result = held[i].Result;
            held.RemoveAt(i);
            Deliver(permission, result, outcome);
        }
    }

    private void Deliver(string permission, Action<PermissionOutcome> result, PermissionOutcome outcome)
    {
        if (outcome == PermissionOutcome.Granted) Granted.Add(permission);
        MainThreadDispatcher.Post(() => result(outcome));
    }
}
