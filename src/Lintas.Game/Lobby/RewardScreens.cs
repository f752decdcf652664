/*
 * Builds the gift, wheel and rewards UI in code and wires it to the components that do the work;
 * nothing here keeps time or pays money itself. Build is the entry point: it adds the opening
 * buttons, runs the three screen builders, then hands their results to the lobby and the
 * navigator. The builders create their screens inactive, fill in component fields, and return the
 * main and back buttons through out parameters. Open, Back and the lobby share one screens array,
 * so an index must mean the same screen everywhere. The order of nav.layers matters too, and both
 * BuildWheel and Build insert into it.
 */
using System.Globalization;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Rewards;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Events;
using Lintas.Platform.Animation;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The lobby's reward screens, opened from a column of buttons on the main panel: the free gift (H), the spin
/// wheel (J) with its eight prize panels and its points bar, and the rewards panel (R) with the play-time panel
/// and the points bars. Each screen has its keys on its buttons, Enter for its main button and Esc for back.
/// The wheel's component lives outside the screens, so a spin runs to its prize even if the player leaves.
/// </summary>
internal static class RewardScreens
{
    /// <summary>Money paid by the wheel's segments, clockwise from the top.</summary>
    public static readonly int[] WheelPrizes = [5000, 1000, 10000, 2000, 25000, 3000, 50000, 500];
    /// <summary>
    /// Feeds both the payout (gift.giftAmount) and the "every gift" caption, so the two cannot
    /// drift apart. The caption shows it grouped, as 10,000.
    /// </summary>
    public const int GiftAmount = 10000;
    /// <summary>One turn of the highlight round the eight segments, in seconds.</summary>
    public const float TurnSeconds = 0.96f;
    /// <summary>
    /// Full value of the play-time bar, passed to its component as Totalpoint.
    /// </summary>
    public const float PlayHoursGoal = 10f;

    private static readonly Color Opaque = new(0.08f, 0.1f, 0.14f, 0.94f);
    private static readonly Color Segment = new(0.16f, 0.22f, 0.32f, 1f);
    private static readonly Color SegmentBig = new(0.55f, 0.2f, 0.16f, 1f);

