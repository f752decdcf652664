using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// What the sky's clock looks like: the sun crosses from east to west through the day and sets late in
/// the dusk, the moon follows it across the night, stars come out as the night deepens, the horizon warms
/// at dusk and dawn, clouds grey the sky, and the sun light, its colour and the fog follow. The sun, moon
/// and stars hang around the <see cref="view"/> inside the fog's clear range.
/// </summary>
public sealed class SkyBodies : MonoBehaviour
{
    public SkyManager? clock;
    public Material? sky;
    public Light? sun;
    public Transform? view;
    public Transform? sunDisc, moonDisc, stars;
    public Material? sunMaterial, moonMaterial, starMaterial;
    public Color dayZenith = new(0.25f, 0.5f, 0.9f, 1f), dayHorizon = new(0.78f, 0.86f, 0.95f, 1f);
    public Color nightZenith = new(0.01f, 0.015f, 0.05f, 1f), nightHorizon = new(0.06f, 0.08f, 0.16f, 1f);
    public Color duskHorizon = new(1f, 0.52f, 0.26f, 1f), duskZenith = new(0.32f, 0.3f, 0.55f, 1f);
    public Color cloudDay = new(0.5f, 0.52f, 0.56f, 1f), cloudNight = new(0.05f, 0.05f, 0.06f, 1f);
    public Color sunColour = new(1f, 0.96f, 0.88f, 1f), sunsetColour = new(1f, 0.55f, 0.3f, 1f), moonColour = new(0.55f, 0.62f, 0.8f, 1f);
    public float sunIntensity = 1.05f, moonIntensity = 0.22f;
    /// <summary>How far out the sun, moon and stars hang (inside the fog's clear range).</summary>
    public float distance = 165f;

    private float cloud;

    /// <summary>The sun's place on its daily circle in degrees: 0 rising in the east, 90 overhead, 180 setting in the west.</summary>
    public float SunAngle { get; private set; }
    /// <summary>How grey the sky is: 0 clear, 1 overcast.</summary>
    public float Cloud => cloud;

    protected override void LateUpdate()
    {
        var c = clock ? clock! : SkyManager._Instance;
        if (!c) return;
        float dt = Time.deltaTime;
        SunAngle = Angle(c!);
        cloud = Mathf.MoveTowards(cloud, WeatherManager.IsRaining ? 1f : 0f, dt * 0.12f);

        float a = SunAngle * MathF.PI / 180f;
        var sunDir = Vector3.Normalize(new Vector3(MathF.Cos(a), MathF.Sin(a), -0.35f * MathF.Sin(a) - 0.1f));
        float elev = sunDir.Y;
        float skyBlend = sky?.GetFloat(RenderSettings.SkyBlend) ?? c!.blend;
        float flash = c!.ThunderFlash;

        // the horizon warms while the sun is low, on both sides of sunset and sunrise
        float warm = 1f - Mathf.Clamp01(MathF.Abs(elev + 0.05f) / 0.3f);
        warm *= 1f - cloud;
        var dz = Color.Lerp(Color.Lerp(dayZenith, duskZenith, warm * 0.6f), cloudDay, cloud);
        var dh = Color.Lerp(Color.Lerp(dayHorizon, duskHorizon, warm), cloudDay, cloud);
        var nz = Color.Lerp(Color.Lerp(nightZenith, duskZenith * 0.45f, warm * 0.5f), Color.Lerp(cloudNight, cloudDay * 0.55f, 1f - c.blend), cloud);
        var nh = Color.Lerp(Color.Lerp(nightHorizon, duskHorizon * 0.55f, warm), Color.Lerp(cloudNight, cloudDay * 0.6f, 1f - c.blend), cloud);
        var f = new Color(flash, flash, flash * 1.1f, 0f);
        if (sky is not null)
        {
            sky.SetColor(RenderSettings.SkyDayZenith, dz + f);
            sky.SetColor(RenderSettings.SkyDayHorizon, dh + f);
            sky.SetColor(RenderSettings.SkyNightZenith, nz + f);
            sky.SetColor(RenderSettings.SkyNightHorizon, nh + f);
        }
        var horizon = Color.Lerp(dh, nh, skyBlend);
        RenderSettings.fogColor = new Color(horizon.r, horizon.g, horizon.b, 1f);

        // one light: the sun by day, the moon by night, dimmed under clouds
        float sunUp = Mathf.Clamp01((elev + 0.04f) / 0.3f);
        var moonDir = -sunDir;
        float moonUp = Mathf.Clamp01((moonDir.Y + 0.04f) / 0.3f);
        float dim = 1f - cloud * 0.85f;
        if (sun)
        {
            bool bySun = elev > -0.02f;
            var from = bySun ? sunDir : moonDir;
            sun!.transform.rotation = Quaternion.LookRotation(-from);
            sun.intensity = (bySun ? sunIntensity * sunUp : moonIntensity * moonUp) * dim;
            sun.color = bySun ? Color.Lerp(sunColour, sunsetColour, warm) : moonColour;
        }

        var eye = view ? view : Camera.main?.transform;
        var centre = eye ? eye!.position : Vector3.Zero;
        Place(sunDisc, sunMaterial, centre, sunDir, Color.Lerp(new Color(1f, 0.95f, 0.8f, 1f), new Color(1f, 0.55f, 0.25f, 1f), warm) * (1f - cloud), elev > -0.08f);
        Place(moonDisc, moonMaterial, centre, moonDir, new Color(0.85f, 0.88f, 0.95f, 1f) * (0.35f + 0.65f * skyBlend) * (1f - cloud), moonDir.Y > -0.08f);
        float starLevel = Mathf.Clamp01((skyBlend - 0.6f) / 0.35f) * (1f - cloud);
        if (stars)
        {
            bool show = starLevel > 0.01f;
            if (stars!.gameObject.activeSelf != show) stars.gameObject.SetActive(show);
            stars.position = centre;
            if (starMaterial is not null) starMaterial.color = new Color(starLevel, starLevel, starLevel * 1.05f, 1f);
        }
    }

