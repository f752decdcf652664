using Lintas.Platform.Core;
using Lintas.Platform.Net;

namespace Lintas.Platform.Services;

/// <summary>Stands in until an ad network is installed: it starts, is offline, and fills nothing.</summary>
internal sealed class NullAdNetwork(string name) : IAdNetwork
{
    public string Name { get; } = name;

    public bool IsOnline => false;

    public void Initialize(string appKey, Action? completed)
    {
        Log.WarnOnce("services.ads." + Name, $"No {Name} ad network installed; no ads will load");
        if (completed != null) MainThreadDispatcher.Post(completed);
    }

    public void Load(AdFormat format, string unitId, Action<bool, string> result)
    {
        if (result != null) MainThreadDispatcher.Post(() => result(false, "no ad network installed"));
    }
}
