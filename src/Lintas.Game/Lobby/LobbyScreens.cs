/*
 * Builds the lobby's whole interface in code on one canvas and wires it to the managers that run
 * it. Build is the entry point: it makes the main panel, calls BuildGarage, BuildSettings and
 * BuildStatistics for the three menu screens, then adds the popups. Along the way it stores the
 * objects it makes in fields of the lobby, garage and money managers, while button clicks call
 * back into those managers. It ends by registering the panels with the navigator in front-to-back
 * order, which needs them built first. The private helpers at the end make the recurring pieces,
 * such as popups, outlines, item templates and price buttons.
 */
using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Game.UI;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The lobby's screens over the garage: the main panel, the garage lists with their buy panels, settings,
/// statistics, the resume prompt, the intermediate pages, the not-enough-money popup and the keyboard hints.
/// The city choice is added by the Home scene, which owns the start-town rules.
/// </summary>
internal static class LobbyScreens
{
    /// <summary>
    /// Used for the lock mark on item buttons and for the text that says the SDD body is locked.
    /// </summary>
    private static readonly Color Lock = new(0.85f, 0.25f, 0.2f, 0.95f);
    private static readonly Color Marker = new(0.2f, 0.65f, 0.95f, 1f);
    private static readonly Color Opaque = new(0.08f, 0.1f, 0.14f, 0.92f);
    /// <summary>The garage's item list: three columns of item buttons.</summary>
    private const float ListWidth = 480f;
    /// <summary>
    /// The position in this array is the group's id throughout: it picks the caption, the list in
    /// lobby.accList, the number key and the argument of ToggleAccList. BuildGarage also addresses
    /// lists by literal index (3 is telolet, 7 is body), so reordering here means changing those
    /// indices too.
    /// </summary>
    private static readonly string[] Groups = ["livery", "velg", "klakson", "telolet", "fbumper", "rbumper", "strobo", "body"];
    /// <summary>
    /// Runs parallel to Groups: the same length and the same order.
    /// </summary>
    private static readonly Caption[] GroupCaptions =
    [
        Caption.LobbyLivery, Caption.LobbyVelg, Caption.LobbyKlakson, Caption.LobbyTelolet,
        Caption.LobbyFrontBumper, Caption.LobbyRearBumper, Caption.LobbyStrobo, Caption.LobbyBody,
    ];

    /// <summary>
    /// What the caller needs after Build to add its own panels: the navigator, the garage screen
    /// and the garage's back button. The fields are null until Build has filled them.
    /// </summary>
    public sealed class Built
    {
        public LobbyNavigator Navigator = null!;
        public Button Back = null!;
        public GameObject Garage = null!;
    }

