using Lintas.Platform.Core;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>The desktop measures no audience: starting the data service only records it in the log.</summary>
public sealed class DesktopAudienceMeasurement : IAudienceMeasurement
{
    public bool IsStarted { get; private set; }

    public void StartDataService()
    {
        if (IsStarted) return;
        IsStarted = true;
        Log.Info("Audience measurement: not collected on the desktop");
    }

    public void UpdateUi() { }
}
