using Lintas.Platform.Net;
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>Records the links the game opens; <see cref="Succeeds"/> scripts a failing browser.</summary>
public sealed class FakeBrowser : IBrowser
{
    /// <summary>Every address passed to <see cref="OpenUrl"/>, refused ones included.</summary>
    public List<string> Requested { get; } = [];

    /// <summary>Addresses that were accepted and "opened".</summary>
    public List<string> Opened { get; } = [];

    /// <summary>False makes every open fail, as when no browser can be started.</summary>
    public bool Succeeds { get; set; } = true;

    public bool OpenUrl(string url)
    {
        Requested.Add(url);
        if (!Succeeds || !WebUrl.TryParse(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}
