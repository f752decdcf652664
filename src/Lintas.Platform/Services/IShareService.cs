namespace Lintas.Platform.Services;

/// <summary>Shares a screenshot with an accompanying text.</summary>
public interface IShareService
{
    /// <summary>
    /// Shares <paramref name="png"/> (PNG bytes) with <paramref name="text"/>. Returns where the image
    /// went (a file path on the desktop), or null when it could not be shared; never throws.
    /// </summary>
    string? ShareImage(byte[] png, string text);
}
