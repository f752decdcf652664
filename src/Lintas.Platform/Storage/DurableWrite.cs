using System.Runtime.InteropServices;

namespace Lintas.Platform.Storage;

/// <summary>
/// Writes a whole file and flushes it to disk. On Linux it goes straight through the C library, so a checkpoint
/// save makes no managed object at all (the runtime's own open makes a handle object per file); elsewhere it
/// uses <see cref="File.OpenHandle(string, FileMode, FileAccess, FileShare, FileOptions, long)"/>. Either way the
/// file is locked for the write, so a second copy of the game on the same folder fails instead of interleaving.
/// Failures throw <see cref="IOException"/>.
/// </summary>
internal static unsafe class DurableWrite
{
    /// <summary>Whether writes bypass the runtime's file objects here (off for good if the C library cannot be reached).</summary>
    public static bool Native { get; private set; } = OperatingSystem.IsLinux();

    /// <summary>The path as the C library takes it: UTF-8 ending in a NUL.</summary>
    public static byte[] NativePath(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>Replaces the file at <paramref name="path"/> (<paramref name="nativePath"/> from <see cref="NativePath"/>) with <paramref name="data"/>, on disk on return.</summary>
    public static void WriteAll(string path, byte[] nativePath, ReadOnlySpan<byte> data)
    {
        if (Native)
        {
            try { WriteNative(path, nativePath, data); return; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Native = false; }
        }
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, data, 0);
        RandomAccess.FlushToDisk(handle);
    }

    private static void WriteNative(string path, byte[] nativePath, ReadOnlySpan<byte> data)
    {
        int fd;
        fixed (byte* p = nativePath)
            do fd = open(p, O_WRONLY | O_CREAT | O_CLOEXEC, 0x1B6); // rw for all, less the umask, as the runtime does
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw Failed("open", path);
        try
        {
            // lock before truncating: another copy of the game may be halfway through this very file
            if (flock(fd, LOCK_EX | LOCK_NB) != 0) throw Failed("lock", path);
            if (ftruncate(fd, 0) != 0) throw Failed("truncate", path);
            fixed (byte* d = data)
            {
                int done = 0;
                while (done < data.Length)
                {
                    nint n = write(fd, d + done, (nuint)(data.Length - done));
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == EINTR) continue;
                        throw Failed("write", path);
                    }
                    done += (int)n;
                }
            }
            if (fsync(fd) != 0) throw Failed("flush", path);
        }
        finally { close(fd); }
    }

    private static IOException Failed(string what, string path) =>
        new($"could not {what} '{path}': {Marshal.GetLastPInvokeErrorMessage()}");

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EINTR = 4;

    [DllImport("libc", SetLastError = true)] private static extern int open(byte* path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true)] private static extern int ftruncate(int fd, long length);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, byte* buffer, nuint count);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
