using Lintas.Platform.Core;

namespace Lintas.Platform.Services;

/// <summary>Stands in where no audience-measurement SDK exists: it records the start and measures nothing.</summary>
internal sealed class NullAudienceMeasurement : IAudienceMeasurement
{
    public bool IsStarted { get; private set; }

    public void StartDataService()
    {
        Log.WarnOnce("services.audience", "No audience-measurement service on this device; nothing is measured");
        IsStarted = true;
    }

    public void UpdateUi() { }
}
