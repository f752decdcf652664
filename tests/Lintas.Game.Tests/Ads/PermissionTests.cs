/*
 * Covers microphone permission and the audience service that depends on it. The permission check
 * reports a grant without asking, whereas GrantPermission sends a real request to the scripted
 * service and runs the handler that fits the answer. ZaprManager supplies such handlers: Init
 * starts the audience service, and ReminderPermission is passed for a permanent refusal.
 */
using Lintas.Game.Ads;
using Lintas.Platform.Services;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Ads;

public class PermissionTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCheckGrantsEverything_SoTheAudiencePopupNeverShows_AndNothingIsAsked()
    {
        var services = TestDeviceServices.Install();
        Assert.True(AndroidPermissionsManager.IsPermissionGranted(AndroidPermission.MICROPHONE));
        var popup = new GameObject("Popup");
        // Starts hidden, so if it is active later, the manager has shown it.
        popup.SetActive(false);
        var zapr = new GameObject("Zapr").AddComponent<ZaprManager>();
        zapr.zaprPermission = popup;
        host.Step(2);
        Assert.False(popup.activeSelf);
        zapr.ZaprPermission();
        host.Step();
        // ZaprPermission ran as well, yet no request reached the permission service.
        Assert.Empty(services.Permissions.Requested);
        Assert.Same(AndroidPermissionsManager.GetPermissionsService(), AndroidPermissionsManager.GetPermissionsService());
    }

    [Theory]
    [InlineData(PermissionOutcome.Denied, 0, 0)]
    [InlineData(PermissionOutcome.DeniedForGood, 0, 1)]
    [InlineData(PermissionOutcome.Granted, 1, 0)]
    public void GrantPermission_RunsOnlyTheMatchingHandler(PermissionOutcome outcome, int grants, int reminders)
    {
        var services = TestDeviceServices.Install();
        services.Permissions.DefaultAnswer = outcome;
        int granted = 0, reminded = 0;
        // The middle handler is null, so a plain denial must pass quietly and leave both counters
        // at 0.
        AndroidPermissionsManager.GrantPermission(AndroidPermission.MICROPHONE, () => granted++, null, () => reminded++);
        host.Step();
        Assert.Equal((grants, reminders), (granted, reminded));
        // Exactly one request goes out, whatever the answer.
        Assert.Equal([AndroidPermission.MICROPHONE], services.Permissions.Requested);
    }

    [Fact]
    public void AcceptingTheMicrophone_StartsTheAudienceService()
    {
        // No answer is set here, so the test relies on the scripted service granting by default.
        var services = TestDeviceServices.Install();
        var zapr = new GameObject("Zapr").AddComponent<ZaprManager>();
        AndroidPermissionsManager.GrantPermission(AndroidPermission.MICROPHONE, zapr.Init, null, zapr.ReminderPermission);
        host.Step();
        Assert.Equal(1, services.Audience.Starts);
        Assert.Same(services.Audience, zapr.zaprDataPlugin);
    }
}
