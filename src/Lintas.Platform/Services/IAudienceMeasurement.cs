namespace Lintas.Platform.Services;

/// <summary>The audience-measurement SDK: a data service started once the microphone is allowed, and its UI refresh.</summary>
public interface IAudienceMeasurement
{
    /// <summary>True once <see cref="StartDataService"/> has run.</summary>
    bool IsStarted { get; }

    void StartDataService();

    void UpdateUi();
}
