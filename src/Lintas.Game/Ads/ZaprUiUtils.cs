using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>Lets the audience-measurement service refresh its own interface.</summary>
public sealed class ZaprUiUtils : MonoBehaviour
{
    public IAudienceMeasurement? zaprUiUtils;

    protected override void Awake() => zaprUiUtils = DeviceServices.Audience;

    public void updateUi() => zaprUiUtils?.UpdateUi();
}
