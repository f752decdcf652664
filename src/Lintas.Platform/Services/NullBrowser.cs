using Lintas.Platform.Core;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a browser is installed: refuses every address with one notice.</summary>
internal sealed class NullBrowser : IBrowser
{
    public bool OpenUrl(string url)
    {
        Log.WarnOnce("services.browser", "No browser service installed; links are not opened");
        return false;
    }
}
