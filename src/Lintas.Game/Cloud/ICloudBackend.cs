namespace Lintas.Game.Cloud;

/// <summary>
/// Where backups go: a folder (the default, which a synced folder turns into a cloud) or a backup server.
/// Each operation answers once, on the main thread, through its callback.
/// </summary>
public interface ICloudBackend
{
    /// <summary>Where the backup goes, fit to show (a folder or a server's address without its query).</summary>
    string Where { get; }

    /// <summary>True once a sign-in succeeded this run.</summary>
    bool SignedIn { get; }

    /// <summary>The account to show once signed in.</summary>
    string Account { get; }

    void SignIn(Action<CloudReply> done);

    /// <summary>Stores <paramref name="envelope"/> (a <see cref="CloudData"/> JSON text), replacing the backup.</summary>
    void Upload(string envelope, Action<CloudReply> done);

    /// <summary>Fetches the backup's <see cref="CloudData"/> JSON text.</summary>
    void Download(Action<CloudReply> done);
}
