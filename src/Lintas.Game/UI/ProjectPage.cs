using System.Text.Json;
using Lintas.Game.Content.Maps;
using Lintas.Platform.Net;

namespace Lintas.Game.UI;

/// <summary>
/// The game's own page, where "Rate now" and a shared picture send the player: the "projectPage" entry of
/// content/project.json, or <see cref="Default"/> when the file is absent. Only an absolute http or https
/// address is taken; anything else (a file path, another scheme, broken JSON) leaves one log line and the default.
/// </summary>
public static class ProjectPage
{
    public const string Default = "https://lintas.game/";
    public const string FileName = "project.json";

    private static string? address;

    static ProjectPage() => EngineLoop.StaticsReset += () => address = null;

    /// <summary>The page's address, read once from the content folder.</summary>
    public static string Address => address ??= Load(Path.Combine(Path.GetDirectoryName(MapLoader.MapsFolder) ?? ".", FileName));

    /// <summary>Reads the setting file at <paramref name="path"/>; the default when it is missing or unusable.</summary>
    public static string Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Project page: {FileName} could not be read ({e.GetType().Name}); using {Default}");
            return Default;
        }
        return Parse(text);
    }

    /// <summary>The "projectPage" of a setting file's text, checked; the default when unusable.</summary>
    public static string Parse(string json)
    {
        string? value = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("projectPage", out var p) && p.ValueKind == JsonValueKind.String)
                value = p.GetString();
        }
        catch (JsonException)
        {
            Log.Warn($"Project page: {FileName} is not valid JSON; using {Default}");
            return Default;
        }
        if (value is null) return Default;
        if (!WebUrl.TryParse(value, out var uri))
        {
            Log.Warn($"Project page: {WebUrl.Describe(value)} is not an http or https address; using {Default}");
            return Default;
        }
        return uri!.AbsoluteUri;
    }
}
