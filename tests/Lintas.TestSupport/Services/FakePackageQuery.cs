/*
 * Looks package ids up in a set the test fills, logging each query first; a null id is logged and
 * answered false.
 */
using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>Answers from <see cref="Installed"/> and records every question.</summary>
public sealed class FakePackageQuery : IPackageQuery
{
    public HashSet<string> Installed { get; } = [];
    public List<string> Queries { get; } = [];

    public bool IsInstalled(string packageId)
    {
        Queries.Add(packageId);
        return packageId != null && Installed.Contains(packageId);
    }
}
