using Lintas.Platform.Core;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a share service is installed: shares nothing, with one notice.</summary>
internal sealed class NullShareService : IShareService
{
    public string? ShareImage(byte[] png, string text)
    {
        Log.WarnOnce("services.share", "No share service installed; screenshots are not shared");
        return null;
    }
}
