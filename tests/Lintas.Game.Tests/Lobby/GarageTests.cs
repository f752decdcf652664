/*
 * Runs the garage shop end to end on a scene assembled in code: listing accessories, previewing
 * locked ones, buying, choosing and saving. The constructor installs the sound and permission
 * fakes, then Make stores the starting cash and builds the MoneyManager and LobbyBusManager with
 * all their buttons, lists and panels. A typical test presses an accessory button, which sets the
 * selected id, and then calls a Buy, Set or Reset method. Results are read from the scene objects
 * and from SaveManager, MoneyManager and SaveStore, so preview and stored choice can be told
 * apart.
 */
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Platform.Audio;
using Lintas.Platform.Rendering;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Lobby;

/// <summary>
/// xUnit creates a new instance for each test, so host, sounds and textures are fresh each time and
/// the constructor runs before every test.
/// </summary>
public class GarageTests : IDisposable
{
    private const int Liveries = 12, Telolets = 8;
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sounds = new();
    private readonly Texture2D[] textures = new Texture2D[Liveries];
    /// <summary>
    /// Assigned by Make, so it must not be read before Make has been called.
    /// </summary>
    private MoneyManager money = null!;

    public GarageTests()
    {
        SoundLibrary.Current = sounds;
        var permissions = new FakePermissions();
        // Granted before Make adds the MoneyManager, so the component finds the permission from
        // the start.
        permissions.Granted.Add(MoneyManager.WRITE_STORAGE_PERMISSION);
        DeviceServices.Permissions = permissions;
        for (int i = 0; i < Liveries; i++) textures[i] = new Texture2D(2, 2) { name = "livery" + i };
    }

    public void Dispose() => host.Dispose();

    private LobbyBusManager Make(int cash = 10000)
    {
        // The cash has to be in the store before the MoneyManager is built, since that is where
        // the component gets its balance.
        SaveStore.Current.Save(cash, MoneyManager.MONEY_KEY);
        return host.Build(() =>
        {
            var mgr = new GameObject("Managers");
            money = mgr.AddComponent<MoneyManager>();
            money.notEnoughMoneyGO = Hidden("NotEnough");
            money.IAPButton = Hidden("Shop");
            var root = new GameObject("Garage");
            var g = root.AddComponent<LobbyBusManager>();
            g.liveryButton = Template("LiveryTpl");
            g.velgButton = Template("VelgTpl");
            g.klaksonButton = Template("KlaksonTpl");
            g.teloletButton = Template("TeloletTpl");
            // Only the bumper template carries a mesh preview; the other kinds use just a label
            // and a lock.
            g.bumperButton = Template("BumperTpl", withMesh: true);
            g.stroboButton = Template("StroboTpl");
            g.liveryList = List("Liveries"); g.velgList = List("Velgs"); g.klaksonList = List("Klaksons"); g.teloletList = List("Telolets");
            g.fBumperList = List("Front"); g.rBumperList = List("Rear"); g.stroboList = List("Strobos");
            g.liveryOutline = Frame(); g.velgOutline = Frame(); g.klaksonOutline = Frame(); g.teloletOutline = Frame();
            g.fBumpOutline = Frame(); g.rBumpOutline = Frame(); g.stroboOutline = Frame();
            g.bodySHD = new GameObject("SHD");
            g.bodySDD = new GameObject("SDD");
            g.stroboObject = new GameObject("Strobe");
            g.stroboController = g.stroboObject.AddComponent<StroboController>();
            g.frontBumper = new GameObject("FB").AddComponent<MeshFilter>();
            g.rearBumper = new GameObject("RB").AddComponent<MeshFilter>();
            g.liveryMat = new Material { name = "Body" };
            g.kacaMat = new Material { name = "Kaca" };
            g.velgMat = new Material { name = "Velg" };
            // The array starts with empty slots and liveryFactory supplies the texture for an id,
            // which lets tests compare against textures[id] by reference.
            g.livery = new Texture2D?[Liveries];
            g.liveryFactory = id => textures[id];
            // Four offsets give four rim buttons, so this array's length sets the count asserted
            // in the new-game test.
            g.velgOffset = [new(0f, 0f), new(0.33f, 0f), new(0.66f, 0f), new(0f, 0.5f)];
            // Three meshes give four buttons per bumper list because a "None" entry comes first;
            // likewise the strobe count of 4 gives five buttons.
            g.bumperFront = [new Mesh(), new Mesh(), new Mesh()];
            g.bumperRear = [new Mesh(), new Mesh(), new Mesh()];
            g.klaksonsCount = 6;
            g.teloletsCount = Telolets;
            g.stroboCount = 4;
            g.liveryBuyGO = Hidden("LiveryBuy"); g.velgBuyGo = Hidden("VelgBuy"); g.klaksonBuyGO = Hidden("KlaksonBuy");
            // The telolet buy panel starts under its list, unlike the other panels, and is later
            // expected under the same parent as a slot marker.
            g.teloletBuyGO = Hidden("TeloletBuy", g.teloletList); g.fBumperBuyGO = Hidden("FBuy"); g.rBumperBuyGO = Hidden("RBuy");
            g.stroboBuyGO = Hidden("StroboBuy"); g.teloletSetGO = Hidden("TeloletSet"); g.sddBuyGO = Hidden("SddBuy");
            g.sddLockedGO = Hidden("SddLocked"); g.buttonSHDUpgrade = Hidden("Upgrade");
            g.teloletIndex1 = new GameObject("SlotA").transform;
            g.teloletIndex2 = new GameObject("SlotB").transform;
            g.shdButton = new GameObject("ShdBtn").AddComponent<OutlineElement>();
            g.sddButton = new GameObject("SddBtn").AddComponent<OutlineElement>();
            // Both body buttons share one frame, so only one of them can be outlined at a time.
            var bodyFrame = Frame();
            g.shdButton.outline = bodyFrame;
            g.sddButton.outline = bodyFrame;
            g.unlockedBus = new GameObject("BusLabel").AddComponent<Text>();
            g.unlockedTelolet = new GameObject("TeloletLabel").AddComponent<Text>();
            return g;
        });
    }

