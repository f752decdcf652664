/*
 * Assembles the dialogs once, hidden, and leaves showing and filling them to the managers. Each
 * Build method gets a shade and card from Modal, or from Charge where a dialog asks for an amount,
 * adds buttons whose clicks call manager methods, and then stores the root and labels in the
 * manager's fields. Action makes the keyed buttons, and Back names the one that the back key
 * presses. The public Build runs them in turn; the fuel panel, its hint and the gauge are made
 * only when a station manager is passed in.
 */
using Lintas.Game.Ads;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Content;

/// <summary>
/// Builds the event dialogs on a HUD canvas and wires them into <see cref="UIManager"/> and
/// <see cref="SPBUManager"/>: the trip result, the fine, the empty tank, the toll, the fuel purchase panel
/// with its hint and refill gauge, and the traffic-removal offer button. Every dialog dims the road behind it,
/// takes its texts from <see cref="Captions"/> and shows each button's key. Build them before the money
/// popups, so the not-enough-money notice draws over a dialog.
/// </summary>
public static class EventDialogsBuilder
{
    /// <summary>
    /// Shared between dialogs: PayKey is bound in five of them, FreeKey and VideoKey in three each.
    /// Changing a constant moves every binding at once, and the keys used inside one dialog must
    /// stay different from each other.
    /// </summary>
    public const KeyCode PayKey = KeyCode.Return, FreeKey = KeyCode.F, VideoKey = KeyCode.V, CloseKey = KeyCode.Backspace;
    /// <summary>
    /// LessKey and MoreKey step the fuel slider. OfferKey belongs to the offer button, which sits
    /// on the HUD outside any dialog.
    /// </summary>
    public const KeyCode LessKey = KeyCode.Minus, MoreKey = KeyCode.Equals, OfferKey = KeyCode.J;

    /// <summary>
    /// Anchors as fractions of the parent, with y pointing up. Offsets measured from Top are
    /// therefore negative to go down, and those from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    private static readonly Color Card = new(0.06f, 0.08f, 0.11f, 0.97f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Muted = new(0.75f, 0.78f, 0.82f, 1f);
    private static readonly Color PayColour = new(0.13f, 0.45f, 0.25f, 0.95f);
    private static readonly Color VideoColour = new(0.45f, 0.2f, 0.55f, 0.95f);

    /// <summary>Builds every dialog on <paramref name="canvas"/>; <paramref name="spbu"/> gets the purchase panel when given.</summary>
    public static void Build(Canvas canvas, UIManager ui, SPBUManager? spbu = null)
    {
        // The tests use the objects' own truth value instead of comparing with null. On failure
        // nothing is built and the manager's fields stay as they were.
        if (!canvas || !ui) { Log.Warn("EventDialogsBuilder.Build: needs a canvas and the interface manager"); return; }
        BuildResult(canvas, ui);
        BuildTilang(canvas, ui);
        BuildEmptyFuel(canvas, ui);
        BuildToll(canvas, ui);
        BuildOffer(canvas, ui);
        // Without a station manager the purchase panel, the hint and the gauge are all left out,
        // since their callbacks and fields belong to it.
        if (spbu) BuildSpbu(canvas, spbu!);
    }

    /// <summary>
    /// Looks the manager up at the click, not at build time, so it may appear after the dialogs are
    /// built. The call says nothing about which button asked, because the dialogs and the offer
    /// share this one action. Without a manager a press only logs a warning.
    /// </summary>
    private static void Video()
    {
        var v = VideoAdsManager.Instance;
        if (v) v!.ShowRewardedAd();
        else Log.Warn("EventDialogsBuilder: no rewarded-video manager in the scene");
    }

