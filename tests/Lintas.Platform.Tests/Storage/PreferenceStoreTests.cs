/*
 * Checks PreferenceStore: typed values under string keys, kept in preferences.json and read again
 * by opening a second store on the same folder. The fixture supplies the folder, a fixed clock and
 * the captured log lines, and many tests end by checking that log.
 */
using Lintas.Platform.Storage;

namespace Lintas.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    private PreferenceStore Open() => new(fx.Folder, fx.Clock);

    [Fact]
    public void Set_ValuesSurviveRestart_AndMissingKeysGiveDefaults()
    {
        var prefs = Open();
        prefs.SetInt("Quality", 2);
        prefs.SetFloat("Volume", 0.7f);
        prefs.SetString("Language", "id");
        prefs.Save();

        var reopened = Open();
        Assert.Equal(Path.Combine(fx.Folder, "preferences.json"), reopened.FilePath);
        Assert.Equal(2, reopened.GetInt("Quality"));
        Assert.Equal(0.7f, reopened.GetFloat("Volume"));
        Assert.Equal("id", reopened.GetString("Language"));
        Assert.Equal(0, reopened.GetInt("Missing"));
        Assert.Equal("", reopened.GetString("Missing"));
        Assert.Equal(1f, reopened.GetFloat("Missing", 1f));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void Get_ReturnsDefaultAndWarnsOnce_WhenTypeDiffers()
    {
        var prefs = Open();
        prefs.SetString("Quality", "high");
        Assert.Equal(3, prefs.GetInt("Quality", 3));
        // The repeated read returns the default again but must not add a second warning.
        Assert.Equal(3, prefs.GetInt("Quality", 3));
        Assert.Single(fx.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_AreDurable()
    {
        var prefs = Open();
        prefs.SetInt("A", 1);
        prefs.SetInt("B", 2);
        prefs.DeleteKey("A");
        prefs.DeleteKey("Missing");
        // No Save call precedes this: a fresh store must already see the deletion on disk.
        Assert.False(Open().HasKey("A"));
        Assert.True(Open().HasKey("B"));
        prefs.DeleteAll();
        Assert.False(Open().HasKey("B"));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void Open_MovesDamagedFileAside()
    {
        // Valid JSON up to a point, then cut off inside a number, as an interrupted write might
        // leave it.
        File.WriteAllText(fx.PathOf("preferences.json"), "{\"Volume\": {\"t\": \"float\", \"v\": 0.");
        var prefs = Open();
        Assert.Equal(0.5f, prefs.GetFloat("Volume", 0.5f));
        // The suffix is the fixture clock's fixed time, 2024-01-02 03:04:05.
        Assert.True(File.Exists(fx.PathOf("preferences.json.damaged-20240102-030405")));
        Assert.Single(fx.Lines, l => l.Level == LogLevel.Warning);
    }
}