    /// <summary>
    /// Builds an inactive button with its label and lock as children, so each button made from it
    /// brings its own. The mesh preview is a child too, and is added only on request.
    /// </summary>
    private static AccesoryButton Template(string name, bool withMesh = false)
    {
        var go = new GameObject(name);
        var b = go.AddComponent<AccesoryButton>();
        go.AddComponent<RectTransform>();
        b.btn = go.AddComponent<Button>();
        b.label = new GameObject("Label").AddComponent<Text>();
        b.label.transform.SetParent(go.transform, false);
        b.lockGO = new GameObject("Lock");
        b.lockGO.transform.SetParent(go.transform, false);
        if (withMesh)
        {
            b.meshFilter = new GameObject("Preview").AddComponent<MeshFilter>();
            b.meshFilter.transform.SetParent(go.transform, false);
        }
        go.SetActive(false);
        return b;
    }

    private static Transform List(string name) => new GameObject(name).transform;

    private static RectTransform Frame()
    {
        var go = new GameObject("Frame");
        var rt = go.AddComponent<RectTransform>();
        go.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Makes a panel that starts inactive, so a later activeSelf of true proves the garage opened
    /// it.
    /// </summary>
    private static GameObject Hidden(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Takes a list position, not an item id. In the bumper and strobe lists "None" sits at 0, so
    /// position 2 is item 1; in the other lists the two are equal. The click handler runs directly,
    /// without input or a frame step.
    /// </summary>
    private static void Press(List<AccesoryButton> list, int position) => list[position].btn!.onClick.Invoke();

    private static bool Locked(AccesoryButton b) => b.lockGO!.activeSelf;

    [Fact]
    public void NewGame_ShowsTheFreeItemsChosenAndTheLabelsCountTheFreeOnes()
    {
        var g = Make();
        Assert.Equal("1/12", g.unlockedBus!.text);
        Assert.Equal("2/8", g.unlockedTelolet!.text);
        // The order is liveries, rims, horns, telolets, front bumpers, rear bumpers, strobes; the
        // last three each include the extra "None" entry.
        Assert.Equal([Liveries, 4, 6, Telolets, 4, 4, 5],
            new[] { g.liveryBtns.Count, g.velgBtns.Count, g.klaksonBtns.Count, g.teloletBtns.Count, g.fBumpBtns.Count, g.rBumpBtns.Count, g.stroboBtns.Count });
        Assert.Equal("Livery\n01", g.liveryBtns[0].label!.text);
        Assert.Equal("Livery\n12", g.liveryBtns[11].label!.text);
        Assert.Equal("None", g.fBumpBtns[0].label!.text);
        // Position 2 is strobe id 1, and labels count from one, hence "Strobo-2".
        Assert.Equal("Strobo-2", g.stroboBtns[2].label!.text);
        // free: livery 0, rim 0, horn 0, telolets 0 and 1, the "None" bumpers and strobe
        Assert.False(Locked(g.liveryBtns[0])); Assert.True(Locked(g.liveryBtns[1]));
        Assert.False(Locked(g.teloletBtns[1])); Assert.True(Locked(g.teloletBtns[2]));
        Assert.False(Locked(g.fBumpBtns[0])); Assert.True(Locked(g.fBumpBtns[1]));
        Assert.False(Locked(g.stroboBtns[0])); Assert.True(Locked(g.stroboBtns[1]));
        Assert.Same(textures[0], g.liveryMat!.mainTexture);
        Assert.Same(textures[0], g.kacaMat!.mainTexture);
        Assert.False(g.frontBumper!.gameObject.activeSelf);
        Assert.False(g.stroboObject!.activeSelf);
        Assert.True(g.bodySHD!.activeSelf);
        Assert.False(g.bodySDD!.activeSelf);
        Assert.True(g.buttonSHDUpgrade!.activeSelf);
        // The two telolets in use are marked by moving the slot transforms under their buttons,
        // while the telolet outline stays hidden.
        Assert.Same(g.teloletBtns[0].transform, g.teloletIndex1!.parent);
        Assert.Same(g.teloletBtns[1].transform, g.teloletIndex2!.parent);
        Assert.False(g.teloletOutline!.gameObject.activeSelf);
        Assert.Same(g.liveryBtns[0].transform, g.liveryOutline!.transform.parent);
        Assert.Same(g.fBumpBtns[0].transform, g.fBumpOutline!.transform.parent);
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], LobbyBusManager.Telolet);
        // Three zeros for three meshes: "None" has no entry in the ownership list, although it has
        // a button.
        Assert.Equal([0, 0, 0], LobbyBusManager.FrontBumpers);
        Assert.Equal(1, LobbyBusManager.Liveries[0]);
        Assert.Equal(Liveries, LobbyBusManager.Liveries.Count);
    }

