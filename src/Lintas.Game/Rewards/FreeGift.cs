using System.Globalization;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Rewards;

/// <summary>
/// The free-gift timer: a gift may be collected once every <see cref="giftTimer"/> (6 h) of wall-clock time.
/// While it waits the gift button is disabled and <see cref="countDown"/> shows "hh:mm:ss"; the collection time
/// is saved under "FreeGift", so the wait runs on across restarts. Dates come from the loop's clock.
/// A clock set back before the saved collection time restarts the wait from the clock's new "now" (and saves
/// that), so turning the clock back never hands out a gift early and never locks the gift away until the
/// clock catches up with the old date.
/// </summary>
public class FreeGift : MonoBehaviour
{
    public const string KEY = "FreeGift";
    public static readonly TimeSpan DefaultGiftTimer = TimeSpan.FromHours(6);

    /// <summary>Set when a plain <see cref="FreeGift"/> is created (a <see cref="BusSimFreeGift"/> leaves it alone).</summary>
    public static FreeGift? Instance { get; private set; }

    public DateTime lastGift;
    public Text? countDown;
    public Button? giftBtn;
    public int giftAmount;
    public TimeSpan giftTimer = DefaultGiftTimer;

    [NotCopied] private bool loaded;
    [NotCopied] private bool ready;
    // the collection time with its offset; null while no gift was ever collected (or the saved one is unreadable)
    [NotCopied] private DateTimeOffset? last;

    static FreeGift() => EngineLoop.StaticsReset += () => Instance = null;

    /// <summary>True while the gift can be collected.</summary>
    public bool IsReady => ready;

    /// <summary>
    /// Whole seconds until the gift of the live <see cref="Instance"/> is ready (negative once it is); 0 without an
    /// instance or a saved collection time.
    /// </summary>
    public static long TimeLeft =>
        Instance && Saved() is { } last ? (long)Left(last, Instance!.giftTimer).TotalSeconds : 0L;

    /// <summary>
    /// Seconds until a gift is ready, from the saved collection time alone; null when none is saved (a gift is
    /// waiting). Never more than <paramref name="timer"/>, so a clock set back never schedules a reminder for
    /// days ahead. The reminders read this whether or not a gift panel is loaded.
    /// </summary>
    public static double? SavedTimeLeft(TimeSpan? timer = null) =>
        Saved() is { } last ? Math.Min(Left(last, timer ?? DefaultGiftTimer).TotalSeconds, (timer ?? DefaultGiftTimer).TotalSeconds) : null;

    protected override void Awake()
    {
        if (GetType() == typeof(FreeGift)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        ToggleFreeGift(false);
        StartCountdown();
    }

    protected override void OnDisable() => CancelInvoke(nameof(CalculateTime));

    protected override void Start() => Load();

    /// <summary>Reads the saved collection time once (the first run, or the first countdown tick if that comes earlier).</summary>
    private void Load()
    {
        if (loaded) return;
        loaded = true;
        last = Saved();
        if (last is { } when) lastGift = when.LocalDateTime;
        else ToggleFreeGift(true);
    }

    private void StartCountdown()
    {
        CancelInvoke(nameof(CalculateTime));
        CalculateTime();
        if (!ready) InvokeRepeating(nameof(CalculateTime), 1f, 1f);
    }

    /// <summary>Shows the time left as "hh:mm:ss", or makes the gift ready (and stops the ticking) once it is up.</summary>
    public void CalculateTime()
    {
        Load();
        if (last is not { } collected)
        {
            ToggleFreeGift(true);
            CancelInvoke(nameof(CalculateTime));
            return;
        }
        var now = Now;
        if (now < collected)
        {
            // the clock went back past the collection: the wait starts again from here, once
            Log.Info($"FreeGift: the clock is before the last gift ({collected:o}); the wait restarts now");
            Collect(now);
            collected = now;
        }
        var left = Left(collected, giftTimer);
        if (left.TotalSeconds <= 0)
        {
            ToggleFreeGift(true);
            CancelInvoke(nameof(CalculateTime));
            return;
        }
        if (countDown)
            countDown!.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
                Math.Clamp(left.Hours, 0, 23), Math.Clamp(left.Minutes, 0, 59), Math.Clamp(left.Seconds, 0, 59));
    }

    /// <summary>Collects the gift: restarts the wait from now, saved at once. Does nothing while the gift is not ready.</summary>
    public virtual void RedeemGift()
    {
        if (!ready) return;
        Load();
        Collect(Now);
        ToggleFreeGift(false);
        StartCountdown();
    }

    /// <summary>The gift button is clickable exactly when the gift is ready.</summary>
    public virtual void ToggleFreeGift(bool ready)
    {
        this.ready = ready;
        if (giftBtn) giftBtn!.interactable = ready;
    }

    private void Collect(DateTimeOffset when)
    {
        last = when;
        lastGift = when.LocalDateTime;
        Store(when);
    }

    private static DateTimeOffset Now => new(EngineLoop.Current.Clock.Now);

    private static TimeSpan Left(DateTimeOffset last, TimeSpan timer)
    {
        var elapsed = Now - last;
        // whole seconds, truncated toward zero
        return TimeSpan.FromSeconds(Math.Truncate((timer - elapsed).TotalSeconds));
    }

    // the date with its offset, so it reads back exactly and a change of time zone or daylight saving moves nothing
    private static void Store(DateTimeOffset when) => SaveStore.Current.Save(when.ToString("o", CultureInfo.InvariantCulture), KEY);

    private static DateTimeOffset? Saved()
    {
        var store = SaveStore.Current;
        if (!store.Exists(KEY)) return null;
        string text = store.LoadString(KEY, "");
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) return when;
        Log.WarnOnce("freegift-unreadable", $"FreeGift: saved gift time '{text}' is unreadable; the gift counts as ready");
        return null;
    }
}
