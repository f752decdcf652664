namespace Lintas.Platform.Rendering;

/// <summary>
/// Scene-wide lighting and atmosphere, read by the renderer every frame: ambient light, linear
/// distance fog, the sky material and the sun. Reset to defaults when a new engine loop is installed.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Light added to every lit surface regardless of direction.</summary>
    public static Color ambientLight { get; set; }
    public static float ambientIntensity { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }
    /// <summary>Sky dome material (<see cref="ShaderKind.Sky"/>) drawn by cameras that clear to the skybox; null: background colour.</summary>
    public static Material? skybox { get; set; }
    /// <summary>The directional light used as the sun; null: the brightest enabled directional light.</summary>
    public static Light? sun { get; set; }
    /// <summary>Shadows of the sun from a shadow map over the area around the camera (high quality); renderers that cannot make one draw without.</summary>
    public static bool sunShadows { get; set; }

    /// <summary>A material float: above 0 its surfaces cast no sun shadow (ground, road and paint only receive them).</summary>
    public const string NoSunShadow = "_NoSunShadow";

    internal static void Reset()
    {
        ambientLight = new Color(0.35f, 0.37f, 0.42f, 1f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.6f, 0.68f, 0.76f, 1f);
        fogStartDistance = 150f;
        fogEndDistance = 600f;
        skybox = null;
        sun = null;
        sunShadows = false;
    }

    /// <summary>A sky material with the given day and night colours; "_Blend" starts at 0 (day).</summary>
    public static Material CreateSky(Color dayZenith, Color dayHorizon, Color nightZenith, Color nightHorizon)
    {
        var m = new Material(ShaderKind.Sky) { name = "Sky" };
        m.SetColor(SkyDayZenith, dayZenith);
        m.SetColor(SkyDayHorizon, dayHorizon);
        m.SetColor(SkyNightZenith, nightZenith);
        m.SetColor(SkyNightHorizon, nightHorizon);
        m.SetFloat(SkyBlend, 0f);
        return m;
    }

    public const string SkyDayZenith = "_DayZenith";
    public const string SkyDayHorizon = "_DayHorizon";
    public const string SkyNightZenith = "_NightZenith";
    public const string SkyNightHorizon = "_NightHorizon";
    /// <summary>0 = day colours, 1 = night colours.</summary>
    public const string SkyBlend = "_Blend";
}
