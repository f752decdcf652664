namespace Lintas.Game.World;

/// <summary>
/// How the driving scene's sky starts: a chosen time of day and rain, for testing and screenshots. Set by
/// the desktop program's options before the engine starts, so it outlives the engine's reset.
/// </summary>
public static class SkyStart
{

    /// <summary>Hours of the day (0 to 24) the clock starts at; null: the morning, as a fresh game.</summary>
    public static float? Hours { get; set; }
    /// <summary>Start with rain (high quality only); null or false: the usual dry start.</summary>
    public static bool Rain { get; set; }

    /// <summary>Reads "HH:MM" (00:00 to 24:00) into hours.</summary>
    public static bool TryParseTime(string? text, out float hours)
    {
        hours = 0f;
        if (text is null) return false;
        var parts = text.Split(':');
        if (parts.Length != 2 || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return false;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int m)) return false;
        if (h > 24 || m > 59 || (h == 24 && m > 0)) return false;
        hours = h + m / 60f;
        return true;
    }
}
