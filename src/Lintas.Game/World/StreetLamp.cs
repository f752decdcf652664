namespace Lintas.Game.World;

/// <summary>
/// A lamp that follows the sky: it comes on late in the dusk (the almost-moment), stays on through the
/// night and in rain, and goes off as dawn begins or when the sky clears by day. Vehicles carry one for
/// their headlights and tail lights; <see cref="Apply"/> is the place to switch more than one object.
/// </summary>
public class StreetLamp : MonoBehaviour
{
    public GameObject? lamp;

    [NotCopied] private OnDayChangedEventListener? toggle, set;

    protected override void OnEnable()
    {
        toggle ??= ToggleLight;
        set ??= SetLight;
        SkyManager.OnAlmost += toggle;
        SkyManager.OnNight += set;
        SkyManager.OnDay += set;
        WeatherManager.OnRaining += set;
        WeatherManager.OnSunny += set;
        // what the lamps already burning show, so a town or a car that appears at dusk or in rain matches them
        Apply(SkyManager.LightsOn);
    }

    protected override void OnDisable()
    {
        if (toggle is null || set is null) return;
        SkyManager.OnAlmost -= toggle;
        SkyManager.OnNight -= set;
        SkyManager.OnDay -= set;
        WeatherManager.OnRaining -= set;
        WeatherManager.OnSunny -= set;
    }

    /// <summary>At the almost-moment: on while the dusk runs, off as the dawn starts.</summary>
    public void ToggleLight() => Apply(SkyManager.TimeState != eDAY_STATE.NIGHT);

    public void SetLight() => Apply(SkyManager.TimeState == eDAY_STATE.NIGHT || WeatherManager.IsRaining);

    /// <summary>Whether the lamp shows now.</summary>
    public bool IsOn { get; private set; }

    protected virtual void Apply(bool on)
    {
        IsOn = on;
        if (lamp && lamp!.activeSelf != on) lamp.SetActive(on);
    }
}
