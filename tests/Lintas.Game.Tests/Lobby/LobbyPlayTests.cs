/*
 * Plays the lobby with key and button presses in the real scenes, then checks the result in the
 * saved values, on the screens and on the bus in the driving scene. A test that needs money, a
 * start city or an unfinished trip writes it to the stores before the scene loads. It then
 * registers the scenes, loads one and lets frames pass between presses. Sounds go to a recorder,
 * so a test can ask by name what was played.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Input;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Lobby;

/// <summary>The lobby as a player uses it: buy in the garage, drive off, and come back through the Menu.</summary>
public class LobbyPlayTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly RecordingSoundLibrary sounds = new();

    public LobbyPlayTests() => SoundLibrary.Current = sounds;

    public void Dispose() => host.Dispose();

    private void Key(KeyCode key) => host.PressKey(key, 0.3f);

    /// <summary>
    /// Hidden buttons are found and then filtered out, so one of the same name on a closed screen
    /// is not pressed. First throws when none is left, which fails the test at that point.
    /// </summary>
    private static Button Named(string name) => Object.FindObjectsOfType<Button>(true).First(b => b.name == name && b.gameObject.activeInHierarchy);

    [Fact]
    public void BuyALiveryAndATelolet_ThenPlay_TheBusInTheDrivingSceneCarriesThem_AndTheMoneyIsTakenAndSaved()
    {
        // The livery and the telolet together cost 120,000, which leaves the 180,000 expected
        // further down.
        SaveStore.Current.Save(300_000, MoneyManager.MONEY_KEY);
        PreferenceStore.Current.SetString(MapManager.StartCityKey, "Jakarta");
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var garage = LobbyBusManager._Instance!;
        Assert.NotNull(garage);
        Assert.True(garage.bodySHD!.activeSelf);

        Key(KeyCode.G); // the garage
        Key(KeyCode.Alpha1); // liveries
        // Pressing a locked livery only opens the buy panel; B makes the purchase. The list index,
        // 3, is also the number that gets saved.
        garage.liveryBtns[3].btn!.Press();
        Assert.True(garage.liveryBuyGO!.activeSelf);
        Key(KeyCode.B);
        Assert.Equal(3, SaveManager.Livery);
        Assert.False(garage.liveryBtns[3].lockGO!.activeSelf);

        Key(KeyCode.Alpha4); // telolets
        garage.teloletBtns[4].btn!.Press();
        // Sound names count from one and the list from zero, so index 4 plays "Telolet-5". It is
        // heard before it is bought.
        Assert.True(sounds.WasPlayed("Telolet-5"));
        Key(KeyCode.B);
        Assert.True(garage.teloletSetGO!.activeSelf);
        Key(KeyCode.Z); // on the first telolet button
        Assert.Equal(4, SaveManager.TeloletA);
        Assert.Equal(180_000, MoneyManager.Money);

        // with too little money the popup takes the keys: the garage's tab keys under it do nothing
        garage.teloletBtns[6].btn!.Press();
        // The amount lives both in the store and in the manager's own field, so both are changed
        // here, and both are put back after the refused purchase.
        SaveStore.Current.Save(1, MoneyManager.MONEY_KEY);
        MoneyManager._Instance!.money = 1;
        Key(KeyCode.B);
        Assert.True(MoneyManager._Instance.notEnoughMoneyGO!.activeSelf);
        Key(KeyCode.Alpha1);
        // The 1 key would have switched to the liveries; the telolet list still showing proves
        // that the popup kept the key to itself.
        Assert.True(garage.teloletList!.gameObject.activeInHierarchy);
        Key(KeyCode.Return); // OK
        Assert.False(MoneyManager._Instance.notEnoughMoneyGO.activeSelf);
        Assert.False(SaveManager.IsTeloletUnlocked(6));
        SaveStore.Current.Save(180_000, MoneyManager.MONEY_KEY);
        MoneyManager._Instance.money = 180_000;

        Key(KeyCode.Escape); // back to the main panel
        Key(KeyCode.Return); // Play: the city choice
        Assert.True(Object.FindObjectOfType<LobbyManager>()!.LocationPanel!.activeSelf);
        Key(KeyCode.Return); // Start
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned, 60f), "the bus is placed in the driving scene");

        var bus = BusElementAssistant._Instance!;
        // Same compares references, so the bus must carry the very texture that the generator
        // hands out for livery 3 at this letter height, not an equal copy.
        Assert.Same(LiveryGenerator.Get(3, BusModels.ShdLayout.LetterHeight), bus.liveryMaterial!.mainTexture);
        Assert.Same(bus.liveryMaterial.mainTexture, bus.kacaMaterial!.mainTexture);
        bus.Telolet1On();
        Assert.Equal("Telolet-5", sounds.PlayedNames.Last());
        // The money and both unlocks must still read back after the stores restart, so having them
        // only in memory is not enough.
        host.RestartStores();
        Assert.Equal(180_000, MoneyManager.Money);
        Assert.True(SaveManager.IsLiveryUnlocked(3));
        Assert.True(SaveManager.IsTeloletUnlocked(4));
    }

    [Fact]
    public void AnUnfinishedTrip_IsOfferedOnPlay_AndDiscardingItOpensTheCityChoiceAtItsTown()
    {
        // The network is built from the map data alone, without a scene, to get a point that
        // really lies on a lane: 40 along the first road, moved sideways by the lane offset and
        // lifted by 0.3.
        var road = new RoadNetwork(MapLoader.LoadByName("Cirebon").Map!).Roads[0];
        SaveManager.LastPosition = road.Path.OffsetPoint(40f, road.LaneOffset(0, true)) + new Vector3(0f, 0.3f, 0f);
        SaveManager.LastMap = "Cirebon";
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var lobby = Object.FindObjectOfType<LobbyManager>()!;

        Key(KeyCode.Return);
        Assert.True(lobby.lastSessionScreen!.activeSelf);
        // Offering the trip already stores its town as the start city. Discarding removes the
        // saved position but not this key, so the city choice then opens at Cirebon.
        Assert.Equal("Cirebon", PreferenceStore.Current.GetString(MapManager.StartCityKey, ""));
        Key(KeyCode.Delete); // discard
        Assert.False(lobby.lastSessionScreen.activeSelf);
        Assert.False(SaveStore.Current.Exists(SaveManager.LAST_POS));
        Assert.True(lobby.LocationPanel!.activeSelf);
        Assert.Equal("Starting in Cirebon", lobby.locationLabel!.text);
        // The label is already on screen, so the language change has to rewrite it in place.
        lobby.SetLanguage(1);
        Assert.Equal("Berangkat dari Cirebon", lobby.locationLabel.text);
    }

    [Fact]
    public void TheArrowsAndEnter_ReachEveryControl_AndEscGoesBack()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var nav = Object.FindObjectOfType<LobbyNavigator>()!;
        Key(KeyCode.RightArrow);
        Assert.Equal("freegift", nav.Focused!.name); // the reward column, highest on the main panel
        Key(KeyCode.DownArrow);
        Assert.Equal("Play", nav.Focused!.name);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal("freecoins", nav.Focused!.name);
        // Enter acts on the focused control. With nothing focused, as in the tests above, the same
        // key on the main panel means Play.
        Key(KeyCode.Return);
        Assert.Equal(20_000, MoneyManager.Money);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Return); // settings
        var lobby = Object.FindObjectOfType<LobbyManager>()!;
        Assert.True(lobby.bottomMenusScreen[1]!.activeSelf);
        Key(KeyCode.DownArrow); // the first control, top left: the low graphics choice
        Assert.Equal("quality0", nav.Focused!.name);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Assert.Equal("quality2", nav.Focused!.name);
        // Moving the focus only selects a button; the quality is saved when Enter presses it.
        Key(KeyCode.Return);
        Assert.Equal(2, SaveManager.Quality);
        Key(KeyCode.Escape);
        Assert.False(lobby.bottomMenusScreen[1]!.activeSelf);
        Assert.True(lobby.MainPanel!.activeSelf);
    }

    [Fact]
    public void TheDrivingScenesMenu_GoesThroughLoadingBackToTheLobby()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(LoadingScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Spawned, 60f));
        var loaded = new List<string>();
        // Added once the driving scene is up, so the first name in the list is the first scene
        // that Menu brings in.
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        Named("Menu").Press();
        // Both halves are needed, as the lobby can be loaded while the loading screen is still
        // open.
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName(HomeScene.SceneName) is not null && SceneManager.GetSceneByName(LoadingScene.SceneName) is null, 30f),
            "the lobby comes up and the loading screen closes");
        Assert.Equal(LoadingScene.SceneName, loaded[0]);
        host.Advance(1f);
        // Scenes without a name are left out. The exact match also shows that nothing of the
        // driving scene stays loaded beside the lobby.
        Assert.Equal([HomeScene.SceneName], Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).Where(n => n.Length > 0));
        Assert.NotNull(LobbyBusManager._Instance);
    }
}
