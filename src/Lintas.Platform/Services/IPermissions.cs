namespace Lintas.Platform.Services;

/// <summary>Run-time permissions (notifications, storage).</summary>
public interface IPermissions
{
    /// <summary>True when <paramref name="permission"/> is currently granted.</summary>
    bool Has(string permission);

    /// <summary>
    /// Asks for <paramref name="permission"/>; <paramref name="result"/> runs once, on the main thread
    /// in a later <see cref="Net.MainThreadDispatcher.Drain"/>, with how the request ended (granted,
    /// refused, or refused with "never ask again").
    /// </summary>
    void Request(string permission, Action<PermissionOutcome> result);
}
