using System.Diagnostics;

namespace Lintas.TestSupport;

/// <summary>
/// A small tmpfs of its own for faults a real disk shows (full, read-only). Mounting needs root, as CI has;
/// <see cref="TryMount"/> gives null elsewhere and the tests fall back to injected failures.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private ScratchDisk(string folder) { Folder = folder; }

    public string Folder { get; }

    public static ScratchDisk? TryMount(int kilobytes)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var folder = Directory.CreateTempSubdirectory("lintas-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", folder)) return new ScratchDisk(folder);
        Directory.Delete(folder);
        return null;
    }

    /// <summary>Makes the disk read-only (true) or writable again.</summary>
    public void SetReadOnly(bool readOnly)
    {
        if (!Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder)) throw new InvalidOperationException("the scratch disk could not be remounted");
    }

    /// <summary>Fills the disk to the last byte with one file, which <see cref="Free"/> removes.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) filler.Write(block); }
        catch (IOException) { }
        // the last partial block
        try { while (true) filler.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs a program to its end; true when it exited with 0.</summary>
    public static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
