using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>
/// Starts the audience-measurement service once the microphone is allowed, after its own explanation popup;
/// a refusal for good shows a reminder of how to allow it later.
/// </summary>
public sealed class ZaprManager : MonoBehaviour
{
    /// <summary>The data service, set once started.</summary>
    public IAudienceMeasurement? zaprDataPlugin;
    public GameObject? zaprPermission, reminderPopup;

    protected override void Start()
    {
        if (!AndroidPermissionsManager.IsPermissionGranted(AndroidPermission.COARSE_LOCATION)
            || !AndroidPermissionsManager.IsPermissionGranted(AndroidPermission.MICROPHONE))
            zaprPermission?.SetActive(true);
    }

    /// <summary>The explanation popup's accept button.</summary>
    public void ZaprPermission()
    {
        if (!AndroidPermissionsManager.IsPermissionGranted(AndroidPermission.MICROPHONE))
            AndroidPermissionsManager.GrantPermission(AndroidPermission.MICROPHONE, Init, null, ReminderPermission);
        if (!AndroidPermissionsManager.IsPermissionGranted(AndroidPermission.COARSE_LOCATION))
            AndroidPermissionsManager.GrantPermission(AndroidPermission.COARSE_LOCATION, null, null, ReminderPermission);
    }

    public void Init()
    {
        zaprDataPlugin = DeviceServices.Audience;
        zaprDataPlugin.StartDataService();
    }

    public void ReminderPermission() => reminderPopup?.SetActive(true);
}
