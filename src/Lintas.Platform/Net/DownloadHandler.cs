using System.Text;

namespace Lintas.Platform.Net;

/// <summary>
/// The body of a finished <see cref="WebRequest"/>. Empty until the request completes on the main
/// thread; after that it holds the whole body, also for protocol errors.
/// </summary>
public sealed class DownloadHandler
{
    private byte[] body = [];
    private string? charset;
    private string? decoded;

    /// <summary>True once the request has completed (on the main thread).</summary>
    public bool isDone { get; private set; }

    /// <summary>The raw body (image bytes, for example). Never null.</summary>
    public byte[] data => body;

    /// <summary>The body decoded with the response's charset (UTF-8 when absent or unknown). Never null.</summary>
    public string text => decoded ??= Decode();

    internal void Complete(byte[] bytes, string? responseCharset)
    {
        body = bytes;
        charset = responseCharset;
        decoded = null;
        isDone = true;
    }

    private string Decode()
    {
        if (body.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }
}