    private void Place(Transform? disc, Material? mat, Vector3 centre, Vector3 dir, Color colour, bool up)
    {
        if (!disc) return;
        bool show = up && colour.r + colour.g + colour.b > 0.03f;
        if (disc!.gameObject.activeSelf != show) disc.gameObject.SetActive(show);
        if (!show) return;
        disc.SetPositionAndRotation(centre + dir * distance, Quaternion.LookRotation(dir));
        if (mat is not null) mat.color = new Color(colour.r, colour.g, colour.b, 1f);
    }

    /// <summary>
    /// The sun's angle from the clock: the day holds it from 50 to 130 degrees, the dusk takes it down past
    /// the western horizon (180) to 200, the night carries it under the ground (the moon overhead), and the
    /// dawn brings it up again from 340 to 410 (= 50).
    /// </summary>
    public static float Angle(SkyManager c)
    {
        float hold = c.timeState == eDAY_STATE.DAY ? c.dayDuration : c.nightDuration;
        float f = hold > 0f ? 1f - Mathf.Clamp01(c.HoldLeft / hold) : 1f;
        if (c.timeState == eDAY_STATE.DAY)
            return c.blend <= 0f ? 50f + 80f * f : 130f + 70f * c.blend;
        return c.blend >= 1f ? 200f + 140f * f : 340f + 70f * (1f - c.blend);
    }

    /// <summary>
    /// Sets the clock to a time of day (hours, 0 to 24): 06:00 sunrise, 12:00 noon, 18:00 sunset, with the
    /// day's hold from about 09:20 to 14:40, the dusk to 19:20, the night to 04:40 and the dawn to 09:20.
    /// </summary>
    public static void SetTime(SkyManager c, float hours)
    {
        float a = ((hours - 6f) * 15f % 360f + 360f) % 360f;
        if (a < 50f) a += 360f;
        if (a < 130f) c.JumpTo(eDAY_STATE.DAY, 0f, c.dayDuration * (130f - a) / 80f);
        else if (a < 200f) c.JumpTo(eDAY_STATE.DAY, (a - 130f) / 70f, 0f);
        else if (a < 340f) c.JumpTo(eDAY_STATE.NIGHT, 1f, c.nightDuration * (340f - a) / 140f);
        else c.JumpTo(eDAY_STATE.NIGHT, 1f - (a - 340f) / 70f, 0f);
    }
}