    /// <summary>
    /// Expects lobby.MainPanel to be set, with a RectTransform, and nav.layers to hold the main
    /// panel as its last entry already, because the screens are inserted just before that entry.
    /// Calling it again would add a second set of buttons, screens and layers.
    /// </summary>
    public static void Build(Canvas canvas, LobbyManager lobby, LobbyNavigator nav)
    {
        var main = lobby.MainPanel!;
        var mainRect = main.GetComponent<RectTransform>()!;
        // Created empty and captured by Open and Back. It is filled further down, before a click
        // can run either handler; Back would throw on a null entry if it ran earlier.
        var screens = new GameObject[3];

        // The id is an index into screens: 0 gift, 1 wheel, 2 rewards. The button column is a
        // child of the main panel, so it disappears together with it.
        void Open(int id)
        {
            lobby.ToggleRightMenu(id);
            main.SetActive(false);
        }
        // Switches off the three screens without asking which one is open, so a single handler
        // serves each back button. The prize panels are not in the array and stay as they are.
        void Back()
        {
            foreach (var s in screens) s.SetActive(false);
            lobby.BottomMenu?.SetActive(true);
            main.SetActive(true);
        }

        // the column on the main panel
        var column = UiFactory.Rect(mainRect, "RewardButtons", new Vector2(1f, 0.5f), new Vector2(-190f, 60f), new Vector2(320f, 400f));
        var giftOpen = UiFactory.Button(column, "freegift", new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(300f, 100f), " ", null, KeyCode.H, () => Open(0), 30).Localize(Caption.RewardFreeGift);
        var spinOpen = UiFactory.Button(column, "spinwheel", new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(300f, 100f), " ", null, KeyCode.J, () => Open(1), 30).Localize(Caption.RewardSpin);
        var rewardsOpen = UiFactory.Button(column, "rewards", new Vector2(0.5f, 1f), new Vector2(0f, -295f), new Vector2(300f, 100f), " ", null, KeyCode.R, () => Open(2), 30).Localize(Caption.RewardPanel);
        _ = giftOpen;
        lobby.PrizeButton = spinOpen.gameObject;
        lobby.RewadPanelButton = rewardsOpen.gameObject;
        // a pointing hint that pulses beside the wheel's button
        var hand = UiFactory.Rect(column, "FingerHand", new Vector2(0f, 1f), new Vector2(-40f, -175f), new Vector2(56f, 56f)).gameObject.AddComponent<Image>();
        hand.sprite = UiSprites.arrowRight;
        hand.color = UiFactory.AccentColour;
        hand.raycastTarget = false;
        var pulse = hand.gameObject.AddComponent<ScalePingPong>();
        pulse.target = 1.35f;
        pulse.speed = 4f;
        // The pulse is started through the onEnabled event instead of by a direct call, and its
        // target and speed are set before it can start.
        var handStart = hand.gameObject.AddComponent<EnabledBehaviour>();
        handStart.onEnabled = new SceneEvent();
        handStart.onEnabled.AddPersistentListener(pulse.StartPingPong);
        lobby.FingerHand = hand.gameObject;

        screens[0] = BuildGift(canvas, Back, out var giftDefault, out var giftBack);
        screens[1] = BuildWheel(canvas, Back, nav, out var spinDefault, out var spinBack);
        screens[2] = BuildRewards(canvas, Back, out var rewardsDefault, out var rewardsBack);
        // The lobby gets the same array that Open and Back use, so the id passed to
        // ToggleRightMenu matches the positions assigned above.
        lobby.rightMenusScreen = screens;

        // behind the popups, in front of the main panel (last)
        int at = nav.layers.Count - 1;
        // Inserting three times at one index reverses the order, hence rewards first and gift
        // last. If the list began as popup, main, BuildWheel has made it ten long and the index is
        // 9; the result is popup, eight prize panels, gift, wheel, rewards, main. The index has to
        // be taken after BuildWheel has run, or its insertions would leave it pointing too far
        // forward.
        nav.layers.Insert(at, (screens[2], rewardsDefault, rewardsBack));
        nav.layers.Insert(at, (screens[1], spinDefault, spinBack));
        nav.layers.Insert(at, (screens[0], giftDefault, giftBack));
    }