    /// <summary>
    /// The play callback runs only from the Resume button; the Play and Discard buttons start
    /// through lobby.Loadescen instead.
    /// </summary>
    public static Built Build(Canvas canvas, LobbyManager lobby, LobbyBusManager garage, MoneyManager money, Action play)
    {
        var built = new Built();
        var nav = canvas.gameObject.AddComponent<LobbyNavigator>();
        built.Navigator = nav;

        // money and driver name, always visible
        var purse = UiFactory.Panel(canvas, "Money", new Vector2(0f, 1f), new Vector2(200f, -50f), new Vector2(360f, 70f));
        // The label starts empty and is handed to the money manager, which owns its text from here
        // on.
        money.moneyLabel = UiFactory.Label(purse, "Value", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 60f), 36, colour: UiFactory.AccentColour, bold: true);
        // on a backing of its own, readable over the garage's ceiling lamps
        var driverBox = UiFactory.Panel(canvas, "DriverBox", new Vector2(1f, 1f), new Vector2(-40f, -50f), new Vector2(400f, 70f));
        lobby.playerName2 = UiFactory.Label(driverBox, "Driver", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 60f), 28);
        LobbyTexts.Bind(UiFactory.Label(canvas, "Keys", "", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(1800f, 36f), 22, colour: new Color(1f, 1f, 1f, 0.8f)), Caption.LobbyKeys);

        // main panel
        var main = Screen(canvas, "MainPanel");
        lobby.MainPanel = main;
        UiFactory.Label(main.GetComponent<RectTransform>()!, "Logo", "LINTAS", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 120f), 96, colour: UiFactory.AccentColour, bold: true);
        var bar = UiFactory.Rect(main.GetComponent<RectTransform>()!, "BottomMenu", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1800f, 120f));
        lobby.BottomMenu = bar.gameObject;
        // Created empty so that the back action below can capture the array before the screens
        // exist. Slots 0, 1 and 2 are garage, settings and statistics, matching the ids of the
        // first three menu items.
        var screens = new GameObject?[3];
        Button? playButton = null;
        // The three arrays run in parallel. The first three entries open a screen with the same
        // index; the fourth, freecoins, has no screen.
        string[] items = ["garage", "settings", "statistics", "freecoins"];
        Caption[] itemCaptions = [Caption.LobbyGarage, Caption.LobbySettings, Caption.LobbyStatistics, Caption.LobbyFreeCoins];
        KeyCode[] keys = [KeyCode.G, KeyCode.O, KeyCode.T, KeyCode.F];
        for (int i = 0; i < items.Length; i++)
        {
            // A copy for each pass: the loop variable is shared by the closures and would be 4 by
            // the time a button is clicked.
            int id = i;
            // Ids 0 to 2 open their screen and hide the main panel, so id 1 opens the settings. Id
            // 3 calls FreeCoins and leaves the main panel up.
            Action click = id < 3 ? () => { lobby.ToggleBottomMenu(id); main.SetActive(false); } : lobby.FreeCoins;
            // Buttons are 270 wide in steps of 290, so they start at 0, 290, 580 and 870 with gaps
            // of 20. Quit continues the row at 1160, which is 4 × 290; a fifth item here would
            // land on it.
            Captioned(UiFactory.Button(bar, items[i], new Vector2(0f, 0.5f), new Vector2(i * 290f, 0f), new Vector2(270f, 100f), " ", null, keys[i], click, 30), itemCaptions[i]);
        }
        playButton = UiFactory.Button(bar, "Play", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(380f, 110f), " ", null, KeyCode.None, () =>
        {
            // When CheckLastSession returns true the click loads nothing, and the trip goes on
            // from the resume prompt's buttons.
            if (!lobby.CheckLastSession()) lobby.Loadescen();
        }, 40);
        playButton.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
        Captioned(playButton, Caption.LobbyPlay);
        var quit = UiFactory.Button(bar, "Quit", new Vector2(0f, 0.5f), new Vector2(1160f, 0f), new Vector2(180f, 90f), " ", null, KeyCode.None, Application.Quit, 26);
        Captioned(quit, Caption.LobbyQuit);

        // the back button of every menu screen returns to the main panel, reverting garage previews
        Action backToMain = () =>
        {
            // One action serves all three screens, so the previews are also reverted when leaving
            // settings or statistics.
            RevertPreviews(garage);
            // Reads the array at click time, when the screens are filled in; the null check covers
            // a slot that is still empty.
            for (int i = 0; i < screens.Length; i++) screens[i]?.SetActive(false);
            main.SetActive(true);
        };

        // The index each screen is stored at must match the id its menu button passes to
        // ToggleBottomMenu.
        screens[0] = BuildGarage(canvas, lobby, garage, backToMain, nav, out var garageBack);
        screens[1] = BuildSettings(canvas, lobby, backToMain, nav);
        screens[2] = BuildStatistics(canvas, lobby, backToMain, nav);
        lobby.bottomMenusScreen = screens;
        built.Garage = screens[0]!;
        built.Back = garageBack;

        // resume prompt
        var last = Popup(canvas, "LastSession", new Vector2(1000f, 380f), out var lastBox);
        lobby.lastSessionScreen = last;
        var lastText = UiFactory.Label(lastBox, "Text", "", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(940f, 140f), 32);
        LobbyTexts.Bind(lastText, Caption.LobbyLastTrip);
        var resume = Captioned(UiFactory.Button(lastBox, "Resume", new Vector2(0.5f, 0f), new Vector2(-220f, 45f), new Vector2(380f, 100f), " ", null, KeyCode.None, () =>
        {
            // The session is taken up before play is called, and the prompt is closed in between
            // so that it does not stay over what follows.
            lobby.ContinueLastSession();
            last.SetActive(false);
            play();
        }, 32), Caption.LobbyResume);
        // Deletes the stored session first and then starts the way the Play button does when there
        // is nothing to resume.
        var discard = Captioned(UiFactory.Button(lastBox, "Discard", new Vector2(0.5f, 0f), new Vector2(220f, 45f), new Vector2(380f, 100f), " ", null, KeyCode.Delete, () =>
        {
            lobby.DeleteLastSession();
            last.SetActive(false);
            lobby.Loadescen();
        }, 32), Caption.LobbyDiscard);
        last.SetActive(false);

        // intermediate pages
        var pages = new GameObject?[5];
        // Collected here and added to the navigator later, because the two popups registered
        // before them must come first.
        var pageLayers = new List<(GameObject, Button?, Button?)>();
        for (int k = 1; k <= 5; k++)
        {
            // Declared inside the loop, so each button keeps its own target: page 1 leads to 2,
            // and page 5 passes 6, which NextPage sends to Page6.
            int next = k + 1;
            var page = Popup(canvas, "Page" + k.ToString(CultureInfo.InvariantCulture), new Vector2(900f, 420f), out var pageBox);
            // The number is a suffix to the caption, so it stays when the language changes: page 3
            // shows the caption followed by " 3".
            LobbyTexts.Bind(UiFactory.Label(pageBox, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(800f, 80f), 40, bold: true), Caption.LobbyPage, " " + k.ToString(CultureInfo.InvariantCulture));
            var nextButton = Captioned(UiFactory.Button(pageBox, "Next", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(380f, 100f), " ", null, KeyCode.None, () => NextPage(lobby, next), 32), Caption.LobbyNext);
            pages[k - 1] = page;
            // A page has a Next button but none that goes back, hence the null in the last place.
            pageLayers.Add((page, nextButton, null));
            page.SetActive(false);
        }
        // The array counts from zero while the pages count from one: index 0 holds Page1.
        lobby.SamePage = pages;
        // Has no buttons, so it is not registered as a navigator layer; the lobby manager holds it
        // through Buffring.
        var waiting = Popup(canvas, "Buffring", new Vector2(600f, 160f), out var waitingBox);
        LobbyTexts.Bind(UiFactory.Label(waitingBox, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 80f), 34), Caption.LobbyWaiting);
        waiting.SetActive(false);
        lobby.Buffring = waiting;

        // not enough money
        var poor = Popup(canvas, "NotEnoughMoney", new Vector2(900f, 380f), out var poorBox);
        LobbyTexts.Bind(UiFactory.Label(poorBox, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(860f, 70f), 40, colour: UiFactory.AccentColour, bold: true), Caption.NotEnoughMoney);
        LobbyTexts.Bind(UiFactory.Label(poorBox, "Hint", "", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(860f, 60f), 28), Caption.LobbyNotEnoughHint);
        var ok = Captioned(UiFactory.Button(poorBox, "OK", new Vector2(0.5f, 0f), new Vector2(-200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.None, () => poor.SetActive(false), 32), Caption.LobbyOk);
        // Shares the F key with the main panel's free coins item, and both call lobby.FreeCoins.
        var shop = Captioned(UiFactory.Button(poorBox, "Shop", new Vector2(0.5f, 0f), new Vector2(200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.F, () =>
        {
            lobby.FreeCoins();
            poor.SetActive(false);
        }, 32), Caption.LobbyShop);
        // The money manager gets both the popup and its shop button, so it can reach the button
        // separately from the popup.
        money.notEnoughMoneyGO = poor;
        money.IAPButton = shop.gameObject;
        poor.SetActive(false);

        var frame = UiFactory.Rect(canvas, "Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).gameObject.AddComponent<Image>();
        frame.sprite = UiSprites.roundedButton;
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.35f, 0.85f, 1f, 0.5f);
        // The frame lies over the focused button and would otherwise catch the clicks meant for
        // it.
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        nav.focusFrame = frame.rectTransform;

        // front to back; the city panel and the menu screens are added by the caller and below
        nav.layers.Add((poor, ok, ok));
        // In each entry the second item is the button that goes ahead and the third the one that
        // backs out; null means there is none. Here Resume goes ahead and Discard is the other way
        // out.
        nav.layers.Add((last, resume, discard));
        nav.layers.AddRange(pageLayers);
        // The lists have no single button that goes ahead, so only Back is given.
        nav.layers.Add((screens[0]!, null, garageBack));
        // Takes the first Button found under the screen, which is Back because BuildSettings
        // creates it before anything else on the panel. A Button added ahead of it would be taken
        // for Back. The true argument includes inactive objects, needed because the screen is
        // still hidden. The statistics screen below relies on the same order.
        nav.layers.Add((screens[1]!, null, screens[1]!.GetComponentInChildren<Button>(true)));
        nav.layers.Add((screens[2]!, null, screens[2]!.GetComponentInChildren<Button>(true)));
        // Last, because the popups and menu screens come in front of it. There is nowhere to go
        // back to from here, so it has no back button.
        nav.layers.Add((main, playButton, null));
        return built;
    }

    /// <summary>
    /// Turns a page number into the matching lobby call. The default case serves 6, the number page
    /// 5 passes, and would also take any other value.
    /// </summary>
    private static void NextPage(LobbyManager lobby, int k)
    {
        switch (k)
        {
            case 2: lobby.Page2(); break;
            case 3: lobby.Page3(); break;
            case 4: lobby.Page4(); break;
            case 5: lobby.Page5(); break;
            default: lobby.Page6(); break;
        }
    }

    /// <summary>Leaving a garage list puts the stored choices back on the bus.</summary>
    public static void RevertPreviews(LobbyBusManager garage)
    {
        // The stored choices are restored first; then the buy, slot and lock widgets that belonged
        // to the abandoned preview are hidden.
        garage.ResetLivery();
        garage.ResetAccesories();
        garage.ResetSDD();
        // A field that is still null or an object already hidden is skipped, so the loop can run
        // again on every tab click and every return to the main panel.
        foreach (var go in (ReadOnlySpan<GameObject?>)[garage.liveryBuyGO, garage.velgBuyGo, garage.klaksonBuyGO, garage.teloletBuyGO, garage.teloletSetGO, garage.sddLockedGO])
            if (go is not null && go.activeSelf) go.SetActive(false);
    }

    /// <summary>
    /// Fills the garage manager's fields with the lists, outlines, templates, buy buttons and
    /// labels it works on. The lists are made first, since the grids, buy bars and labels are
    /// placed inside them. Returns the screen hidden.
    /// </summary>
    private static GameObject BuildGarage(Canvas canvas, LobbyManager lobby, LobbyBusManager g, Action back, LobbyNavigator nav, out Button backButton)
    {
        // the tabs hug the left edge and the list the right one: the bus on the turntable stays in view between them
        var screen = Screen(canvas, "Garage");
        var rt = screen.GetComponent<RectTransform>()!;
        var tabs = UiFactory.Panel(rt, "Tabs", new Vector2(0f, 0.5f), new Vector2(24f, -40f), new Vector2(280f, 860f), Opaque);
        var panel = UiFactory.Panel(rt, "Lists", new Vector2(1f, 0.5f), new Vector2(-24f, -40f), new Vector2(ListWidth, 860f), Opaque);
        var view = screen.AddComponent<GarageView>();
        view.left = [tabs.rectTransform];
        view.right = [panel.rectTransform];
        // Looked up in the scene rather than passed in, so the camera manager has to exist before
        // the garage is built.
        view.orbit = Object.FindObjectOfType<LobbyCameraManager>();
        var lists = new GameObject?[Groups.Length];
        for (int i = 0; i < Groups.Length; i++)
        {
            int id = i;
            var list = UiFactory.Rect(panel, "List_" + Groups[i], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth, 860f)).gameObject;
            // The title stops 200 short of the list's width, leaving room at the right for the
            // unlocked counters that the livery and telolet lists get further down.
            LobbyTexts.Bind(UiFactory.Label(list.GetComponent<RectTransform>()!, "Title", "", new Vector2(0f, 1f), new Vector2(24f, -40f), new Vector2(ListWidth - 200f, 56f), 30, TextAnchor.MiddleLeft, bold: true), GroupCaptions[i]);
            lists[i] = list;
            list.SetActive(false);
            // Tabs are 72 high in steps of 84, running from -50 for the first to -638 for the
            // eighth. The key is counted up from Alpha1 in the same way, so the eighth tab answers
            // to 8.
            Captioned(UiFactory.Button(tabs, Groups[i], new Vector2(0.5f, 1f), new Vector2(0f, -50f - i * 84f), new Vector2(260f, 72f), " ", null, KeyCode.Alpha1 + i, () =>
            {
                // Reverting before the switch takes an item that was only being tried off the bus
                // and hides its buy button before another list opens.
                RevertPreviews(g);
                lobby.ToggleAccList(id);
            }, 26), GroupCaptions[i]);
        }
        lobby.accList = lists;
        backButton = Captioned(UiFactory.Button(tabs, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(260f, 70f), " ", null, KeyCode.None, back, 26), Caption.LobbyBack);

        // Three columns need 3 × 132 + 2 × 14 = 424 of the 440 available, and four rows need 4 ×
        // 104 + 3 × 14 = 458 of 480. A fifth row would run past the area.
        var cell = new Vector2(132f, 104f);
        // Adds an empty three-column grid to one list and returns its transform for the garage
        // manager to fill. Called once for each group from 0 to 6; the body group, 7, has fixed
        // buttons instead.
        Transform Grid(int group)
        {
            var area = UiFactory.Rect(lists[group]!.GetComponent<RectTransform>()!, "Items", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(ListWidth - 40f, 480f));
            var grid = area.gameObject.AddComponent<GridLayoutGroup>();
            grid.childAlignment = TextAnchor.UpperCenter;
            grid.cellSize = cell;
            grid.spacing = new Vector2(14f, 14f);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 3;
            return area.transform;
        }
        g.liveryList = Grid(0); g.velgList = Grid(1); g.klaksonList = Grid(2); g.teloletList = Grid(3);
        g.fBumperList = Grid(4); g.rBumperList = Grid(5); g.stroboList = Grid(6);
        // Each item group has an outline of its own, so the marked items of different groups do
        // not compete for one frame. They start under the panel, hidden.
        g.liveryOutline = Outline(panel); g.velgOutline = Outline(panel); g.klaksonOutline = Outline(panel); g.teloletOutline = Outline(panel);
        g.fBumpOutline = Outline(panel); g.rBumpOutline = Outline(panel); g.stroboOutline = Outline(panel);

        var templates = UiFactory.Rect(rt, "Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, cell);
        g.liveryButton = Template(templates, "LiveryButton", cell, false);
        g.velgButton = Template(templates, "VelgButton", cell, false, icon: true);
        g.klaksonButton = Template(templates, "KlaksonButton", cell, false);
        g.teloletButton = Template(templates, "TeloletButton", cell, false);
        // One template serves both the front and the rear bumper lists.
        g.bumperButton = Template(templates, "BumperButton", cell, true);
        g.stroboButton = Template(templates, "StroboButton", cell, false);
        // Hiding the parent keeps the templates out of sight while their own active flags stay on,
        // so a copy placed under a visible list shows without being switched on.
        templates.gameObject.SetActive(false);

        // The buy bars all answer to B. Each sits inside its own list and so is out of reach while
        // that list is hidden.
        g.liveryBuyGO = BuyBar(lists[0]!, eBuyType.LIVERY, g.BuyLivery);
        g.velgBuyGo = BuyBar(lists[1]!, eBuyType.VELG, g.BuyVelg);
        g.klaksonBuyGO = BuyBar(lists[2]!, eBuyType.KLAKSON, g.BuyKlakson);
        // Telolets are priced under the same type as klaksons; only the buy action tells the two
        // bars apart. The two bumper bars share a type in the same way.
        g.teloletBuyGO = BuyBar(lists[3]!, eBuyType.KLAKSON, g.BuyTelolet);
        g.fBumperBuyGO = BuyBar(lists[4]!, eBuyType.BUMPER, g.BuyFBumper);
        g.rBumperBuyGO = BuyBar(lists[5]!, eBuyType.BUMPER, g.BuyRBumper);
        g.stroboBuyGO = BuyBar(lists[6]!, eBuyType.STROBO, g.BuyStrobo);

        // telolet: the slot panel and the two slot badges
        var set = UiFactory.Rect(lists[3]!.GetComponent<RectTransform>()!, "TeloletSet", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(ListWidth - 20f, 150f)).gameObject;
        var setRt = set.GetComponent<RectTransform>()!;
        LobbyTexts.Bind(UiFactory.Label(setRt, "Hint", "", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(ListWidth - 40f, 44f), 24), Caption.LobbySetSlot);
        // Slots are numbered from 1: A is 1 and B is 2.
        Captioned(UiFactory.Button(setRt, "SlotA", new Vector2(0.5f, 0f), new Vector2(-110f, 6f), new Vector2(200f, 86f), " ", null, KeyCode.Z, () => g.SetTelolet(1), 26), Caption.LobbySlotA);
        Captioned(UiFactory.Button(setRt, "SlotB", new Vector2(0.5f, 0f), new Vector2(110f, 6f), new Vector2(200f, 86f), " ", null, KeyCode.X, () => g.SetTelolet(2), 26), Caption.LobbySlotB);
        // Hidden at first because it covers the same strip at the bottom of the list as the buy
        // bar.
        set.SetActive(false);
        g.teloletSetGO = set;
        g.teloletIndex1 = Badge(panel, "A");
        g.teloletIndex2 = Badge(panel, "B");
        g.unlockedBus = UiFactory.Label(lists[0]!.GetComponent<RectTransform>()!, "Unlocked", "", new Vector2(1f, 1f), new Vector2(-24f, -40f), new Vector2(140f, 50f), 28, colour: UiFactory.AccentColour);
        g.unlockedTelolet = UiFactory.Label(lists[3]!.GetComponent<RectTransform>()!, "Unlocked", "", new Vector2(1f, 1f), new Vector2(-24f, -40f), new Vector2(140f, 50f), 28, colour: UiFactory.AccentColour);

        // bodies
        var body = lists[7]!.GetComponent<RectTransform>()!;
        var bodyFrame = Outline(panel);
        var shd = UiFactory.Button(body, "SHD", new Vector2(0.5f, 1f), new Vector2(-110f, -190f), new Vector2(200f, 170f), "SHD", null, KeyCode.None, () => g.SetSDD(false), 40);
        // The body is switched before the lock check runs. Choosing SHD needs no such check and
        // only passes false.
        var sdd = UiFactory.Button(body, "SDD", new Vector2(0.5f, 1f), new Vector2(110f, -190f), new Vector2(200f, 170f), "SDD", null, KeyCode.None, () => { g.SetSDD(true); g.CheckSDDLocked(); }, 40);
        g.shdButton = shd.gameObject.AddComponent<OutlineElement>();
        g.sddButton = sdd.gameObject.AddComponent<OutlineElement>();
        // Both buttons share a single frame, so it can mark only one body at a time.
        g.shdButton.outline = g.sddButton.outline = bodyFrame;
        // The two price buttons sit below their bodies with centres 220 apart, so at a width of
        // 210 they leave a gap of 10. The default width of 270 would make them overlap.
        g.buttonSHDUpgrade = PriceButton(body, "Upgrade", Caption.LobbyUpgrade, eBuyType.SHD, new Vector2(-110f, 330f), g.UpgradeSHD, KeyCode.U, 210f);
        g.sddBuyGO = PriceButton(body, "BuySDD", Caption.LobbyBuySdd, eBuyType.SDD, new Vector2(110f, 330f), g.BuySDD, KeyCode.B, 210f);
        g.sddBuyGO.SetActive(false);
        var locked = UiFactory.Label(body, "SddLocked", "", new Vector2(0.5f, 0f), new Vector2(110f, 230f), new Vector2(220f, 50f), 26, colour: Lock);
        LobbyTexts.Bind(locked, Caption.LobbySddLocked);
        g.sddLockedGO = locked.gameObject;
        locked.gameObject.SetActive(false);

        _ = nav;
        return screen;
    }

    /// <summary>
    /// Lays the rows out from top to bottom with a running y that Choice and Switch both move, so
    /// the order of the calls below is the order on screen.
    /// </summary>
    private static GameObject BuildSettings(Canvas canvas, LobbyManager lobby, Action back, LobbyNavigator nav)
    {
        // The counter is static and outlives a lobby. Five switches are placed below, so without
        // the reset a second build would start at 5 and put the first switch in the right-hand
        // column.
        switches = 0;
        var screen = Screen(canvas, "Settings");
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1300f, 820f), Opaque);
        Captioned(UiFactory.Button(panel, "Back", new Vector2(0f, 0f), new Vector2(140f, 60f), new Vector2(220f, 70f), " ", null, KeyCode.None, back, 26), Caption.LobbyBack);
        // Captured and changed by both local functions. Three choice rows of 80 take it from -70
        // to -310, where the switches begin.
        float y = -70f;
        // Makes a row of toggles of which one can be on, and passes the index of the chosen one to
        // pick. All start off: unlike Switch, it is given no stored value, and the lobby manager
        // receives the toggles to set them.
        Toggle?[] Choice(string title, Caption caption, Caption?[] options, Action<int> pick)
        {
            LobbyTexts.Bind(UiFactory.Label(panel, title, "", new Vector2(0f, 1f), new Vector2(190f, y), new Vector2(340f, 50f), 28, TextAnchor.MiddleLeft), caption);
            var group = UiFactory.Rect(panel, title + "Group", new Vector2(0f, 1f), new Vector2(800f, y), new Vector2(10f, 10f)).gameObject.AddComponent<ToggleGroup>();
            var toggles = new Toggle?[options.Length];
            for (int i = 0; i < options.Length; i++)
            {
                int id = i;
                // Choosing one option also switches another off, which raises the event with
                // false; the test lets only the newly chosen option through.
                var t = UiFactory.Toggle(panel, title + i.ToString(CultureInfo.InvariantCulture), " ", new Vector2(0f, 1f), new Vector2(540f + i * 300f, y), false, on => { if (on) pick(id); });
                t.group = group;
                CaptionToggle(t, options[i]);
                toggles[i] = t;
            }
            y -= 80f;
            return toggles;
        }
        // Places switches two to a row, at x 200 and 800, and starts from the value it is given.
        Toggle Switch(string title, Caption caption, bool on, Action<bool> change)
        {
            var t = UiFactory.Toggle(panel, title, " ", new Vector2(0f, 1f), new Vector2(200f + (switches % 2) * 600f, y), on, change);
            CaptionToggle(t, caption);
            // Tests the count before raising it, so y moves down only after a right-hand switch:
            // the first leaves y alone and the second moves it by 80.
            if (switches++ % 2 == 1) y -= 80f;
            return t;
        }
        lobby.highGraphicToggle = Choice("quality", Caption.LobbyQuality, [Caption.LobbyLow, Caption.LobbyMedium, Caption.LobbyHigh], lobby.SetHighQuality);
        lobby.steerToggle = Choice("steer", Caption.LobbySteer, [Caption.LobbySteerButtons, Caption.LobbySteerWheel, Caption.LobbySteerTilt], lobby.SelectSteerMethod);
        // each language is named in itself, whatever language is in use
        var lang = Choice("language", Caption.LobbyLanguage, [null, null], lobby.SetLanguage);
        // Set as plain text rather than bound, so a language switch leaves the names alone. The
        // positions match the language indices, 0 for English and 1 for Indonesian.
        lang[0]!.GetComponentInChildren<Text>(true)!.text = "English";
        lang[1]!.GetComponentInChildren<Text>(true)!.text = "Bahasa Indonesia";
        lobby.languageToggle = lang;
        lobby.muteSound = Switch("mute", Caption.LobbyMute, SaveManager.Mute, lobby.SetMute);
        lobby.notifToggle = Switch("notification", Caption.LobbyNotification, SaveManager.Notification, lobby.SetNotification);
        var right = Switch("controlside", Caption.LobbyControlSide, SaveManager.ReverseControl, lobby.ToggleLeftRight);
        // The manager's field takes an array, so the one switch is wrapped in it.
        lobby.positionToggle = [right];
        Switch("mirror", Caption.LobbyMirror, SaveManager.Spion, lobby.SetSpion);
        // interstitials and banners only; rewarded videos stay the player's own choice
        Switch("ads", Caption.SettingsAds, AdManager.AdsAllowed, AdManager.SetAdsOn).interactable = !AdManager.NoAdsByCommandLine;
        // Closes a half-filled row. The fifth switch stands alone on the left at -470, so y goes
        // to -550 here and to -570 with the extra gap, clear of the name row.
        if (switches % 2 == 1) y -= 80f;
        y -= 20f;
        LobbyTexts.Bind(UiFactory.Label(panel, "NameTitle", "", new Vector2(0f, 1f), new Vector2(190f, y), new Vector2(340f, 50f), 28, TextAnchor.MiddleLeft), Caption.LobbyDriverName);
        var field = NameField(panel.rectTransform, new Vector2(720f, y));
        // The name is saved when editing ends, not at each keystroke.
        field.onEndEdit.AddPersistentListener(lobby.SavePlayerName);
        lobby.playerName = field;
        _ = nav;
        return screen;
    }

    /// <summary>
    /// How many switches the current settings screen has so far; odd or even decides the column of
    /// the next one.
    /// </summary>
    private static int switches;

    private static GameObject BuildStatistics(Canvas canvas, LobbyManager lobby, Action back, LobbyNavigator nav)
    {
        var screen = Screen(canvas, "Statistics");
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 660f), Opaque);
        Captioned(UiFactory.Button(panel, "Back", new Vector2(0f, 0f), new Vector2(140f, 60f), new Vector2(220f, 70f), " ", null, KeyCode.None, back, 26), Caption.LobbyBack);
        // Makes one line and returns only its value label, which stays empty until the lobby
        // manager writes to it. Rows are 90 apart, from -80 for row 0 to -350 for row 3.
        Text Row(string key, Caption caption, int row)
        {
            LobbyTexts.Bind(UiFactory.Label(panel, key, "", new Vector2(0f, 1f), new Vector2(250f, -80f - row * 90f), new Vector2(400f, 60f), 32, TextAnchor.MiddleLeft), caption);
            return UiFactory.Label(panel, key + "Value", "", new Vector2(1f, 1f), new Vector2(-250f, -80f - row * 90f), new Vector2(400f, 60f), 34, TextAnchor.MiddleRight, UiFactory.AccentColour, true);
        }
        lobby.statisticIncome = Row("income", Caption.LobbyIncome, 0);
        lobby.statisticPassenger = Row("passengers", Caption.LobbyPassengers, 1);
        lobby.statisticDistance = Row("distance", Caption.LobbyDistance, 2);
        lobby.statisticPlaytime = Row("playtime", Caption.LobbyPlayTime, 3);
        _ = nav;
        return screen;
    }

    /// <summary>
    /// Puts the input field together by hand: a pale plate, a dark text on it, and the field
    /// component that joins the two.
    /// </summary>
    private static InputField NameField(RectTransform parent, Vector2 position)
    {
        var bg = UiFactory.Rect(parent, "DriverName", new Vector2(0f, 1f), position, new Vector2(520f, 60f)).gameObject.AddComponent<Image>();
        bg.sprite = UiSprites.roundedButton;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0.92f, 0.92f, 0.9f, 1f);
        var text = UiFactory.Label(bg, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(490f, 54f), 28, TextAnchor.MiddleLeft, new Color(0.08f, 0.08f, 0.1f));
        // Switches off the label's text effect, as the letters here are dark on a pale ground.
        text.effect = TextEffect.None;
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        // Limits the driver's name to 24 characters.
        field.characterLimit = 24;
        return field;
    }

    private static GameObject Screen(Canvas canvas, string name)
    {
        var go = UiFactory.Fill(canvas, name).gameObject;
        // Visibility at the start hangs on this exact name: if the main panel were renamed, the
        // lobby would open with no screen showing.
        go.SetActive(name == "MainPanel");
        return go;
    }

    /// <summary>A dimmed full-window shade holding a centred panel; <paramref name="content"/> is the panel, where the popup's texts and buttons go.</summary>
    private static GameObject Popup(Canvas canvas, string name, Vector2 size, out RectTransform content)
    {
        // The shade is returned active, so each caller hides the popup itself once its contents
        // are in place.
        var shade = UiFactory.Fill(canvas, name).gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.55f);
        content = UiFactory.Panel(shade, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Color(0.1f, 0.12f, 0.16f, 0.97f)).rectTransform;
        return shade.gameObject;
    }

    private static RectTransform Outline(Component parent)
    {
        var img = UiFactory.Rect(parent, "Outline", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).gameObject.AddComponent<Image>();
        img.sprite = UiSprites.roundedButton;
        img.type = Image.Type.Sliced;
        img.color = UiFactory.AccentColour;
        img.raycastTarget = false;
        var rt = img.rectTransform;
        // Stretched to its parent's edges with 7 to spare on each side, the frame fits around
        // whatever it is placed under: on a 132 × 104 item button it measures 146 × 118.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(-7f, -7f);
        rt.offsetMax = new Vector2(7f, 7f);
        img.gameObject.SetActive(false);
        return rt;
    }

    private static Transform Badge(Component parent, string slot)
    {
        // Anchored to the top left corner of its parent, so it keeps to that corner wherever it is
        // moved.
        var img = UiFactory.Rect(parent, "Slot" + slot, new Vector2(0f, 1f), new Vector2(22f, -22f), new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
        img.sprite = UiSprites.circle;
        img.color = Marker;
        img.raycastTarget = false;
        UiFactory.Label(img, "Letter", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), 24, bold: true).raycastTarget = false;
        return img.transform;
    }

    /// <summary>
    /// Makes a pattern for item buttons, with a label and a lock mark on each. The mesh flag adds a
    /// preview holder with a large design label, and the icon flag adds a picture.
    /// </summary>
    private static AccesoryButton Template(RectTransform parent, string name, Vector2 size, bool mesh, bool icon = false)
    {
        // Has no click action and no key; those depend on the item and are left to whoever uses
        // the template.
        var button = UiFactory.Button(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size, "", null, KeyCode.None, null, 24);
        var b = button.gameObject.AddComponent<AccesoryButton>();
        b.btn = button;
        b.label = UiFactory.Label(button, "Label", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(10f, 10f), 26);
        // The label nearly fills the button, so it must let clicks pass through to it. The icon,
        // design label and lock mark are set the same way.
        b.label.raycastTarget = false;
        if (icon)
        {
            b.img = UiFactory.Rect(button, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f)).gameObject.AddComponent<Image>();
            b.img.raycastTarget = false;
        }
        if (mesh)
        {
            // the bumper buttons name their design; the bus shows the shape
            b.meshFilter = new GameObject("Preview").AddComponent<MeshFilter>();
            b.meshFilter.transform.SetParent(button.transform, false);
            var holder = b.meshFilter.gameObject.AddComponent<RectTransform>();
            // Anchors at the corners and no extra size make the holder exactly as large as the
            // button, which centres the design label on it.
            holder.anchorMin = Vector2.Zero;
            holder.anchorMax = Vector2.One;
            holder.sizeDelta = Vector2.Zero;
            UiFactory.Label(holder, "Design", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size, 40, colour: UiFactory.AccentColour, bold: true).raycastTarget = false;
        }
        var lockImg = UiFactory.Rect(button, "Lock", new Vector2(1f, 0f), new Vector2(-22f, 22f), new Vector2(34f, 34f)).gameObject.AddComponent<Image>();
        lockImg.sprite = UiSprites.circle;
        lockImg.color = Lock;
        lockImg.raycastTarget = false;
        UiFactory.Label(lockImg, "Mark", "×", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f), 24, bold: true).raycastTarget = false;
        // Kept as a reference so that the mark can be shown or hidden separately for each item.
        b.lockGO = lockImg.gameObject;
        return b;
    }

    private static GameObject BuyBar(GameObject list, eBuyType type, Action buy) =>
        PriceButton(list.GetComponent<RectTransform>()!, "Buy", Caption.Buy, type, new Vector2(0f, 70f), buy, KeyCode.B);

    /// <summary>
    /// Makes a green button with a caption above its price, and returns it hidden. The price is
    /// left empty; LobbyBuyButton gets the type, as a number, and the label to write to.
    /// </summary>
    private static GameObject PriceButton(RectTransform parent, string name, Caption caption, eBuyType type, Vector2 position, Action buy, KeyCode key, float width = 270f)
    {
        var b = UiFactory.Button(parent, name, new Vector2(0.5f, 0f), position, new Vector2(width, 96f), " ", null, key, buy, 26);
        b.targetGraphic!.color = new Color(0.1f, 0.5f, 0.22f, 0.95f);
        // Fetched before the price label is added, so the search cannot return that one by
        // mistake. The button must come with a text of its own, since a missing one is not handled
        // here.
        var title = b.GetComponentInChildren<Text>(true)!;
        // Caption and price share the button's height of 96: one is moved up by 18 and the other
        // down by 18.
        title.rectTransform.anchoredPosition = new Vector2(0f, 18f);
        title.fontSize = 24;
        LobbyTexts.Bind(title, caption);
        var price = UiFactory.Label(b, "Price", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -18f), new Vector2(300f, 40f), 30, colour: UiFactory.AccentColour, bold: true);
        price.raycastTarget = false;
        var label = b.gameObject.AddComponent<LobbyBuyButton>();
        label.type = (int)type;
        label.priceLabel = price;
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>
    /// Binds the button's text to a caption and returns the same button, so the call can wrap its
    /// creation. A button without a text is returned unchanged.
    /// </summary>
    private static Button Captioned(Button b, Caption key)
    {
        if (b.GetComponentInChildren<Text>(true) is { } t) LobbyTexts.Bind(t, key);
        return b;
    }

    /// <summary>
    /// A null key leaves the toggle's text as it is, which the language options use because they
    /// are given fixed names afterwards.
    /// </summary>
    private static void CaptionToggle(Toggle t, Caption? key)
    {
        if (key is { } k && t.GetComponentInChildren<Text>(true) is { } label) LobbyTexts.Bind(label, k);
    }
}
