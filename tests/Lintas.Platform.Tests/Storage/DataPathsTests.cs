/*
 * Checks how DataPaths.Resolve chooses the data, config and pictures folders. Arguments and
 * environment are passed in as values, so the real environment plays no part. For the data folder
 * the order is --data-dir, LINTAS_DATA_DIR, XDG_DATA_HOME and then the default under HOME; an
 * unusable value costs one warning and the next source is tried.
 */
using Lintas.Platform.Storage;

namespace Lintas.Platform.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    // args: '|' separated; env: ';' separated NAME=VALUE (HOME is always /home/u).
    [Theory]
    [InlineData("", "", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 0)]
    [InlineData("", "XDG_DATA_HOME=/x/data;XDG_CONFIG_HOME=/x/cfg", "/x/data/lintas", "/x/cfg/lintas", 0)]
    [InlineData("", "XDG_DATA_HOME=;XDG_CONFIG_HOME=", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 0)]
    [InlineData("", "XDG_DATA_HOME=rel/data", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 1)]
    [InlineData("", "LINTAS_DATA_DIR=/d;XDG_DATA_HOME=/x/data", "/d", "/d/config", 0)]
    [InlineData("--data-dir|/a", "XDG_DATA_HOME=/x/data", "/a", "/a/config", 0)]
    [InlineData("--windowed|--data-dir=/a", "LINTAS_DATA_DIR=/d", "/a", "/a/config", 0)]
    [InlineData("--data-dir|/a|--data-dir|/b", "", "/b", "/b/config", 0)]
    [InlineData("--data-dir=", "LINTAS_DATA_DIR=/d", "/d", "/d/config", 1)]
    [InlineData("--data-dir", "", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 1)]
    [InlineData("--data-dir|--windowed", "", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 1)]
    [InlineData("", "LINTAS_DATA_DIR=  ", "/home/u/.local/share/lintas", "/home/u/.config/lintas", 1)]
    [InlineData("--data-dir=/a/../c/", "", "/c/", "/c/config", 0)]
    public void Resolve_PicksFolders_FromArgsEnvAndXdg(string args, string env, string data, string config, int warnings)
    {
        // With "--data-dir|/a|--data-dir|/b" the last value wins, and "--data-dir|--windowed" does
        // not take the next option as a folder. Naming a data folder also moves config to its
        // "config" subfolder, away from XDG_CONFIG_HOME.
        var paths = DataPaths.Resolve(Split(args, '|'), Env(env));
        Assert.Equal((data, config), (paths.DataDir, paths.ConfigDir));
        Assert.Equal("/home/u/Pictures", paths.PicturesDir);
        Assert.Equal(warnings, fx.Count(LogLevel.Warning));
    }

    [Fact]
    public void Resolve_UsesXdgPicturesDir_WhenSet()
    {
        Assert.Equal("/p", DataPaths.Resolve([], Env("XDG_PICTURES_DIR=/p")).PicturesDir);
    }

    /// <summary>
    /// Splitting an empty string would give one empty item, which would count as an argument or
    /// break the pair parsing.
    /// </summary>
    private static string[] Split(string s, char separator) => s.Length == 0 ? [] : s.Split(separator);

    private static Func<string, string?> Env(string env)
    {
        var map = new Dictionary<string, string> { ["HOME"] = "/home/u" };
        foreach (var pair in Split(env, ';'))
        {
            // Cuts at the first "=", so "XDG_DATA_HOME=" becomes a variable that is set but empty,
            // unlike an absent one, which reads as null.
            var eq = pair.IndexOf('=');
            map[pair[..eq]] = pair[(eq + 1)..];
        }
        return name => map.TryGetValue(name, out var v) ? v : null;
    }
}
