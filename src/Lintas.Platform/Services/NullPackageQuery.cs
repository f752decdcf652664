using Lintas.Platform.Core;

namespace Lintas.Platform.Services;

/// <summary>Stands in until a package query is installed: nothing is installed, with one notice.</summary>
internal sealed class NullPackageQuery : IPackageQuery
{
    public bool IsInstalled(string packageId)
    {
        Log.WarnOnce("services.packages", "No package query installed; every application counts as not installed");
        return false;
    }
}