    /// <summary>
    /// The take button goes out as the screen's main button and backButton as its back button;
    /// Build passes both to the navigator.
    /// </summary>
    private static GameObject BuildGift(Canvas canvas, Action back, out Button take, out Button backButton)
    {
        var screen = Screen(canvas, "FreeGift");
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1000f, 760f), Opaque);
        Title(panel, Caption.RewardFreeGift);
        // The screen is already inactive, so the component's OnEnable, which starts the countdown
        // and uses the button, timer and animator, runs only once the screen is shown, when the
        // fields below are filled.
        var gift = screen.AddComponent<BusSimFreeGift>();
        gift.giftAmount = GiftAmount;

        // the gift box, bouncing while a gift is ready
        var holder = UiFactory.Rect(panel, "IconHolder", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(240f, 220f));
        // The child's name is also the path used by the "Ready" clip, which is played by the
        // Animator on the holder. Renaming one without the other would leave the box still.
        var box = UiFactory.Rect(holder, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 190f)).gameObject.AddComponent<Image>();
        box.sprite = UiSprites.roundedButton;
        box.type = Image.Type.Sliced;
        box.color = new Color(0.85f, 0.2f, 0.22f, 1f);
        box.raycastTarget = false;
        foreach (var (name, size) in new[] { ("RibbonV", new Vector2(36f, 190f)), ("RibbonH", new Vector2(220f, 34f)) })
        {
            var ribbon = UiFactory.Rect(box, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size).gameObject.AddComponent<Image>();
            ribbon.sprite = UiSprites.white;
            ribbon.color = UiFactory.AccentColour;
            ribbon.raycastTarget = false;
        }
        var anim = holder.gameObject.AddComponent<Animator>();
        // The scale goes 1, 1.12, 1 over 0.9 seconds; equal first and last keys let the loop
        // repeat without a jump.
        anim.AddState("Ready", new AnimationClip("Ready", 0.9f, loop: true)
            .Scale("Icon", (0f, Vector3.One), (0.45f, new Vector3(1.12f, 1.12f, 1f)), (0.9f, Vector3.One)).Smooth());
        // Off until ToggleFreeGift switches it on for a ready gift, so the box does not bounce
        // during the wait.
        anim.enabled = false;
        gift.anim = anim;
        // This must be the box and not its holder: the clip scales the box, and ToggleFreeGift
        // resets this transform to scale one when the wait begins.
        gift.freeGiftIcon = box.rectTransform;

        var popup = UiFactory.Label(panel, "Value", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(500f, 110f), 84, colour: UiFactory.AccentColour, bold: true);
        popup.raycastTarget = false;
        popup.gameObject.SetActive(false);
        // RedeemGift writes the amount here and shows it, then DisableText hides it after
        // PopupSeconds. That text is ungrouped, "+10000", unlike the caption below.
        gift.value = popup;

        string every = GiftAmount.ToString("N0", CultureInfo.InvariantCulture);
        var everyTexts = new string[LocalizationManager.LanguageCount];
        // Makes one finished string per language index, so a language change only has to pick
        // another entry. The amount keeps the invariant grouping in each of them.
        for (int l = 0; l < everyTexts.Length; l++) everyTexts[l] = Captions.Get(Caption.RewardGiftEvery, l).Replace("{0}", every, StringComparison.Ordinal);
        UiFactory.Label(panel, "Every", "", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(900f, 40f), 26, colour: new Color(1f, 1f, 1f, 0.75f)).Localize(everyTexts);
        // Groups the caption and the digits under one object, because ToggleFreeGift shows or
        // hides the whole countdown by switching timerGO.
        var timer = UiFactory.Rect(panel, "Timer", new Vector2(0.5f, 0.5f), new Vector2(0f, -65f), new Vector2(700f, 140f));
        UiFactory.Label(timer, "Caption", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(680f, 40f), 28).Localize(Caption.RewardNextGift);
        gift.countDown = UiFactory.Label(timer, "CountDown", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(680f, 80f), 60, colour: UiFactory.AccentColour, bold: true);
        gift.timerGO = timer.gameObject;

        take = UiFactory.Button(panel, "TakeGift", new Vector2(0.5f, 0f), new Vector2(-190f, 150f), new Vector2(360f, 100f), " ", null, KeyCode.Space, gift.RedeemGift, 32).Localize(Caption.RewardTakeGift);
        take.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
        // ToggleFreeGift keeps this button clickable only while a gift is ready. RedeemGift checks
        // readiness again, so a call that comes too early pays nothing.
        gift.giftBtn = take;
        // Index 1 leads to RewardFreeCoins, which requests an interstitial and pays
        // BusSimFreeGift.FreeCoins. It neither checks nor restarts the gift timer, and changing
        // GiftAmount does not change this sum.
        UiFactory.Button(panel, "FreeCoinsAd", new Vector2(0.5f, 0f), new Vector2(190f, 150f), new Vector2(360f, 100f), " ", null, KeyCode.F, () => gift.Shop1(1), 30).Localize(Caption.RewardFreeCoinsAd);
        backButton = BackButton(panel, back);
        return screen;
    }

    private static GameObject BuildWheel(Canvas canvas, Action back, LobbyNavigator nav, out Button spin, out Button backButton)
    {
        var screen = Screen(canvas, "SpinWheel");
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1500f, 860f), Opaque);
        Title(panel, Caption.RewardSpin);

        // the wheel's logic and its highlight animation sit outside the screen, so a spin finishes wherever the player goes
        var wheelGo = new GameObject("SpinWheel");
        var wheel = wheelGo.AddComponent<SpinWheelScript>();
        // A copy, so that changes to the component's array cannot reach the shared table. The
        // labels below are read from WheelPrizes by index, so the two must keep the same order.
        wheel.prizes = (int[])WheelPrizes.Clone();
        var animator = wheelGo.AddComponent<Animator>();
        animator.AddParameter(SpinWheelScript.CallParameter, AnimatorParameterType.Bool);
        animator.AddParameter(SpinWheelScript.StopParameter, AnimatorParameterType.Bool);
        animator.AddState("Idle", new AnimationClip("Idle", 0f));
        var turn = new AnimationClip("Spin", TurnSeconds, loop: true);
        // With eight segments the event times run 0.0625, 0.1875 and on to 0.9375. The half step
        // puts each event in the middle of its slice, so none falls on the point where the loop
        // restarts. The event name ends in the segment's index.
        for (int k = 0; k < SpinWheelScript.Segments; k++)
            turn.Event((k + 0.5f) / SpinWheelScript.Segments, "Spin" + k.ToString(CultureInfo.InvariantCulture));
        animator.AddState("Spin", turn);
        animator.defaultState = "Idle";
        // The only transition built here. The Spin clip loops, so ending a spin is left to the
        // code that holds this animator.
        animator.AddTransition("Idle", "Spin", AnimatorCondition.If(SpinWheelScript.CallParameter));
        wheel.CallAnimation = animator;
        wheelGo.AddComponent<SpinHighlightBrake>().animator = animator;

        var ring = UiFactory.Rect(panel, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(-250f, -30f), new Vector2(700f, 700f));
        var disc = UiFactory.Rect(ring, "Disc", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(690f, 690f)).gameObject.AddComponent<Image>();
        disc.sprite = UiSprites.circle;
        disc.color = new Color(0.12f, 0.15f, 0.2f, 1f);
        disc.raycastTarget = false;
        const float radius = 265f;
        var segSize = new Vector2(190f, 104f);
        for (int k = 0; k < SpinWheelScript.Segments; k++)
        {
            // Sine for x and cosine for y start at the top and go clockwise, matching the order of
            // WheelPrizes: index 0 is at (0, 265), index 1 at about (187, 187), index 2 at (265,
            // 0) and index 4 at (0, -265).
            float a = k * MathF.PI * 2f / SpinWheelScript.Segments;
            var at = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            // The glow is 26 units larger than the segment in both directions and is created
            // before it, so it lies behind and shows as a rim about 13 units wide. Only index 0
            // starts lit.
            var glow = UiFactory.Rect(ring, "SpinBack" + k.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), at, segSize + new Vector2(26f, 26f)).gameObject.AddComponent<Image>();
            glow.sprite = UiSprites.roundedButton;
            glow.type = Image.Type.Sliced;
            glow.color = UiFactory.AccentColour;
            glow.raycastTarget = false;
            glow.gameObject.SetActive(k == 0);
            wheel.SpinBack[k] = glow.gameObject;
            var seg = UiFactory.Rect(ring, "Segment" + k.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), at, segSize).gameObject.AddComponent<Image>();
            seg.sprite = UiSprites.roundedButton;
            seg.type = Image.Type.Sliced;
            // With the current table this marks 10000, 25000 and 50000, at indexes 2, 4 and 6.
            seg.color = WheelPrizes[k] >= 10000 ? SegmentBig : Segment;
            seg.raycastTarget = false;
            UiFactory.Label(seg, "Prize", WheelPrizes[k].ToString("N0", CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), Vector2.Zero, segSize, 32, bold: true).raycastTarget = false;
        }

        spin = UiFactory.Button(ring, "Spin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 130f), " ", null, KeyCode.Space, wheel.CallSpin, 40).Localize(Caption.RewardSpinButton);
        spin.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
        // Shares the centre of the wheel and the Space key with the normal spin button, so it
        // starts hidden; the wheel component receives both objects below.
        var adSpin = UiFactory.Button(ring, "AdSpin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 130f), " ", null, KeyCode.Space, wheel.AdsSpinCall, 28).Localize(Caption.RewardAdSpin);
        adSpin.gameObject.SetActive(false);
        wheel.SpinButton = spin.gameObject;
        wheel.AdsSpinButton = adSpin.gameObject;

        // the wheel's points bar
        var side = UiFactory.Rect(panel, "SpinPoints", new Vector2(0.5f, 0.5f), new Vector2(400f, 0f), new Vector2(560f, 320f));
        UiFactory.Label(side, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(540f, 50f), 32, bold: true).Localize(Caption.RewardSpinPoints);
        var spinBar = side.gameObject.AddComponent<SpinFillBarScript>();
        // Each points bar built here gets a different string in this field, which keeps its
        // progress apart from the others.
        spinBar.GetPalayerpref = "SpinPoints";
        spinBar.Totalpoint = 10f;
        Bar(side, new Vector2(-90f, 20f), 340f, spinBar);
        UiFactory.Button(side, "PointAd", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(360f, 90f), " ", null, KeyCode.P, spinBar.AdsSinglePoint, 28).Localize(Caption.RewardPointAd);

        // the prize panels, one per segment, each paying its money on Collect
        for (int k = 0; k < SpinWheelScript.Segments; k++)
        {
            // Parented to the canvas and not to the wheel screen, so a spin that ends after the
            // player has left can still show its prize.
            var shade = UiFactory.Fill(canvas, "SpinWin" + k.ToString(CultureInfo.InvariantCulture)).gameObject.AddComponent<Image>();
            shade.color = new Color(0f, 0f, 0f, 0.55f);
            var box = UiFactory.Panel(shade, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 440f), new Color(0.1f, 0.12f, 0.16f, 0.98f));
            UiFactory.Label(box, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 70f), 44, colour: UiFactory.AccentColour, bold: true).Localize(Caption.RewardYouWon);
            var coin = UiFactory.Rect(box, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-200f, 10f), new Vector2(90f, 90f)).gameObject.AddComponent<Image>();
            coin.sprite = UiSprites.coin;
            coin.raycastTarget = false;
            string amount = WheelPrizes[k].ToString("N0", CultureInfo.InvariantCulture);
            var texts = new string[LocalizationManager.LanguageCount];
            for (int l = 0; l < texts.Length; l++) texts[l] = Captions.Get(Caption.RewardCoins, l).Replace("{0}", amount, StringComparison.Ordinal);
            UiFactory.Label(box, "Prize", "", new Vector2(0.5f, 0.5f), new Vector2(50f, 10f), new Vector2(460f, 80f), 50, bold: true).Localize(texts);
            // CollectPrize takes no index: the same handler serves the eight panels, and the wheel
            // has to know which prize was won. The button has no key of its own, but it is
            // registered below as both the main and the back button of its layer, so Enter and Esc
            // both collect.
            var collect = UiFactory.Button(box, "Collect", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(340f, 100f), " ", null, KeyCode.None, wheel.CollectPrize, 34).Localize(Caption.RewardCollect);
            collect.targetGraphic!.color = new Color(0.1f, 0.55f, 0.25f, 0.95f);
            shade.gameObject.SetActive(false);
            // The panel's position must equal the segment's index, because its text was made from
            // WheelPrizes[k].
            wheel.SpinWinPanel[k] = shade.gameObject;
            // in front of every screen but the not-enough-money popup
            nav.layers.Insert(Math.Min(1, nav.layers.Count), (shade.gameObject, collect, collect));
        }

        backButton = BackButton(panel, back);
        return screen;
    }

    private static GameObject BuildRewards(Canvas canvas, Action back, out Button claim, out Button backButton)
    {
        var screen = Screen(canvas, "Rewards");
        var panel = UiFactory.Panel(screen.GetComponent<RectTransform>()!, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1400f, 840f), Opaque);
        Title(panel, Caption.RewardPanel);

        // the play-time panel
        var play = UiFactory.Rect(panel, "PlayTime", new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(1300f, 180f));
        UiFactory.Label(play, "Title", "", new Vector2(0.5f, 0.5f), new Vector2(-480f, -5f), new Vector2(300f, 50f), 30, TextAnchor.MiddleLeft, bold: true).Localize(Caption.RewardPlayTime);
        // Unlike the points bars, this one is given only its full value here and no GetPalayerpref
        // string.
        var hours = play.gameObject.AddComponent<RewadPanelScript>();
        hours.Totalpoint = PlayHoursGoal;
        Bar(play, new Vector2(-100f, -5f), 440f, hours);
        claim = UiFactory.Button(play, "Claim", new Vector2(0.5f, 0.5f), new Vector2(520f, -5f), new Vector2(280f, 84f), " ", null, KeyCode.C, hours.GetPointCall, 30).Localize(Caption.RewardClaim);
        var notice = UiFactory.Label(play, "NotEnoughHours", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -65f), new Vector2(1100f, 44f), 28, colour: new Color(1f, 0.45f, 0.35f, 1f));
        notice.Localize(Caption.RewardNotEnoughHours);
        notice.raycastTarget = false;
        // Starts hidden, and the play-time component gets the object so that it can show the
        // notice.
        notice.gameObject.SetActive(false);
        hours.NotEnoughHours = notice.gameObject;

        // the points bars
        var bars = UiFactory.Rect(panel, "Bars", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(1300f, 360f));
        // The add delegate lets each row attach its own component type while the shared setup
        // treats it as a FillBarScript. The key and total are set before Bar connects the visuals.
        FillBarScript Row(int i, Func<GameObject, FillBarScript> add, string key, Caption caption, float total)
        {
            // Rows sit at y 120, 0 and -120; with a height of 110 that leaves a gap of 10 between
            // them. A fourth row would fall outside the 360-high container.
            var row = UiFactory.Rect(bars, "Bar" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f - i * 120f), new Vector2(1300f, 110f));
            UiFactory.Label(row, "Title", "", new Vector2(0.5f, 0.5f), new Vector2(-480f, 0f), new Vector2(300f, 50f), 28, TextAnchor.MiddleLeft).Localize(caption);
            var bar = add(row.gameObject);
            bar.GetPalayerpref = key;
            bar.Totalpoint = total;
            Bar(row, new Vector2(-100f, 0f), 440f, bar);
            // The digit key codes are consecutive, so rows 0, 1 and 2 answer to keys 1, 2 and 3. A
            // press requests an interstitial and then adds one point.
            UiFactory.Button(row, "PointAd", new Vector2(0.5f, 0.5f), new Vector2(520f, 0f), new Vector2(280f, 84f), " ", null, KeyCode.Alpha1 + i, bar.AdsFFOnePoint, 26).Localize(Caption.RewardPointAd);
            return bar;
        }
        Row(0, g => g.AddComponent<FillBarScript>(), "FillBar1", Caption.RewardBarDriver, 10f);
        Row(1, g => g.AddComponent<FillBarScriptFF1>(), "FillBarFF1", Caption.RewardBarTelolet, 20f);
        Row(2, g => g.AddComponent<FillBarScriptMB1>(), "FillBarMB1", Caption.RewardBarTrip, 30f);

        backButton = BackButton(panel, back);
        return screen;
    }

    /// <summary>A horizontal bar with its collected and full values to the right, bound to <paramref name="bar"/>.</summary>
    private static void Bar(RectTransform parent, Vector2 position, float width, PointBar bar)
    {
        bar.Fillbar = SceneUi.ProgressBar(parent, new Vector2(0.5f, 0.5f), position, new Vector2(width, 46f));
        // The texts are placed from the bar's right end. For the rewards rows that is -100 + 220 =
        // 120, so the points box spans 125 to 235, the slash 235 to 255 and the total 255 to 365,
        // just short of the button that starts at 380. The alignments push both numbers towards
        // the slash.
        float right = position.X + width * 0.5f;
        bar.GetPointText = UiFactory.Label(parent, "Points", "", new Vector2(0.5f, 0.5f), new Vector2(right + 60f, position.Y), new Vector2(110f, 50f), 32, TextAnchor.MiddleRight, UiFactory.AccentColour, true);
        UiFactory.Label(parent, "Of", "/", new Vector2(0.5f, 0.5f), new Vector2(right + 125f, position.Y), new Vector2(20f, 50f), 30);
        bar.TotalpointText = UiFactory.Label(parent, "Total", "", new Vector2(0.5f, 0.5f), new Vector2(right + 190f, position.Y), new Vector2(110f, 50f), 30, TextAnchor.MiddleLeft);
    }

    private static void Title(Image panel, Caption caption) =>
        UiFactory.Label(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 70f), 44, colour: UiFactory.AccentColour, bold: true).Localize(caption);

    /// <summary>
    /// No key of its own: Build registers the button as the back entry of its screen's layer, which
    /// is how Esc reaches it.
    /// </summary>
    private static Button BackButton(Image panel, Action back) =>
        UiFactory.Button(panel, "Back", new Vector2(0f, 0f), new Vector2(140f, 60f), new Vector2(220f, 70f), " ", null, KeyCode.None, back, 26).Localize(Caption.LobbyBack);

    private static GameObject Screen(Canvas canvas, string name)
    {
        var go = UiFactory.Fill(canvas, name).gameObject;
        // Switched off before the caller adds anything, so components placed on the screen do not
        // start running until their fields have been filled and the screen is opened.
        go.SetActive(false);
        return go;
    }
}
