using Lintas.Platform.Net;

namespace Lintas.Game.Cloud;

/// <summary>
/// Where the cloud panel keeps backups, set by the host at start-up: a backup server's address
/// (<see cref="Server"/>), else a folder (<see cref="Folder"/>, by default "cloud" under the data folder).
/// </summary>
public static class CloudSettings
{
    /// <summary>The backup folder from the command line; null for the default.</summary>
    public static string? Folder { get; set; }

    /// <summary>The backup server's base address (https); null keeps backups in the folder.</summary>
    public static string? Server { get; set; }

    static CloudSettings() => EngineLoop.StaticsReset += () => { Folder = null; Server = null; };

    /// <summary>The folder used when none is given.</summary>
    public static string DefaultFolder =>
        Path.Combine(string.IsNullOrEmpty(Application.persistentDataPath) ? Path.GetTempPath() : Application.persistentDataPath, "cloud");

    /// <summary>The server's address with <paramref name="path"/> joined to it ("" without a server).</summary>
    public static string ServerUrl(string path)
    {
        if (string.IsNullOrEmpty(Server) || !WebUrl.TryParse(Server, out var uri) || uri == null) return "";
        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return root + "/" + path;
    }
}
