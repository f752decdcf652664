using System.Diagnostics;
using System.Globalization;

namespace Lintas.Platform.Tests.Render;

/// <summary>Runs the render benchmark briefly in the real window and checks its table holds real figures (never how fast they are).</summary>
public class RenderBenchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lintas-rbench-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    [DisplayFact]
    public void RenderBench_PrintsFramesAndAFiniteRatio_ForTownAndConnection()
    {
        Directory.CreateDirectory(dir);
        var table = Path.Combine(dir, "bench.txt");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { RenderSmokeTests.DesktopDll(), "--data-dir", dir, "--render-bench", table, "--bench-frames", "8", "--bench-quality", "1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the render benchmark did not finish within 180 s");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stderr.Result}\n{stdout.Result}");
        var rows = File.ReadAllLines(table).Where(l => l.Contains(" medium ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rows.Count);
        foreach (var row in rows)
        {
            var f = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double Num(int fromEnd) => double.Parse(f[^fromEnd], CultureInfo.InvariantCulture);
            double fps = double.Parse(f[4], CultureInfo.InvariantCulture);
            Assert.True(double.IsFinite(fps) && fps > 0, $"no frames drawn: {row}");
            Assert.True(Num(9) > 0 && Num(8) > 0, $"no draw calls or triangles: {row}");
            Assert.True(double.IsFinite(Num(2)) && Num(2) > 0, $"ratio to the floor not finite: {row}");
        }
        Assert.True(File.Exists(Path.Combine(dir, "bench-Jakarta-medium.png")), "no screenshot of the town row");
    }
}
