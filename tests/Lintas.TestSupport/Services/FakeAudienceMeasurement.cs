using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>Counts how often the audience service was started and its UI refreshed.</summary>
public sealed class FakeAudienceMeasurement : IAudienceMeasurement
{
    public int Starts { get; private set; }
    public int UiUpdates { get; private set; }
    public bool IsStarted => Starts > 0;
    public void StartDataService() => Starts++;
    public void UpdateUi() => UiUpdates++;
}
