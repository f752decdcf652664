using System.Diagnostics;

namespace Lintas.Bench;

/// <summary>
/// The render benchmark: builds the desktop program (Release) and runs it with --render-bench, which opens the real
/// window, flies a fixed camera path through Jakarta's densest street and along a connection road at each quality
/// level and prints fps, the frame split and the ratio to a bare-Raylib floor. Needs a display: without DISPLAY it
/// runs itself under xvfb-run at the window size asked. Options are passed on (--size WxH, --bench-frames N,
/// --bench-quality 0,1,2, --render-bench PATH to also write the table and screenshots).
/// </summary>
public static class RenderBenchLauncher
{
    public const string Name = "render";

    public static int Run(string[] args)
    {
        var root = RepoRoot();
        if (root is null) { Console.Error.WriteLine("render: run from inside the repository"); return 2; }
        var project = Path.Combine(root, "src", "Lintas.Desktop");
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", project]) { UseShellExecute = false })!)
        {
            build.WaitForExit();
            if (build.ExitCode != 0) { Console.Error.WriteLine("render: the desktop program did not build"); return 2; }
        }
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Lintas.dll");
        var data = Path.Combine(Path.GetTempPath(), "lintas-render-bench-" + Environment.ProcessId);
        var game = new List<string> { dll, "--data-dir", data };
        if (!args.Contains("--render-bench")) game.Add("--render-bench");
        game.AddRange(args);
        string size = "1280x720";
        int si = Array.IndexOf(args, "--size");
        if (si >= 0 && si + 1 < args.Length) size = args[si + 1];

        ProcessStartInfo psi;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) psi = new ProcessStartInfo("dotnet", game);
        else psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", $"-screen 0 {size}x24 -noreset", "dotnet", .. game]);
        psi.UseShellExecute = false;
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"render: cannot start {psi.FileName}: {e.Message} (no display: install xvfb or set DISPLAY)");
            return 2;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintas.sln"))) return d.FullName;
        return null;
    }
}
