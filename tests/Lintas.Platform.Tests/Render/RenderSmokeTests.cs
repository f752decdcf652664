using System.Diagnostics;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Render;

/// <summary>Opens the real desktop program in a window, lets the sandbox run and checks its screenshot like a player would.</summary>
public class RenderSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lintas-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    [DisplayFact]
    public void Desktop_DrawsSkyGroundAndOverlay_InTheSandboxScreenshot() => CheckSandboxShot(simpleShader: false);

    /// <summary>The fallback of a driver that cannot compile the lit shader: Raylib's simple shader, said once in the log, never a black window.</summary>
    [DisplayFact]
    public void Desktop_WithTheSimpleShader_StillDrawsSkyGroundAndOverlay_AndSaysSoOnce()
    {
        var log = CheckSandboxShot(simpleShader: true);
        int lines = log.Split('\n').Count(l => l.Contains("simple shader", StringComparison.Ordinal));
        Assert.True(lines == 1, $"one log line about the simple shader expected, got {lines}\n{log}");
    }

    private string CheckSandboxShot(bool simpleShader)
    {
        Directory.CreateDirectory(dir);
        using var hold = new XDisplayHold();
        var shot = Path.Combine(dir, "shot.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll(), "--start-scene", "EngineSandbox", "--data-dir", dir, "--screenshot-after", "3", shot, "--quit-after", "5" })
            psi.ArgumentList.Add(a);
        if (simpleShader) psi.Environment["LINTAS_SIMPLE_SHADER"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the desktop program did not quit within 60 s");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stderr.Result}\n{stdout.Result}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + stderr.Result);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var px), "screenshot is not a PNG");
        Assert.Equal((1280, 720), (w, h));

        Color32 At(int x, int y) => px[y * w + x];
        // sky: blue dominates near the top on both sides
        foreach (var x in new[] { w / 2, w - 300 })
        {
            var c = At(x, 20);
            Assert.True(c.b > 150 && c.b > c.r + 30 && c.b >= c.g, $"sky expected near the top at x={x}, got {c}");
        }
        // the overlay's button, drawn in its own colour at the top left (left of its caption, reference 90, 89 scaled to the window)
        var button = At((int)(90f * w / 1920f), (int)(89f * h / 1080f));
        Assert.True(button.r > 200 && button.g is > 50 and < 140 && button.b < 80, $"the orange overlay button expected at the top left, got {button}");
        // ground: green dominates along the bottom edge
        foreach (var x in new[] { 40, w - 40 })
        {
            var c = At(x, h - 10);
            Assert.True(c.g > 90 && c.g > c.r + 25 && c.g > c.b + 25, $"grass expected near the bottom at x={x}, got {c}");
        }
        return stderr.Result + stdout.Result;
    }

    internal static string DesktopDll()
    {
        // the desktop project's own output has the runtime config and native Raylib next to it
        var testDir = AppContext.BaseDirectory;
        string config = testDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = new DirectoryInfo(testDir); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Lintas.Desktop", "bin", config, "net10.0", "Lintas.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(testDir, "Lintas.dll");
    }
}
