/*
 * Picks the regular and bold font files by running fc-match once for each style and checking the
 * answer with Usable. A style without a usable answer falls back to its fixed DejaVu path if that
 * file exists. Locate then settles the pair, so bold is null only when regular is too.
 */
using System.Diagnostics;
using Lintas.Platform.Core;

namespace Lintas.Desktop.Ui;

/// <summary>Finds a system TrueType font through fontconfig, falling back to the DejaVu files Debian ships.</summary>
public static class FontLocator
{
    public const string FallbackRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string FallbackBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The regular and bold font files to use; null when neither fontconfig nor the fallback has one.</summary>
    public static (string? regular, string? bold) Locate()
    {
        string? regular = Query("sans") ?? (Usable(FallbackRegular) ? FallbackRegular : null);
        string? bold = Query("sans:bold") ?? (Usable(FallbackBold) ? FallbackBold : null);
        // Fontconfig answers with its nearest match, so on a system without a bold face both
        // queries can name the same file; the DejaVu bold is then preferred if present.
        if (bold is not null && regular is not null && bold == regular) bold = Usable(FallbackBold) ? FallbackBold : regular;
        return (regular, bold ?? regular);
    }

    /// <summary>True for an existing absolute .ttf or .otf file.</summary>
    public static bool Usable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path)) return false;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return (ext == ".ttf" || ext == ".otf") && File.Exists(path);
    }

    private static string? Query(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Read to the end before waiting, because a child blocked on a full output pipe would
            // never exit.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            var path = output.Trim();
            // The nearest match may be in another format, such as a .ttc collection, which Usable
            // turns down so that Locate tries the fallback.
            return p.ExitCode == 0 && Usable(path) ? path : null;
        }
        catch (Exception e)
        {
            Log.Info($"fontconfig not available ({e.Message}); using the fallback font");
            return null;
        }
    }
}