    // a full-window shade that catches the pointer, with the dialog's card in the middle
    private static (GameObject root, Image card) Modal(Canvas canvas, string name, Vector2 size, Caption title, Color? accent = null)
    {
        // The shade is the dialog's root and everything else is its child, so switching this one
        // object shows or hides the whole dialog.
        var shade = UiFactory.Fill(canvas, name).gameObject.AddComponent<Image>();
        shade.sprite = UiSprites.white;
        shade.color = Dim;
        var card = UiFactory.Panel(shade, "Card", Centre, Vector2.Zero, size, Card);
        var bar = UiFactory.Panel(card, "TitleBar", Top, Vector2.Zero, new Vector2(size.X, 96f), accent ?? new Color(0.14f, 0.18f, 0.25f, 1f));
        UiFactory.Label(bar, "Title", Captions.Get(title), Centre, Vector2.Zero, new Vector2(size.X - 40f, 80f), 46, TextAnchor.MiddleCenter, Color.white, true).Localize(title);
        // Hidden as built. The callers still add rows and buttons to the inactive card, and
        // showing the dialog means activating the returned root.
        shade.gameObject.SetActive(false);
        return (shade.gameObject, card);
    }

    /// <summary>
    /// Places a button on the card's bottom edge, x units from the middle. In the fine and toll
    /// dialogs Pay and Free are 260 wide and 290 apart, which leaves a gap of 30. The colour is set
    /// afterwards on the button's Image, so the factory must have added one.
    /// </summary>
    private static Button Action(Component parent, string name, float x, float width, Caption caption, KeyCode key, Action click, Color colour)
    {
        var b = UiFactory.Button(parent, name, Bottom, new Vector2(x, 36f), new Vector2(width, 96f), Captions.Get(caption), null, key, click, 34).Localize(caption);
        b.GetComponent<Image>()!.color = colour;
        return b;
    }

    // while the dialog shows, Esc presses its way out: close where it has one, else paying (no video)
    private static void Back(GameObject dialog, Button button) => dialog.AddComponent<BackButtonTarget>().button = button;

    /// <summary>
    /// A label that starts as "0" and is meant for a manager to fill. Right alignment is the
    /// default so that digits line up down a column.
    /// </summary>
    private static Text Figure(Component parent, string name, Vector2 anchor, float x, float y, float width, int size = 36, TextAnchor align = TextAnchor.MiddleRight, Color? colour = null, bool bold = false) =>
        UiFactory.Label(parent, name, "0", anchor, new Vector2(x, y), new Vector2(width, 52f), size, align, colour, bold);

    private static void BuildResult(Canvas canvas, UIManager ui)
    {
        var size = new Vector2(980f, 760f);
        var (root, card) = Modal(canvas, "TripResult", size, Caption.ResultTitle, new Color(0.12f, 0.36f, 0.22f, 1f));
        // rows: caption on the left, the count in the middle, the money on the right
        float y = -150f;
        // Uses y from the enclosing method and moves it down 70 after each row, so the order of
        // the calls is the order on screen. A row without a count returns null for it, which the
        // callers discard.
        void Row(Caption caption, out Text? count, out Text money, bool hasCount = true)
        {
            UiFactory.Label(card, caption + "Caption", Captions.Get(caption), new Vector2(0f, 1f), new Vector2(50f, y), new Vector2(380f, 52f), 36, TextAnchor.MiddleLeft, Muted).Localize(caption);
            count = hasCount ? Figure(card, caption + "Count", new Vector2(0f, 1f), 430f, y, 200f) : null;
            money = Figure(card, caption + "Money", new Vector2(1f, 1f), -50f, y, 300f);
            y -= 70f;
        }
        Row(Caption.ResultDistance, out var distance, out var distanceBonus);
        Row(Caption.ResultPassengers, out var passengers, out var passengerBonus);
        Row(Caption.ResultTelolet, out var telolet, out var teloletBonus);
        y -= 10f;
        // After three rows y is -360, and the extra 10 makes it -370. The line therefore sits at
        // -334, between the last counted row at -290 and the subtotal at -370.
        var rule = UiFactory.Rect(card, "Rule", Top, new Vector2(0f, y + 36f), new Vector2(size.X - 100f, 3f)).gameObject.AddComponent<Image>();
        rule.sprite = UiSprites.white; rule.color = new Color(1f, 1f, 1f, 0.25f);
        Row(Caption.ResultSubtotal, out _, out var subTotal, hasCount: false);
        Row(Caption.ResultFine, out _, out var denda, hasCount: false);
        // By now y is -510, so the total sits at -516, a little lower than a plain row would, to
        // suit its larger type.
        UiFactory.Label(card, "TotalCaption", Captions.Get(Caption.ResultTotal), new Vector2(0f, 1f), new Vector2(50f, y - 6f), new Vector2(480f, 64f), 42, TextAnchor.MiddleLeft, Color.white, true).Localize(Caption.ResultTotal);
        var totalLabel = UiFactory.Label(card, "Total", "0", new Vector2(1f, 1f), new Vector2(-50f, y - 6f), new Vector2(380f, 64f), 50, TextAnchor.MiddleRight, UiFactory.AccentColour, true);
        // Belongs to the distance row: -150 repeats that row's starting y, and 636 is just right
        // of the count column, which runs from 430 to 630. Move it along with either.
        UiFactory.Label(card, "Unit", "km", new Vector2(0f, 1f), new Vector2(636f, -150f), new Vector2(60f, 52f), 26, TextAnchor.MiddleLeft, Muted);
        var iklan = Action(card, "Double", -220f, 400f, Caption.ResultDouble, VideoKey, Video, VideoColour);
        // The back key presses Continue, so leaving this way closes the result through the same
        // manager method as the button.
        Back(root, Action(card, "Continue", 220f, 360f, Caption.Continue, PayKey, ui.CloseResult, PayColour));
        // The manager reaches the dialog through these fields alone, so a new label in the layout
        // also needs its assignment here.
        ui.resultGO = root;
        ui.resultIklan = iklan;
        ui.distanceResult = distance; ui.distanceBonusResult = distanceBonus;
        ui.passengerResult = passengers; ui.passengerBonusResult = passengerBonus;
        ui.teloletResult = telolet; ui.teloletBonusResult = teloletBonus;
        ui.subTotalLabel = subTotal; ui.dendaResult = denda; ui.totalLabel = totalLabel;
    }

