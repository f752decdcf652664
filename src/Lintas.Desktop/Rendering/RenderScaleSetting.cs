using System.Globalization;
using Lintas.Game.UI;
using Lintas.Platform.Storage;

namespace Lintas.Desktop.Rendering;

/// <summary>
/// The player's choice of 3D resolution, kept in the preferences as a percentage of the window ("renderScale"):
/// 0 is automatic (full resolution, except on a software renderer in a window larger than 1280x720, where the 3D
/// view keeps about that many pixels), otherwise 50, 75 or 100. F10 steps through the choices. The world drawn is
/// the same at every choice; only its sharpness changes.
/// </summary>
internal static class RenderScaleSetting
{
    public const string Key = "renderScale";
    private static readonly int[] Steps = [0, 100, 75, 50];
    private const double AutoPixels = 1280.0 * 720.0;

    /// <summary>The stored choice (0 automatic); unknown values read as automatic.</summary>
    public static int Choice
    {
        get
        {
            int v = PreferenceStore.Current.GetInt(Key, 0);
            return Array.IndexOf(Steps, v) >= 0 ? v : 0;
        }
    }

    /// <summary>The next choice after the stored one, stored; returns it.</summary>
    public static int Cycle()
    {
        int next = Steps[(Array.IndexOf(Steps, Choice) + 1) % Steps.Length];
        PreferenceStore.Current.SetInt(Key, next);
        return next;
    }

    /// <summary>The scale a choice gives for a window of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static float ScaleFor(int choice, int width, int height, bool softwareRenderer)
    {
        if (choice > 0) return choice / 100f;
        double pixels = (double)Math.Max(1, width) * Math.Max(1, height);
        if (!softwareRenderer || pixels <= AutoPixels * 1.01) return 1f;
        // whole twentieths, so the target keeps one size while the window stays put
        return (float)Math.Max(0.5, Math.Floor(Math.Sqrt(AutoPixels / pixels) * 20.0) / 20.0);
    }

    /// <summary>What the player is told on a change.</summary>
    public static string Describe(int choice, float scale) => choice == 0
        ? Captions.Get(Caption.RenderScaleAuto, (scale * 100f).ToString("F0", CultureInfo.InvariantCulture))
        : Captions.Get(Caption.RenderScaleFixed, choice.ToString(CultureInfo.InvariantCulture));
}
