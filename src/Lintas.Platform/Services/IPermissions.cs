namespace Lintas.Platform.Services;

/// <summary>Run-time permissions (notifications, storage).</summary>
public interface IPermissions
{
    /// <summary>True when <paramref name="permission"/> is currently granted.</summary>
    bool Has(string permission);

    /// <summary>
    /// Asks for <paramref name="permission"/>; <paramref name="result"/> runs once, on the main thread
    /// in a later <see cref="Net.MainThreadDispatcher.Drain"/>, with whether it was granted.
    /// </summary>
    void Request(string permission, Action<bool> result);
}