    [Fact]
    public void LockedItems_PreviewOnTheBusWithoutBeingStored_AndRevertOnLeavingTheList()
    {
        var g = Make();
        // Livery 3 is locked, so the press changes both materials and opens the buy panel while
        // the saved livery remains 0.
        Press(g.liveryBtns, 3);
        Assert.Same(textures[3], g.liveryMat!.mainTexture);
        Assert.Same(textures[3], g.kacaMat!.mainTexture);
        Assert.True(g.liveryBuyGO!.activeSelf);
        Assert.Equal(0, SaveManager.Livery);
        // Goes back to the saved livery, which is why a preview must never be written to the save.
        g.ResetLivery();
        Assert.Same(textures[0], g.liveryMat.mainTexture);

        Press(g.fBumpBtns, 2); // front bumper 1, locked
        Assert.True(g.frontBumper!.gameObject.activeSelf);
        Assert.Same(g.bumperFront[1], g.frontBumper.sharedMesh);
        Assert.True(g.fBumperBuyGO!.activeSelf);
        Assert.Equal(-1, SaveManager.FRONT_BUMPER);
        Press(g.stroboBtns, 3);
        Assert.True(g.stroboObject!.activeSelf);
        Press(g.velgBtns, 2);
        Assert.Equal(g.velgOffset[2], g.velgMat!.mainTextureOffset);
        // One call undoes the bumper, strobe and rim previews together and closes the bumper's buy
        // panel.
        g.ResetAccesories();
        Assert.False(g.frontBumper.gameObject.activeSelf);
        Assert.False(g.fBumperBuyGO.activeSelf);
        Assert.False(g.stroboObject.activeSelf);
        Assert.Equal(g.velgOffset[0], g.velgMat.mainTextureOffset);

        // the "None" bumper is free: stored as -1 and hidden
        SaveManager.FRONT_BUMPER = 0;
        // Writes the unlock flag straight to the store, so the next press finds an owned bumper
        // and saves it without a purchase. The key uses the item id 0, while its button is at
        // position 1.
        SaveStore.Current.Save(true, "fBumper-0");
        Press(g.fBumpBtns, 1);
        Assert.Equal(0, SaveManager.FRONT_BUMPER);
        Press(g.fBumpBtns, 0);
        Assert.Equal(-1, SaveManager.FRONT_BUMPER);
        Assert.False(g.frontBumper.gameObject.activeSelf);
        Press(g.klaksonBtns, 4);
        // The sound name counts from one, so horn id 4 plays "Klakson-5". It is heard even though
        // the horn is locked and the saved horn stays 0.
        Assert.True(sounds.WasPlayed("Klakson-5"));
        Assert.True(g.klaksonBuyGO!.activeSelf);
        Assert.Equal(0, SaveManager.Klakson);
    }

