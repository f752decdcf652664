/*
 * Checks that MapScenes turns map files into loadable towns and that a broken file costs only its
 * own town. The constructor fills a folder with one good map and two broken ones and points the
 * static MapsFolder at it; Dispose resets that. Both tests begin with RegisterAll, and one then
 * follows the good town until it is built while the other spoils its file after registration, so
 * that the failure comes during the load.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class MapScenesTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly string folder;

    public MapScenesTests()
    {
        folder = Path.Combine(host.DataDir, "maps");
        Directory.CreateDirectory(folder);
        // Read while MapsFolder still names the game's own maps. The tests expect the town to be
        // called Jakarta, after the file the copy is written to.
        File.Copy(Path.Combine(MapLoader.MapsFolder, "Sandbox.json"), Path.Combine(folder, "Jakarta.json"));
        // Valid JSON, but its road has a single point, so the message can name roads[0].points;
        // the Cirebon file fails earlier, in parsing.
        File.WriteAllText(Path.Combine(folder, "Bandung.json"), "{ \"version\": 1, \"name\": \"Bandung\", \"roads\": [ { \"id\": \"a\", \"points\": [[0,0,0]] } ] }");
        File.WriteAllText(Path.Combine(folder, "Cirebon.json"), "{ not json");
        MapLoader.MapsFolder = folder;
    }

    public void Dispose()
    {
        MapLoader.MapsFolder = null!;
        host.Dispose();
    }

    [Fact]
    public void BrokenMapFiles_AreSkippedWithAMessage_GoodOnesBuildIntoTowns()
    {
        Assert.Equal(1, MapScenes.RegisterAll());
        Assert.True(MapScenes.IsMapScene("Jakarta"));
        Assert.False(SceneRegistry.Contains("Bandung"));
        Assert.False(SceneRegistry.Contains("Cirebon"));
        // No toast exists yet, so both messages wait in the queue, in file order.
        Assert.Equal(2, MessageToast.Waiting.Count);
        Assert.Contains(MessageToast.Waiting, m => m.StartsWith("Map Bandung could not be loaded") && m.Contains("roads[0].points"));
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Error && l.Message.Contains("map file skipped")));

        // a toast coming up shows them one after the other
        var toast = host.Build(() =>
        {
            var t = new GameObject("hud").AddComponent<MessageToast>();
            t.label = new GameObject("label").AddComponent<Lintas.Platform.UI.Text>();
            t.panel = t.label.gameObject;
            return t;
        });
        Assert.StartsWith("Map Bandung", toast.ShownText);
        // Just past the display time of the first message, so the second has taken its place.
        host.Advance(toast.seconds + 0.1f);
        Assert.StartsWith("Map Cirebon", toast.ShownText);

        // the good town builds with its marker, detail groups and spawn point
        SceneManager.LoadSceneAsync("Jakarta", LoadSceneMode.Additive);
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName("Jakarta") is not null, 5f));
        Assert.NotNull(Object.FindObjectOfType<Map>());
        Assert.NotNull(Object.FindObjectOfType<QualityManager>());
        Assert.Equal("Jakarta", Object.FindObjectOfType<Lintas.Game.Stops.SpawnPoint>()!.location);
        Assert.True(MapScenes.TryGetSpawn("Jakarta", out _, out _));
    }

    [Fact]
    public void StartTown_BrokenAfterRegistration_FailsCleanly_ThePlayerIsTold()
    {
        MapScenes.RegisterAll();
        // The town stays registered although its file now holds an array and not a map, so the
        // error can only surface when the manager loads it.
        File.WriteAllText(Path.Combine(folder, "Jakarta.json"), "[]");
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        TownSet.Manager(host, loadMap: true);
        host.Advance(1f);

        Assert.Empty(MapManager.loadedMap);
        Assert.Null(SceneManager.GetSceneByName("Jakarta"));
        Assert.Contains(MessageToast.Waiting, m => m.StartsWith("Map Jakarta could not be loaded"));
    }
}
