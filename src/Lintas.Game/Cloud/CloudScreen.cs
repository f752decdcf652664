/*
 * Builds the lobby's cloud screen in code and hands it over wired to a CloudDataManager. Build
 * creates the hidden screen, puts the manager on it, then fills the manager's label, button and
 * popup fields as each widget is made. Showing and hiding the screen is handled by small local
 * handlers, while signing in, backing up and restoring go to the manager's methods. The lobby's
 * main panel must exist beforehand, and the navigator's layers must already end with it, because
 * the new layers are placed relative to that last entry.
 */
using Lintas.Game.Lobby;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Cloud;

/// <summary>
/// The lobby's cloud screen, opened from the main panel (K): the local column beside the cloud column, where
/// the backups go, the last backup's time, a status line and Sign in (L), Back up (S), Restore (R) and Back
/// (Esc); the sign-in-first popup and the question before a restore.
/// </summary>
internal static class CloudScreen
{
    private static readonly Color Opaque = new(0.08f, 0.1f, 0.14f, 0.94f);

    /// <summary>
    /// Call once per lobby: each call adds another screen, two popups, a main-panel button and
    /// three navigator layers. The returned manager lives on the screen object, and the button that
    /// opens the screen comes back through the out parameter.
    /// </summary>
    public static CloudDataManager Build(Canvas canvas, LobbyManager lobby, LobbyNavigator nav, out Button open)
    {
        // The "!" only quiets the compiler; a null main panel would still throw below, where the
        // open button is attached to it.
        var main = lobby.MainPanel!;
        var screen = UiFactory.Fill(canvas, "Cloud").gameObject;
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1300f, 820f), Opaque);
        screen.SetActive(false);
        var cloud = screen.AddComponent<CloudDataManager>();

        void Back()
        {
            screen.SetActive(false);
            main.SetActive(true);
        }
        open = UiFactory.Button(main.GetComponent<RectTransform>()!, "cloud", new Vector2(0f, 0.5f), new Vector2(40f, 120f), new Vector2(300f, 100f), " ", null, KeyCode.K, () =>
        {
            main.SetActive(false);
            screen.SetActive(true);
        }, 30).Localize(Caption.LobbyCloud);

        UiFactory.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1200f, 64f), 40, colour: UiFactory.AccentColour, bold: true).Localize(Caption.CloudPanelTitle);
        cloud.playerEmailLabel = UiFactory.Label(panel, "Where", "", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1240f, 44f), 24);

        // the two columns: what is on this computer and what the backup holds
        Caption[] rows = [Caption.CloudMoney, Caption.CloudLiveries, Caption.CloudHorns, Caption.CloudRims, Caption.CloudBumpers, Caption.CloudStrobes, Caption.CloudBus];
        // Row r sits at top - (r + 1) * step, leaving the top line to the headings: the money row
        // is at -160 - 58 = -218 and the bus row, r = 6, at -160 - 7 * 58 = -566.
        const float top = -160f, step = 58f;
        UiFactory.Label(panel, "LocalHead", "", new Vector2(0f, 1f), new Vector2(470f, top), new Vector2(340f, 50f), 30, bold: true).Localize(Caption.CloudLocal);
        UiFactory.Label(panel, "CloudHead", "", new Vector2(0f, 1f), new Vector2(870f, top), new Vector2(340f, 50f), 30, bold: true).Localize(Caption.CloudRemote);
        for (int r = 0; r < rows.Length; r++)
            UiFactory.Label(panel, "Row" + r, "", new Vector2(0f, 1f), new Vector2(90f, top - (r + 1) * step), new Vector2(340f, 50f), 28, TextAnchor.MiddleLeft).Localize(rows[r]);
        // Column 0 is the local progress and column 1 the cloud record, the same order as the
        // manager's dataUI, which must already hold both entries.
        for (int c = 0; c < 2; c++)
        {
            // These must match the x of the two headings above, or the values drift out from under
            // them.
            float x = c == 0 ? 470f : 870f;
            // Captures this pass's c and x, so one call makes the value label for its own column;
            // it reads "-" until the manager writes a figure.
            Text Value(int row) => UiFactory.Label(panel, (c == 0 ? "Local" : "Cloud") + row, "-", new Vector2(0f, 1f), new Vector2(x, top - (row + 1) * step), new Vector2(340f, 50f), 30, colour: UiFactory.AccentColour, bold: true);
            // DataUI is a class, so filling ui fills the manager's own entry.
            var ui = cloud.dataUI[c];
            // The numbers follow the order of rows above: reordering the captions without these
            // would put values beside the wrong names. Row 6, the bus, holds two labels and is
            // built separately.
            ui.money = Value(0); ui.livery = Value(1); ui.klakson = Value(2); ui.velg = Value(3); ui.bumper = Value(4); ui.strobo = Value(5);
            // the bus row: SHD+ shown when the upgrade is bought, the SDD name grey until that bus is bought
            var bus = UiFactory.Rect(panel, (c == 0 ? "Local" : "Cloud") + "Bus", new Vector2(0f, 1f), new Vector2(x, top - 7 * step), new Vector2(340f, 50f));
            // Kept as a GameObject because the whole label is switched on or off, whereas sdd is
            // kept as Text so its colour can change.
            ui.shdPlus = UiFactory.Label(bus, "SHDPlus", "SHD+", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(140f, 50f), 30, colour: UiFactory.AccentColour, bold: true).gameObject;
            ui.sdd = UiFactory.Label(bus, "SDD", "SDD", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(140f, 50f), 30, bold: true);
        }
        cloud.lastUpdateLabel = UiFactory.Label(panel, "LastUpdate", "", new Vector2(0f, 1f), new Vector2(870f, top - 8 * step), new Vector2(520f, 44f), 24);
        // This field serves as the general status line, despite its name.
        cloud.tryAgainLabel = UiFactory.Label(panel, "Status", "", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1240f, 50f), 26, colour: new Color(0.8f, 0.9f, 1f));
        var busy = UiFactory.Label(panel, "Loading", "", new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(300f, 50f), 24, TextAnchor.MiddleRight).Localize(Caption.CloudWorking);
        busy.gameObject.SetActive(false);
        cloud.loading = busy.gameObject;

        // Back has no key of its own here; it reaches the navigator as the last item of the
        // screen's layer.
        var back = UiFactory.Button(panel, "Back", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(240f, 90f), " ", null, KeyCode.None, Back, 28).Localize(Caption.LobbyBack);
        cloud.loginButton = UiFactory.Button(panel, "SignIn", new Vector2(0f, 0f), new Vector2(330f, 40f), new Vector2(280f, 90f), " ", null, KeyCode.L, cloud.Login, 28).Localize(Caption.CloudSignIn);
        cloud.saveBtn = UiFactory.Button(panel, "BackUp", new Vector2(1f, 0f), new Vector2(-360f, 40f), new Vector2(300f, 90f), " ", null, KeyCode.S, cloud.Save, 30).Localize(Caption.CloudBackUp);
        cloud.saveBtn.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
        cloud.loadButton = UiFactory.Button(panel, "Restore", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(300f, 90f), " ", null, KeyCode.R, cloud.AskRestore, 30).Localize(Caption.CloudRestore);
        UiFactory.Label(panel, "Keys", "", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(1240f, 30f), 20, colour: new Color(1f, 1f, 1f, 0.7f)).Localize(Caption.CloudKeys);

        // sign in first
        var signIn = Popup(canvas, "NotLoggedIn", out var signInBox);
        UiFactory.Label(signInBox, "Text", "", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(860f, 120f), 32).Localize(Caption.CloudNotSignedIn);
        var signInOk = UiFactory.Button(signInBox, "OK", new Vector2(0.5f, 0f), new Vector2(-200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.None, () => signIn.SetActive(false), 32).Localize(Caption.LobbyOk);
        var signInGo = UiFactory.Button(signInBox, "SignIn", new Vector2(0.5f, 0f), new Vector2(200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.L, () =>
        {
            // Hidden before the login starts, so anything Login puts on show is not closed again
            // by this handler.
            signIn.SetActive(false);
            cloud.Login();
        }, 32).Localize(Caption.CloudSignIn);
        signIn.SetActive(false);
        cloud.notLoggedInPopup = signIn;

        // the question before a restore
        var ask = Popup(canvas, "ConfirmRestore", out var askBox);
        UiFactory.Label(askBox, "Text", "", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(860f, 160f), 30).Localize(Caption.CloudConfirm);
        var no = UiFactory.Button(askBox, "Cancel", new Vector2(0.5f, 0f), new Vector2(-200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.None, () => ask.SetActive(false), 32).Localize(Caption.CloudCancel);
        // Unlike Cancel, this handler does not hide the popup itself; control passes to the
        // manager, which holds it as confirmPopup.
        var yes = UiFactory.Button(askBox, "Yes", new Vector2(0.5f, 0f), new Vector2(200f, 45f), new Vector2(320f, 96f), " ", null, KeyCode.R, cloud.ConfirmRestore, 32).Localize(Caption.CloudRestore);
        yes.targetGraphic!.color = new Color(0.6f, 0.22f, 0.16f, 0.95f);
        // Popup returns its object active, so each caller has to hide it once its contents are in
        // place.
        ask.SetActive(false);
        cloud.confirmPopup = ask;

        // popups in front of everything, the screen in front of the main panel (last)
        nav.layers.Insert(0, (ask, no, no));
        // Inserting at 0 again pushes the restore question to second place. In that question's
        // layer Cancel fills both button slots, so neither one leads to the restore.
        nav.layers.Insert(0, (signIn, signInGo, signInOk));
        // Count - 1 is the slot just before the last entry: layers ending in the main panel become
        // sign-in, question, any others, screen, main panel.
        nav.layers.Insert(nav.layers.Count - 1, (screen, cloud.saveBtn, back));
        return cloud;
    }

    /// <summary>
    /// Makes a dimming shade over the whole canvas with a centred box on it. The shade is returned,
    /// so switching it switches the popup as a whole; content is the inner box, which callers use
    /// as the parent for text and buttons.
    /// </summary>
    private static GameObject Popup(Canvas canvas, string name, out RectTransform content)
    {
        var shade = UiFactory.Fill(canvas, name).gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.55f);
        content = UiFactory.Panel(shade, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 400f), new Color(0.1f, 0.12f, 0.16f, 0.97f)).rectTransform;
        return shade.gameObject;
    }
}
