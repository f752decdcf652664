/*
 * Builds the lobby's promotion screen and its popup in code and joins them to the lobby's menu and
 * navigation. One option store links the parts: the fetcher fills its game list, and the display
 * picks from that list and writes into the labels made here. The menu button swaps the main panel
 * for the screen and asks for an ad; Back swaps them again. Screen and popup are built up front
 * and afterwards only switched on and off.
 */
using Lintas.Game.Lobby;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Ads;

/// <summary>
/// The lobby's "More games" screen (M): one promoted game at a time with its colour, name and description,
/// "Open store page" (Enter) through the browser, another game (N) and Back (Esc); the one-game popup of
/// <see cref="CrossPromotionManager"/> on first opening. The list is fetched when the lobby opens.
/// </summary>
internal static class CrossPromScreen
{
    /// <summary>The game the one-game popup promotes.</summary>
    public const string PromotedPackage = "id.lintas.kereta";

    /// <summary>
    /// Needs lobby.MainPanel to be set and nav.layers to hold its last layer already, because the
    /// screen is inserted just before it. A second call would add a second set of objects and
    /// layers.
    /// </summary>
    public static void Build(Canvas canvas, LobbyManager lobby, LobbyNavigator nav)
    {
        var main = lobby.MainPanel!;
        // Kept outside the screen object, which starts inactive: the fetch and its retries must
        // run while the screen is closed, and ShowAd does nothing on an inactive object.
        var holder = UiFactory.Rect(canvas, "CrossPromotion", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).gameObject;
        var options = holder.AddComponent<CrossPromOptions>();
        // With weights 1 and 3 the intervals are 0 to 1 and 1 to 4, so the games come up about 25%
        // and 75% of the time.
        options.weightedChoice = true;
        // If true, OnQuitClick would schedule another ad 0.1 s after closing one.
        options.autoShow = false;
        var display = holder.AddComponent<CrossPromController>();
        display.m_Options = options;
        var fetch = holder.AddComponent<CrossPromosionGetValue>();
        // Must be the display's own store; without it Process reads the list but adds no game.
        fetch.m_option = options;
        var calls = holder.AddComponent<CrosspromoCallBacks>();

        var screen = UiFactory.Fill(canvas, "MoreGames").gameObject;
        screen.SetActive(false);
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1100f, 700f), new Color(0.08f, 0.1f, 0.14f, 0.94f));
        UiFactory.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, 64f), 40, colour: UiFactory.AccentColour, bold: true).Localize(Caption.PromoTitle);
        var ad = UiFactory.Rect(panel, "Ad", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1000f, 360f)).gameObject;
        var swatch = UiFactory.Panel(ad.GetComponent<RectTransform>()!, "Colour", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(300f, 300f));
        display.colourSwatch = swatch;
        display.initialsLabel = UiFactory.Label(swatch, "Initials", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 200f), 120, bold: true);
        display.initialsLabel.raycastTarget = false;
        display.nameLabel = UiFactory.Label(ad.GetComponent<RectTransform>()!, "Name", "", new Vector2(0f, 1f), new Vector2(360f, -20f), new Vector2(620f, 70f), 44, TextAnchor.MiddleLeft, bold: true);
        display.descriptionLabel = UiFactory.Label(ad.GetComponent<RectTransform>()!, "Description", "", new Vector2(0f, 1f), new Vector2(360f, -100f), new Vector2(620f, 240f), 28, TextAnchor.UpperLeft);
        ad.SetActive(false);
        display.adPanel = ad;
        var nothing = UiFactory.Label(panel, "Nothing", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1000f, 60f), 30).Localize(Caption.PromoNothing);
        // Hidden like the ad panel until a pick is made; ShowAd then turns on one of the two and
        // turns off the other.
        nothing.gameObject.SetActive(false);
        display.nothingLabel = nothing.gameObject;

        void Back()
        {
            calls.DestroyAd();
            screen.SetActive(false);
            main.SetActive(true);
        }
        var back = UiFactory.Button(panel, "Back", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(240f, 90f), " ", null, KeyCode.None, Back, 28).Localize(Caption.LobbyBack);
        // The same game may come up again, since ShowAd does not leave out the one on screen.
        UiFactory.Button(panel, "Another", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 90f), " ", null, KeyCode.N, calls.LoadAd, 28).Localize(Caption.LobbyNext);
        var open = UiFactory.Button(panel, "Open", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(360f, 90f), " ", null, KeyCode.None, display.OpenStore, 28).Localize(Caption.PromoOpen);
        open.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);

        UiFactory.Button(main.GetComponent<RectTransform>()!, "moregames", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(300f, 100f), " ", null, KeyCode.M, () =>
        {
            main.SetActive(false);
            screen.SetActive(true);
            calls.LoadAd();
        }, 30).Localize(Caption.LobbyMoreGames);

        // the one-game popup, on first opening of the screen
        var popup = UiFactory.Fill(canvas, "PromotionPopup").gameObject.AddComponent<Image>();
        // Created after the screen on the same canvas, so it draws over it and dims it.
        popup.color = new Color(0f, 0f, 0f, 0.55f);
        var box = UiFactory.Panel(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 380f), new Color(0.1f, 0.12f, 0.16f, 0.97f));
        UiFactory.Label(box, "Try", "", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 60f), 30).Localize(Caption.PromoTry);
        // The name is fixed text, so it has to change together with PromotedPackage.
        UiFactory.Label(box, "Text", "Lintas Kereta", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(900f, 90f), 44, colour: UiFactory.AccentColour, bold: true);
        // The screen is still inactive, so the manager's start-up waits for the first opening,
        // when the two fields below are already set.
        var manager = screen.AddComponent<CrossPromotionManager>();
        manager.bundleIDs = PromotedPackage;
        manager.promotionPopup = popup.gameObject;
        var later = UiFactory.Button(box, "Later", new Vector2(0.5f, 0f), new Vector2(-300f, 45f), new Vector2(260f, 96f), " ", null, KeyCode.None, () => popup.gameObject.SetActive(false), 30).Localize(Caption.Close);
        UiFactory.Button(box, "Never", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(260f, 96f), " ", null, KeyCode.Delete, () => { manager.NeverShow(true); popup.gameObject.SetActive(false); }, 30).Localize(Caption.PromoNever);
        var store = UiFactory.Button(box, "Store", new Vector2(0.5f, 0f), new Vector2(300f, 45f), new Vector2(260f, 96f), " ", null, KeyCode.None, () => { manager.GoToStore(); popup.gameObject.SetActive(false); }, 30).Localize(Caption.PromoOpen);
        popup.gameObject.SetActive(false);

        nav.layers.Insert(0, (popup.gameObject, store, later));
        // Count already includes the popup: layers A, B become popup, A, B, and index 2 gives
        // popup, A, screen, B. The popup stays ahead of the screen it covers.
        nav.layers.Insert(nav.layers.Count - 1, (screen, open, back));
    }
}
