using System.Diagnostics;
using System.Globalization;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Tests.Render;

/// <summary>Runs the render benchmark briefly in the real window and checks its table holds real figures (never how fast they are).</summary>
public class RenderBenchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lintas-rbench-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed delete is ignored so that cleaning up cannot fail the test.
        try { Directory.Delete(dir, true); } catch { }
    }

    [DisplayFact]
    public void RenderBench_PrintsFramesAndAFiniteRatio_ForTownAndConnection()
    {
        var table = RunBench("bench", 8, "1");
        var rows = File.ReadAllLines(table).Where(l => l.Contains(" medium ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rows.Count);
        foreach (var row in rows)
        {
            // render: <place, two words> quality fps p5 logic submit raster hud swap draws tris frag/px B/frame floor f.submit f.raster f.hud f.frag ratio ratio3d old old3d
            var f = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(f.Length == 24, $"not a full row: {row}");
            double Num(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            Assert.True(double.IsFinite(Num(4)) && Num(4) > 0, $"no frames drawn: {row}");
            Assert.True(Num(11) > 0 && Num(12) > 0, $"no draw calls or triangles: {row}");
            Assert.True(Num(15) > 0 && Num(18) > 0, $"the floor drew no frame or no HUD: {row}");
            // the floor draws the same picture the plain way, so it shades about as many fragments as ours
            if (double.IsFinite(Num(13)) && double.IsFinite(Num(19)))
                Assert.True(Math.Abs(Num(19) - Num(13)) <= 0.1 * Num(13), $"the floor does not draw what ours draws: {row}");
            for (int i = 20; i <= 23; i++)
                Assert.True(double.IsFinite(Num(i)) && Num(i) > 0, $"a ratio to the floor is not finite: {row}");
        }
        Assert.True(File.Exists(Path.Combine(dir, "bench-Jakarta-medium.png")), "no screenshot of the town row");
    }

    /// <summary>
    /// The lean programs (single-sided, two-sided, sun-shadowed) fold the light into fewer values than the full lit
    /// program hands on, never into a different picture: the benchmark's fixed frames drawn both ways, at medium and at
    /// high (the sun's shadow map), differ only by rounding.
    /// </summary>
    [DisplayFact]
    public void LeanPrograms_DrawWhatTheFullProgramDraws_InTownAndOnTheConnection_AtMediumAndHigh()
    {
        RunBench("lean", 4, "1,2");
        RunBench("full", 4, "1,2", ("LINTAS_FULL_SHADER", "1"));
        foreach (var shot in new[] { "Jakarta-medium", "Jakarta-high", "JKT-CRB-medium", "JKT-CRB-high" })
        {
            var lean = Decode(Path.Combine(dir, $"lean-{shot}.png"));
            var full = Decode(Path.Combine(dir, $"full-{shot}.png"));
            Assert.Equal(full.Length, lean.Length);
            int off = 0;
            for (int i = 0; i < full.Length; i++)
            {
                var a = full[i]; var b = lean[i];
                if (Math.Abs(a.r - b.r) > 5 || Math.Abs(a.g - b.g) > 5 || Math.Abs(a.b - b.b) > 5) off++;
            }
            Assert.True(off <= full.Length / 1000, $"{shot}: {off} pixels differ by more than rounding between the lean and the full program");
        }
    }

    private static Color32[] Decode(string png)
    {
        Assert.True(File.Exists(png), "no screenshot " + png);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out _, out _, out var px), "not a PNG: " + png);
        return px;
    }

    /// <summary>Runs the benchmark in the real window; its table (and screenshots beside it) are named after <paramref name="name"/>.</summary>
    private string RunBench(string name, int frames, string qualities, params (string key, string value)[] env)
    {
        Directory.CreateDirectory(dir);
        var table = Path.Combine(dir, name + ".txt");
        var data = Path.Combine(dir, "data-" + name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { RenderSmokeTests.DesktopDll(), "--data-dir", data, "--render-bench", table, "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--bench-quality", qualities, "--seed", "7" })
            psi.ArgumentList.Add(a);
        foreach (var (key, value) in env) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the render benchmark did not finish within 180 s");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stderr.Result}\n{stdout.Result}");
        return table;
    }
}
