using Lintas.Platform.Core;

namespace Lintas.Platform.Storage;

/// <summary>
/// Where the game keeps its files: progress in <see cref="DataDir"/> (<see cref="SaveStore"/>), settings in
/// <see cref="ConfigDir"/> (<see cref="PreferenceStore"/>), screenshots and shared pictures in
/// <see cref="PicturesDir"/>. Paths are absolute; the folders are not created here.
/// </summary>
public sealed record DataPaths(string DataDir, string ConfigDir, string PicturesDir)
{
    public const string DataDirOption = "--data-dir";
    public const string DataDirVariable = "LINTAS_DATA_DIR";
    private const string AppFolder = "lintas";

    /// <summary>
    /// Resolves the folders from the command line and the environment, once at start-up.
    /// <c>--data-dir PATH</c> (or <c>--data-dir=PATH</c>), else <c>LINTAS_DATA_DIR</c>, puts data in PATH and
    /// settings in PATH/config. Otherwise data goes to <c>$XDG_DATA_HOME/lintas</c> (default
    /// <c>~/.local/share/lintas</c>) and settings to <c>$XDG_CONFIG_HOME/lintas</c> (default
    /// <c>~/.config/lintas</c>). Pictures go to <c>$XDG_PICTURES_DIR</c>, else <c>~/Pictures</c>.
    /// An empty or malformed path is logged and the next source is used.
    /// </summary>
    public static DataPaths Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv)
    {
        if (args == null) { Log.Warn("DataPaths.Resolve: no argument list given; using defaults."); args = []; }
        if (getEnv == null) { Log.Warn("DataPaths.Resolve: no environment given; using defaults."); getEnv = _ => null; }

        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = XdgDir(getEnv, "XDG_PICTURES_DIR") ?? Path.Combine(home, "Pictures");

        var overridden = Override(FromArgs(args), $"option {DataDirOption}") ?? Override(getEnv(DataDirVariable), $"variable {DataDirVariable}");
        if (overridden != null)
            return new DataPaths(overridden, Path.Combine(overridden, "config"), pictures);

        var data = XdgDir(getEnv, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
        var config = XdgDir(getEnv, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config");
        return new DataPaths(Path.Combine(data, AppFolder), Path.Combine(config, AppFolder), pictures);
    }

    /// <summary><see cref="Resolve(IReadOnlyList{string}, Func{string, string?})"/> against the process environment.</summary>
    public static DataPaths Resolve(IReadOnlyList<string> args) => Resolve(args, Environment.GetEnvironmentVariable);

    // The last occurrence wins, as with the other options. Null: the option is absent.
    private static string? FromArgs(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                var hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                found = hasValue ? args[++i] : "";
            }
            else if (arg != null && arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                found = arg[(DataDirOption.Length + 1)..];
            }
        }
        return found;
    }

    private static string? Override(string? value, string source)
    {
        if (value == null) return null;
        if (string.IsNullOrWhiteSpace(value))
        {
            Log.Warn($"DataPaths: the {source} gives an empty path; ignored.");
            return null;
        }
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warn($"DataPaths: the {source} gives an unusable path '{value}' ({e.Message}); ignored.");
            return null;
        }
    }

    // Relative XDG values are invalid and must be ignored; unset and empty mean "use the default".
    private static string? XdgDir(Func<string, string?> getEnv, string name)
    {
        var value = getEnv(name);
        if (string.IsNullOrEmpty(value)) return null;
        if (Path.IsPathFullyQualified(value)) return value;
        Log.Warn($"DataPaths: {name}='{value}' is not an absolute path; ignored.");
        return null;
    }
}
