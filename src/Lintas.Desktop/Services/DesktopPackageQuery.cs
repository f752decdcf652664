using Lintas.Platform.Core;
using Lintas.Platform.Services;

namespace Lintas.Desktop.Services;

/// <summary>The desktop cannot see other games' packages: nothing counts as installed.</summary>
public sealed class DesktopPackageQuery : IPackageQuery
{
    /// <inheritdoc />
    public bool IsInstalled(string packageId)
    {
        if (string.IsNullOrWhiteSpace(packageId)) Log.Warn("PackageQuery.IsInstalled: package id is empty");
        return false;
    }
}
