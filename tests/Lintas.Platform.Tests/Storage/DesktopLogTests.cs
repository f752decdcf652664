/*
 * Checks that DesktopLog survives a disk that fills up while it is writing, and that messages then
 * go to the supplied stderr writer.
 */
using Lintas.Desktop;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Storage;

public sealed class DesktopLogTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void LogOnAFullDisk_NeverThrows_AndSaysSoOnStderr()
    {
        var stderr = new StringWriter();
        using var disk = ScratchDisk.TryMount(64);
        // The sink is shared by the whole process, so it is put back in the finally block.
        var previous = Log.Sink;
        var log = new DesktopLog(new ManualClock(new DateTime(2024, 1, 2)), stderr)
        {
            // without a scratch disk to fill, the kernel's always-full device stands in
            OpenFile = disk is null ? _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write) : path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read),
        };
        try
        {
            log.Install(disk?.Folder ?? fx.Folder);
            // Filled after Install, so the log file opens normally and the later writes are what
            // fail.
            disk?.Fill();
            for (var i = 0; i < 200; i++) Log.Info($"frame {i}: a line long enough to fill the log's buffer on a full disk");
            log.Dispose();
            // A second Dispose must do nothing, and logging after it must still reach stderr.
            log.Dispose();
            Log.Info("after the end");
        }
        finally { Log.Sink = previous; }

        var said = stderr.ToString();
        Assert.Contains("stopped", said);
        Assert.Contains("after the end", said);
        Assert.Contains("frame 199", said);
    }
}
