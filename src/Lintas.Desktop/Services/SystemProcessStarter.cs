/*
 * Looks programs up in the PATH folders and launches them with redirected input when there are
 * bytes to send. Start does not consult IsOnPath; a caller that wants to choose between tools asks
 * first. Expected launch failures come back as false with a log line instead of an exception.
 */
using System.Diagnostics;
using Lintas.Platform.Core;

namespace Lintas.Desktop.Services;

/// <summary>Starts real processes through <see cref="ProcessStartInfo.ArgumentList"/>, without a shell.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    /// <inheritdoc />
    public bool IsOnPath(string program)
    {
        // Only bare names are looked up: Path.Combine drops the folder when its second part is
        // rooted, so "/bin/sh" would otherwise match whatever PATH holds.
        if (string.IsNullOrEmpty(program) || program.IndexOfAny(['/', '\\']) >= 0) return false;
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return true;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return true;
        }
        return false;
    }

    /// <inheritdoc />
    public bool Start(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = standardInput != null,
            CreateNoWindow = true,
        };
        // Each item stays one argument even with spaces or quotes in it, so callers must not quote
        // them.
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            // Disposing releases only this handle; the started program keeps running.
            using var process = Process.Start(info);
            if (process == null)
            {
                Log.Warn($"Could not start {program}");
                return false;
            }
            if (standardInput != null)
            {
                var input = process.StandardInput.BaseStream;
                input.Write(standardInput);
                input.Flush();
                // Closing sends end of input, which a tool that reads its input to the end needs
                // before it can act.
                process.StandardInput.Close();
            }
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"Could not start {program}: {ex.Message}");
            return false;
        }
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            var mode = File.GetUnixFileMode(file);
            // One execute bit of the three is enough: mode 0744 passes, 0644 does not.
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
