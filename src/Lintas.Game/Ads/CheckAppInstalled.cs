using Lintas.Platform.Services;

namespace Lintas.Game.Ads;

/// <summary>Whether another game is installed, asked of the device's package query (the desktop knows of none).</summary>
public static class CheckAppInstalled
{
    public static bool IsAppInstalled(string packageId)
    {
        try { return !string.IsNullOrEmpty(packageId) && DeviceServices.Packages.IsInstalled(packageId); }
        catch (Exception e)
        {
            Log.Warn("exception " + e.Message);
            return false;
        }
    }
}
