namespace Lintas.Platform.Net;

/// <summary>The one place that decides which addresses the game may fetch or open.</summary>
public static class WebUrl
{
    /// <summary>
    /// True for an absolute http or https address with a host; <paramref name="uri"/> is then the parsed
    /// form, whose <see cref="Uri.AbsoluteUri"/> is what should be handed on (escaped, never an option).
    /// </summary>
    public static bool TryParse(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// A form of the address fit for a log line: scheme, host and path only, so tokens in the query
    /// or credentials in the authority never reach the log.
    /// </summary>
    public static string Describe(string? url)
    {
        if (url == null) return "(null)";
        if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) && !string.IsNullOrEmpty(parsed.Host))
            return parsed.Scheme + "://" + parsed.Authority.Split('@')[^1] + parsed.AbsolutePath;
        var colon = url.IndexOf(':');
        if (colon > 0 && colon < 16 && !url.AsSpan(0, colon).ContainsAny(" /?#"))
            return "'" + url[..colon] + ":...'";
        return url.Length <= 40 ? "'" + url + "'" : "'" + url[..40] + "...'";
    }
}