    [Fact]
    public void BuyingWithTooLittleMoney_ShowsThePopupAndChangesNothing()
    {
        // One short of the 100,000 livery price, which tests the exact edge of what can be
        // afforded.
        var g = Make(cash: 99999);
        Press(g.liveryBtns, 3);
        g.BuyLivery();
        Assert.True(money.notEnoughMoneyGO!.activeSelf);
        Assert.True(money.IAPButton!.activeSelf);
        Assert.Equal(99999, MoneyManager.Money);
        Assert.False(SaveStore.Current.Exists("livery-3"));
        Assert.True(Locked(g.liveryBtns[3]));
        // After a refusal the buy panel and the preview stay as they were, so the player can still
        // see the item that was not bought.
        Assert.True(g.liveryBuyGO!.activeSelf);
        Assert.Same(textures[3], g.liveryMat!.mainTexture);
        Assert.Equal(0, SaveManager.Livery);
        Assert.Equal(0, SaveManager.MoneySpent);

        // Switching to the SDD body is only a preview until it is bought; after the refused
        // purchase ResetSDD brings back the SHD body.
        g.SetSDD(true);
        g.BuySDD();
        Assert.False(SaveManager.SDD_Unlocked);
        Assert.True(g.sddBuyGO!.activeSelf);
        Assert.True(g.sddLockedGO!.activeSelf);
        g.ResetSDD();
        Assert.False(SaveManager.IsSDD);
        Assert.True(g.bodySHD!.activeSelf);
    }

    [Fact]
    public void Buying_TakesThePrice_UnlocksAndChoosesThePressedItem()
    {
        // Enough for all the purchases below: 50,000 for the bumper, twice 100,000 for liveries
        // and 1,000,000 for the strobe, leaving 750,000.
        var g = Make(cash: 2_000_000);
        Press(g.fBumpBtns, 3); // front bumper 2
        g.BuyFBumper();
        Assert.False(Locked(g.fBumpBtns[3]));
        // The flag is stored under the item id, 2, and not under the button position, 3.
        Assert.True(SaveStore.Current.LoadBool("fBumper-2"));
        Assert.Equal(2, SaveManager.FRONT_BUMPER);
        Assert.Equal(2_000_000 - 50_000, MoneyManager.Money);

        Press(g.liveryBtns, 5);
        g.BuyLivery();
        Assert.Equal(5, SaveManager.Livery);
        // Livery 0 is free and 5 is now owned, so the label is refreshed by the purchase itself.
        Assert.Equal("2/12", g.unlockedBus!.text);
        Assert.Equal(1, LobbyBusManager.Liveries[5]);
        Assert.False(g.liveryBuyGO!.activeSelf);

        // a buy acts on the last pressed id, whatever group it came from
        Press(g.liveryBtns, 7);
        Press(g.klaksonBtns, 2);
        g.BuyLivery();
        Assert.True(SaveManager.IsLiveryUnlocked(2));
        Assert.False(SaveManager.IsLiveryUnlocked(7));

        Press(g.stroboBtns, 2); // strobe 1 costs as much as the SDD body
        // Read here because the two livery purchases above have also lowered the balance.
        int before = MoneyManager.Money;
        g.BuyStrobo();
        Assert.Equal(before - 1_000_000, MoneyManager.Money);
        Assert.Equal(1, SaveManager.USED_STROBO);
        Assert.True(g.stroboObject!.activeSelf);
    }