    // fine, toll and empty tank share a layout: a line of text, the amount, and pay / free / video
    private static (GameObject root, Image card, Text amount) Charge(Canvas canvas, string name, Caption title, Caption body, Sprite icon, Color accent)
    {
        var size = new Vector2(900f, 560f);
        // Charge adds no buttons. It returns the card for the caller to add them to, and the
        // amount label for the manager to write the price into.
        var (root, card) = Modal(canvas, name, size, title, accent);
        UiFactory.Label(card, "Body", Captions.Get(body), Top, new Vector2(0f, -150f), new Vector2(size.X - 80f, 90f), 34, TextAnchor.MiddleCenter, Muted).Localize(body);
        var coin = UiFactory.Rect(card, "Coin", Top, new Vector2(-170f, -262f), new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        coin.sprite = icon;
        var amount = UiFactory.Label(card, "Amount", "0", Top, new Vector2(40f, -262f), new Vector2(420f, 90f), 64, TextAnchor.MiddleCenter, UiFactory.AccentColour, true);
        return (root, card, amount);
    }

    /// <summary>
    /// Wraps the button in a holder that fills the card, and returns the holder. The manager can
    /// then switch the video choice on and off as one object while the other buttons stay as they
    /// are.
    /// </summary>
    private static GameObject VideoButton(Image card, string name, float x)
    {
        var holder = UiFactory.Fill(card, name);
        Action(holder, "Video", x, 280f, Caption.Video, VideoKey, Video, VideoColour);
        return holder.gameObject;
    }

    /// <summary>
    /// Pay, free and video each call their own handler, and the amount shown is whatever the
    /// manager writes into tilangLabel. The back key takes the paying route.
    /// </summary>
    private static void BuildTilang(Canvas canvas, UIManager ui)
    {
        var (root, card, amount) = Charge(canvas, "Tilang", Caption.TilangTitle, Caption.TilangBody, UiSprites.coin, new Color(0.55f, 0.12f, 0.1f, 1f));
        Back(root, Action(card, "Pay", -290f, 260f, Caption.Pay, PayKey, ui.BayarTilang, PayColour));
        Action(card, "Free", 0f, 260f, Caption.Free, FreeKey, ui.FreeTilang, UiFactory.ButtonColour);
        ui.tilangAds = VideoButton(card, "TilangAds", 290f);
        ui.tilangGO = root;
        ui.tilangLabel = amount;
    }

    /// <summary>
    /// Mirrors the fine dialog position for position and differs in captions, colour, handlers and
    /// target fields. A layout change in one usually belongs in the other too.
    /// </summary>
    private static void BuildToll(Canvas canvas, UIManager ui)
    {
        var (root, card, amount) = Charge(canvas, "TollPayment", Caption.TollTitle, Caption.TollBody, UiSprites.coin, new Color(0.1f, 0.32f, 0.55f, 1f));
        Back(root, Action(card, "Pay", -290f, 260f, Caption.Pay, PayKey, ui.BayarToll, PayColour));
        Action(card, "Free", 0f, 260f, Caption.Free, FreeKey, ui.FreeToll, UiFactory.ButtonColour);
        ui.tollAds = VideoButton(card, "TollAds", 290f);
        ui.tollPaymentGo = root;
        ui.tollLabel = amount;
    }

    /// <summary>
    /// Offers no video, so two buttons 280 wide stand 320 apart in place of three, and the manager
    /// gets no ads holder to switch. The pump icon takes the place of the coin.
    /// </summary>
    private static void BuildEmptyFuel(Canvas canvas, UIManager ui)
    {
        var (root, card, amount) = Charge(canvas, "EmptyFuel", Caption.EmptyFuelTitle, Caption.EmptyFuelBody, UiSprites.fuelPump, new Color(0.55f, 0.32f, 0.05f, 1f));
        Back(root, Action(card, "Buy", -160f, 280f, Caption.BuyRefill, PayKey, ui.BuyEmptyFuel, PayColour));
        Action(card, "Free", 160f, 280f, Caption.Free, FreeKey, ui.FreeGas, UiFactory.ButtonColour);
        ui.emptyFuelGo = root;
        ui.emptyFuelPriceLabel = amount;
    }

    /// <summary>
    /// A button placed directly on the canvas without a shade, so the road stays in view while the
    /// offer is up. A press starts the video at once, with no dialog in between.
    /// </summary>
    private static void BuildOffer(Canvas canvas, UIManager ui)
    {
        var b = UiFactory.Button(canvas, "AIRemovalOffer", Top, new Vector2(0f, -250f), new Vector2(620f, 90f), Captions.Get(Caption.TrafficOfferButton), null, OfferKey, Video, 30);
        b.GetComponent<Image>()!.color = VideoColour;
        ui.aiRemovalButton = b.gameObject;
        // Looks up the child named "Caption" that the factory is expected to have made. If there
        // is none the field becomes null instead of the build failing.
        ui.aiRemovalLabel = b.transform.Find("Caption")?.GetComponent<Text>();
        b.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds three separate things: the purchase dialog, the hint and the refill gauge. The last
    /// two hang on the canvas and not on the card, so they can be seen while the dialog is hidden.
    /// </summary>
    private static void BuildSpbu(Canvas canvas, SPBUManager spbu)
    {
        var size = new Vector2(900f, 600f);
        var (root, card) = Modal(canvas, "SPBUAmount", size, Caption.SpbuTitle, new Color(0.75f, 0.1f, 0.12f, 1f));
        // Works as a fraction, from 0 for nothing to 1 for the most that can be bought. The
        // callback drops the new value, and the manager gets the slider itself as amountSlider
        // below.
        var slider = UiFactory.Slider(card, "Amount", Top, new Vector2(0f, -190f), 640f, 0f, 1f, 0f, _ => spbu.CalculateAmount());
        UiFactory.Button(card, "Less", Top, new Vector2(-380f, -190f), new Vector2(70f, 70f), "-", null, LessKey, () => slider.value -= 0.05f, 40);
        // One press moves a twentieth of the range, so 20 presses go from one end to the other.
        // The cap turns 0.98 into 1 rather than 1.03.
        UiFactory.Button(card, "More", Top, new Vector2(380f, -190f), new Vector2(70f, 70f), "+", null, MoreKey, () => slider.value = MathF.Min(1f, slider.value + 0.05f), 40);
        UiFactory.Label(card, "LitresCaption", Captions.Get(Caption.SpbuLitres), new Vector2(0f, 1f), new Vector2(110f, -290f), new Vector2(300f, 52f), 36, TextAnchor.MiddleLeft, Muted).Localize(Caption.SpbuLitres);
        var litres = Figure(card, "Litres", new Vector2(1f, 1f), -110f, -290f, 360f, 44, bold: true);
        UiFactory.Label(card, "PriceCaption", Captions.Get(Caption.SpbuPrice), new Vector2(0f, 1f), new Vector2(110f, -360f), new Vector2(300f, 52f), 36, TextAnchor.MiddleLeft, Muted).Localize(Caption.SpbuPrice);
        var price = Figure(card, "Price", new Vector2(1f, 1f), -110f, -360f, 360f, 44, TextAnchor.MiddleRight, UiFactory.AccentColour, true);
        Action(card, "Buy", -160f, 280f, Caption.Buy, PayKey, spbu.CheckMoney, PayColour);
        // Here the back key closes the panel through EndTransaction, unlike in the charge dialogs,
        // where it pays.
        Back(root, Action(card, "Close", 160f, 280f, Caption.Close, CloseKey, spbu.EndTransaction, UiFactory.ButtonColour));
        spbu.spbuAmount = root;
        spbu.amountSlider = slider;
        spbu.amountLabel = litres;
        spbu.priceLabel = price;

        var hint = UiFactory.Panel(canvas, "SPBUWarning", Top, new Vector2(0f, -250f), new Vector2(760f, 80f), new Color(0.75f, 0.1f, 0.12f, 0.9f));
        // The key suffix goes both into the first text and into Localize, so both carry it. It is
        // plain text, not taken from a KeyCode, and doesn't follow a change of binding.
        UiFactory.Label(hint, "Text", Captions.Get(Caption.SpbuHint) + "  [I]", Centre, Vector2.Zero, new Vector2(740f, 70f), 32, TextAnchor.MiddleCenter, Color.white, true).Localize(Caption.SpbuHint, "  [I]");
        hint.gameObject.SetActive(false);
        spbu.spbuWarning = hint.gameObject;

        var gauge = UiFactory.Panel(canvas, "RefillGauge", Centre, Vector2.Zero, new Vector2(220f, 200f), new Color(0f, 0f, 0f, 0.6f));
        // Moves the pivot to the middle of the lower edge, so the gauge stands on the point where
        // it is placed.
        gauge.rectTransform.pivot = new Vector2(0.5f, 0f);
        // A faint full ring serves as the track. The fill has the same place and size and is
        // created after it, so it draws on top and covers the track as it grows.
        var ring = UiFactory.Rect(gauge, "Ring", Top, new Vector2(0f, -18f), new Vector2(130f, 130f)).gameObject.AddComponent<Image>();
        ring.sprite = UiSprites.ring; ring.color = new Color(1f, 1f, 1f, 0.2f);
        var fill = UiFactory.Rect(gauge, "Fill", Top, new Vector2(0f, -18f), new Vector2(130f, 130f)).gameObject.AddComponent<Image>();
        fill.sprite = UiSprites.ring; fill.type = Image.Type.Filled; fill.fillMethod = Image.FillMethod.Radial360; fill.color = new Color(0.3f, 0.9f, 0.35f, 1f);
        // Centred in the ring by its top offset: the ring's middle is 18 + 65 = 83 below the top
        // edge, and the icon's is 53 + 30 = 83.
        var icon = UiFactory.Rect(gauge, "Icon", Top, new Vector2(0f, -53f), new Vector2(60f, 60f)).gameObject.AddComponent<Image>();
        icon.sprite = UiSprites.fuelPump;
        UiFactory.Label(gauge, "Caption", Captions.Get(Caption.Refilling), Bottom, new Vector2(0f, 8f), new Vector2(200f, 40f), 28, TextAnchor.MiddleCenter, Color.white, true).Localize(Caption.Refilling);
        gauge.gameObject.SetActive(false);
        // The manager gets the filled ring, not the gauge's root, so it reaches the gauge through
        // this image.
        spbu.refillImage = fill;
    }
}
