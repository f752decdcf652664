using Lintas.Platform.Net;

namespace Lintas.Game.Cloud;

/// <summary>
/// Backups kept as one file in a folder: by default one under the data folder, or a folder the player points
/// the game at (a synced folder makes it a cloud). The file name is the game's own, never taken from a record.
/// A write goes to a temporary file that is flushed and renamed over the old one, so a kill leaves the old
/// backup or the new one. Work runs off the main thread (a synced folder can be slow); answers come back on it.
/// </summary>
public sealed class FolderCloudBackend : ICloudBackend
{
    public const string FileName = "lintas-cloud.json";

    private readonly string folder;
    private bool signedIn;

    public FolderCloudBackend(string folder) { this.folder = folder; }

    public string Where => folder;
    public bool SignedIn => signedIn;
    public string Account => folder;

    /// <summary>Path of the backup file.</summary>
    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Signing in to a folder is making sure it exists and can be written.</summary>
    public void SignIn(Action<CloudReply> done) => Run(() =>
    {
        Directory.CreateDirectory(folder);
        var probe = Path.Combine(folder, ".lintas-probe");
        File.WriteAllBytes(probe, []);
        File.Delete(probe);
        return CloudReply.Done();
    }, reply => { signedIn = reply.Ok; done(reply); });

    public void Upload(string envelope, Action<CloudReply> done) => Run(() =>
    {
        Directory.CreateDirectory(folder);
        var temp = FilePath + ".tmp";
        var bytes = System.Text.Encoding.UTF8.GetBytes(envelope);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        return CloudReply.Done();
    }, done);

    public void Download(Action<CloudReply> done) => Run(() =>
    {
        var file = new FileInfo(FilePath);
        if (!file.Exists) return CloudReply.Nothing();
        if (file.Length > CloudRecord.MaxRecordChars * 4L) return CloudReply.Failed($"the backup file is {file.Length} bytes, too large to be a backup");
        // a pipe or device reports no length; a real backup is never empty
        if (file.Length == 0 || (file.Attributes & FileAttributes.Directory) != 0) return CloudReply.Failed("the backup file is empty or not a file");
        return CloudReply.Done(File.ReadAllText(FilePath));
    }, done);

    private static void Run(Func<CloudReply> work, Action<CloudReply> done)
    {
        _ = Task.Run(() =>
        {
            CloudReply reply;
            try { reply = work(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
            {
                reply = CloudReply.Failed(e.Message);
            }
            MainThreadDispatcher.Post(() => done(reply));
        });
    }
}
