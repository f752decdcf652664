namespace Lintas.Platform.Services;

/// <summary>The system web browser (store pages, privacy policy, social links).</summary>
public interface IBrowser
{
    /// <summary>
    /// Opens an absolute http or https address in the system browser. Any other address is refused
    /// with a log line. Returns whether the browser was asked to open it; never throws.
    /// </summary>
    bool OpenUrl(string url);
}
