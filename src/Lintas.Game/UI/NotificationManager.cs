using Lintas.Game.Core;
using Lintas.Platform.Services;

namespace Lintas.Game.UI;

/// <summary>
/// Come-back reminders through the device's notification service: scheduled when the window loses focus or the game
/// quits, withdrawn when the player returns. One instance lives through every scene.
/// </summary>
public sealed class NotificationManager : MonoBehaviour
{
    public const int TeloletId = 4, ReservedId = 5, CloudId = 6, GiftId = 7;
    // as the scheduler is given them: milliseconds, so the reminders come seconds after leaving
    public static readonly TimeSpan TeloletDelay = TimeSpan.FromMilliseconds(7200), CloudDelay = TimeSpan.FromMilliseconds(21600);
    private static readonly int[] withdrawn = [TeloletId, ReservedId, CloudId, GiftId];

    public static NotificationManager? Instance { get; private set; }

    /// <summary>
    /// Seconds until the free gift is ready, or null when no gift time is saved; set by the free-gift panel while it
    /// exists. Without it no gift reminder is scheduled.
    /// </summary>
    public static Func<double?>? GiftTimeLeft { get; set; }

    static NotificationManager() => EngineLoop.StaticsReset += () => { Instance = null; GiftTimeLeft = null; };

    /// <summary>Makes sure the one instance exists (scenes call this; the first call creates it).</summary>
    public static NotificationManager Ensure()
    {
        if (Instance) return Instance!;
        return new GameObject("Notifications").AddComponent<NotificationManager>();
    }

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Withdraw();
        else SetNotification();
    }

    protected override void OnApplicationQuit() => SetNotification();

    /// <summary>Schedules the reminders in the current language; the gift reminder regardless of the setting.</summary>
    public void SetNotification()
    {
        int language = LocalizationManager.Localization;
        if (SaveManager.Notification)
        {
            Schedule(TeloletId, Caption.TeloletTitle, Caption.TeloletMessage, language, TeloletDelay);
            Schedule(CloudId, Caption.CloudTitle, Caption.CloudMessage, language, CloudDelay);
        }
        if (GiftTimeLeft?.Invoke() is double left && double.IsFinite(left))
            Schedule(GiftId, Caption.GiftTitle, Caption.GiftMessage, language, TimeSpan.FromSeconds(Math.Max(0d, left)));
    }

    /// <summary>Drops every reminder the game may have left pending.</summary>
    public static void Withdraw()
    {
        try
        {
            foreach (int id in withdrawn) DeviceServices.Notifications.Cancel(id);
        }
        catch (Exception e) { Log.WarnOnce("notifications.cancel", $"Notifications could not be withdrawn: {e.Message}"); }
    }

    private static void Schedule(int id, Caption title, Caption message, int language, TimeSpan delay)
    {
        try { DeviceServices.Notifications.Schedule(id, Captions.Get(title, language), Captions.Get(message, language), delay); }
        catch (Exception e) { Log.WarnOnce("notifications.schedule", $"Notification {id} could not be scheduled: {e.Message}"); }
    }
}