    [Fact]
    public void TeloletHorns_CostTheHornPrice_AndGoOnASlotButton()
    {
        var g = Make(cash: 100_000);
        // A telolet already on a slot only plays its sound; there is nothing to buy and no slot to
        // choose.
        Press(g.teloletBtns, 0); // already on slot A
        Assert.True(sounds.WasPlayed("Telolet-1"));
        Assert.False(g.teloletSetGO!.activeSelf);
        Assert.False(g.teloletBuyGO!.activeSelf);

        Press(g.teloletBtns, 5);
        Assert.True(g.teloletBuyGO.activeSelf);
        Assert.False(g.teloletSetGO.activeSelf);
        g.BuyTelolet();
        // 100,000 less the 20,000 horn price; telolets have no price of their own.
        Assert.Equal(80_000, MoneyManager.Money);
        Assert.True(SaveManager.IsTeloletUnlocked(5));
        Assert.False(g.teloletBuyGO.activeSelf);
        // Buying a telolet does not put it on a slot. The set panel opens instead, and SetTelolet
        // makes the choice.
        Assert.True(g.teloletSetGO.activeSelf);
        Assert.Equal("3/8", g.unlockedTelolet!.text);
        // Argument 2 means slot B: the telolet just bought is stored there, slot A keeps telolet 0
        // and the set panel closes.
        g.SetTelolet(2);
        Assert.Equal(5, SaveManager.TeloletB);
        Assert.Equal(0, SaveManager.TeloletA);
        Assert.False(g.teloletSetGO.activeSelf);
        Assert.Same(g.teloletBuyGO.transform.parent, g.teloletIndex2!.parent);
    }

    [Fact]
    public void APurchase_IsOneSave_SoAKillAfterTheFirstWriteLosesNeitherTheMoneyNorTheItem()
    {
        var g = Make(cash: 150_000);
        Press(g.liveryBtns, 4);
        // Only one write may reach the disk, so price, unlock flag and chosen livery must travel
        // in it together. The fault ends with this statement, before the stores are restarted.
        using (StorageFaults.KillAfterWrites(host.DataDir, 1)) g.BuyLivery();
        host.RestartStores();
        // 150,000 less the 100,000 price, read after the restart and therefore from what was
        // saved.
        Assert.Equal(50_000, MoneyManager.Money);
        Assert.True(SaveManager.IsLiveryUnlocked(4));
        Assert.Equal(4, SaveManager.Livery);

        // killed before anything reached the disk: nothing was paid and nothing is owned
        Press(g.liveryBtns, 6);
        using (StorageFaults.KillAfterWrites(host.DataDir, 0)) g.BuyLivery();
        host.RestartStores();
        Assert.Equal(50_000, MoneyManager.Money);
        Assert.False(SaveManager.IsLiveryUnlocked(6));
    }

    [Fact]
    public void AStoredStrobeWithoutItsUnlockFlag_ReadsAsNone()
    {
        // Stored before Make so that the garage meets the value while it is being built. Without
        // the matching flag, strobe 2 is not shown and the outline goes to "None" at position 0.
        SaveStore.Current.Save(2, SaveManager.STROBO);
        var g = Make();
        Assert.False(g.stroboObject!.activeSelf);
        Assert.Same(g.stroboBtns[0].transform, g.stroboOutline!.transform.parent);
    }

    [Fact]
    public void PriceLabels_TakeTheTablePriceUnlessTheSceneSetOne()
    {
        // Prices are listed by the numeric value of eBuyType, from 0 to 6, so reordering the enum
        // members would break this check.
        Assert.Equal(new[] { 1_000_000, 250_000, 100_000, 50_000, 50_000, 20_000, 1_000_000 },
            Enumerable.Range(0, 7).Select(i => LobbyManager.PriceOf((eBuyType)i)));
        var (x, y) = host.Build(() =>
        {
            var a = new GameObject("a").AddComponent<LobbyBuyButton>();
            a.type = (int)eBuyType.LIVERY;
            a.priceLabel = new GameObject("t").AddComponent<Text>();
            var b = new GameObject("b").AddComponent<LobbyBuyButton>();
            b.type = (int)eBuyType.SDD;
            // A price already set wins over the table's 1,000,000, whereas the livery button, left
            // unset, takes 100,000. This button also has no label, so the component must cope
            // without one.
            b.price = 5;
            return (a, b);
        });
        Assert.Equal(100_000, x.price);
        Assert.Equal("100,000", x.priceLabel!.text);
        Assert.Equal(5, y.price);
    }
}
