/*
 * Plays the start screen by keyboard and checks which town a trip begins in. OpenHome registers
 * the scenes and loads Home, Play presses Return on two screens in turn, and the tests then read
 * the label named Chosen, the stored start city and the state of MapManager. Saved trips,
 * preferences and installed maps have to be in place before OpenHome. Install redirects the static
 * maps folder, which Dispose resets.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>The start screen: where Play goes with a saved trip, and with a start town that is not installed.</summary>
public class HomeStartTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly string maps = Path.Combine(Path.GetTempPath(), "lintas-maps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder setting is static and would otherwise carry over into the next test, pointing
        // at a directory deleted below.
        MapLoader.MapsFolder = null!;
        host.Dispose();
        // The directory exists only if the test called Install; without it the delete throws, and
        // that is ignored.
        try { Directory.Delete(maps, true); } catch { }
    }

    /// <summary>Installs only the named maps of the game's own.</summary>
    private void Install(params string[] names)
    {
        // Has to be read before MapsFolder is redirected below, since the copies come from here.
        string real = MapLoader.MapsFolder;
        Directory.CreateDirectory(maps);
        foreach (var n in names) File.Copy(Path.Combine(real, n + ".json"), Path.Combine(maps, n + ".json"));
        MapLoader.MapsFolder = maps;
    }

    private static string Status() => Object.FindObjectsOfType<Text>(true).Single(t => t.name == "Chosen").text;

    private void OpenHome()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
    }

    private void Enter()
    {
        // The key is held for exactly one frame so that a step sees it down, then half a second,
        // 15 frames at this rate, lets the next screen come up.
        host.Input.Press(KeyCode.Return);
        host.Step();
        host.Input.Release(KeyCode.Return);
        host.Advance(0.5f);
    }

    /// <summary>Play on the main panel, then the default of the screen it opens (Resume, or Start in the city choice).</summary>
    private void Play()
    {
        Enter();
        Enter();
    }

    [Fact]
    public void SavedTripInCirebon_HomeSaysContinueInCirebon_AndPlayGoesThere_WhateverTheChosenTown()
    {
        var road = new RoadNetwork(MapLoader.LoadByName("Cirebon").Map!).Roads[0];
        SaveManager.LastPosition = road.Path.OffsetPoint(40f, road.LaneOffset(0, true)) + new Vector3(0f, 0.3f, 0f);
        SaveManager.LastMap = "Cirebon";
        // Differs from the saved map on purpose: only then do the checks show that the saved trip
        // wins over the chosen town.
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        OpenHome();
        Assert.Equal("Continue in Cirebon", Status());
        Play();
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned, 60f), "the trip resumes");
        Assert.Equal("Cirebon", MapManager.loadedMap[0]);
        Assert.Equal("Cirebon", MapManager.StartMap);
    }

    [Fact]
    public void StartTownNotInstalled_PlayStartsInAnInstalledTown()
    {
        Install("Bandung", "Cirebon");
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");

        OpenHome();
        Play();

        // Play also rewrites the stored choice, so the missing town is not kept as the start city.
        Assert.Equal("Bandung", PreferenceStore.Current.GetString(MapManager.StartCityKey, ""));
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned, 60f), "the bus is placed in Bandung");
        Assert.Equal("Bandung", MapManager.StartMap);
        Assert.Contains(host.Warnings, m => m == "Home: Jakarta is not installed; starting in Bandung");
    }

    [Fact]
    public void NoTownInstalled_PlayStaysHomeWithAMessage()
    {
        // A map is present, but it is a connection road and not a town, so Play has nowhere to
        // start.
        Install("CRB-SMG");

        OpenHome();
        Play();
        host.Advance(2f);

        Assert.NotNull(SceneManager.GetSceneByName(HomeScene.SceneName));
        Assert.Null(SceneManager.GetSceneByName(EssentialScene.SceneName));
        Assert.Equal("No town is installed", Status());
    }
}
