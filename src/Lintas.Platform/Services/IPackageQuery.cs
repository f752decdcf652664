namespace Lintas.Platform.Services;

/// <summary>Asks whether another application is installed on the device.</summary>
public interface IPackageQuery
{
    /// <summary>True when the application with <paramref name="packageId"/> is installed; false when unknown.</summary>
    bool IsInstalled(string packageId);
}
