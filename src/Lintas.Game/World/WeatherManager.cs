using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Animation;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// The sky's clock with weather on top, at high quality only: clouds gather (the sky darkens, the sun
/// goes out, ambient and billboards dim), rain follows the bus for 30 to 59 s with drops on the
/// windscreen and thunder every 15 to 19 s, then the sky clears and the next shower is 800 to 899 s
/// away. The day/night clock pauses while it is cloudy or raining.
/// </summary>
public class WeatherManager : SkyManager
{
    public static bool IsRaining;

    public static event OnDayChangedEventListener? OnRaining;
    public static event OnDayChangedEventListener? OnSunny;

    static WeatherManager() => EngineLoop.StaticsReset += () => { IsRaining = false; OnRaining = null; OnSunny = null; };

    public Light? sceneLighting;
    public float defaultSceneLightingIntensity;
    public float cloudyTransitionSpeed = 0.1f;
    public float transitionSpeed = 1f;
    public float rainDuration;
    public int rainDurationMin = 30;
    public int rainDurationMax = 60;
    public Color lastAmbient;
    public Color lastSpriteColor;
    public Color rainAmbientColor = new(0.2f, 0.2f, 0.2f, 1f);
    public RainParticleController? rainTemplate;
    public RainParticleController? rain;
    public GameObject? rainWindow;
    public float weatherBlend;
    public bool canRain;
    public Animator? anim;

    /// <summary>
    /// A level to apply at first run as if the quality toggles had announced it (the driving scene passes
    /// the stored level); negative: wait for the first quality event.
    /// </summary>
    public int qualityAtStart = -1;

    /// <summary>Start with clouds already gathered (a chosen rainy start); needs <see cref="canRain"/> from the quality event.</summary>
    public bool startRaining;

    [NotCopied] private Action<int>? qualityHandler;
    private SoundVoice rainVoice = SoundVoice.None;

    public const string ThunderState = "Thunder";
    public const string RainSound = "Rain";
    public const string ThunderSound = "Thunder";
    /// <summary>Where the rain hangs over the bus, in the bus's own space.</summary>
    public static readonly Vector3 RainOffset = new(0f, 10f, 5.5f);

    protected override void Awake()
    {
        base.Awake();
        anim ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        base.Start();
        if (sceneLighting) defaultSceneLightingIntensity = sceneLighting!.intensity;
        if (rainTemplate) ObjectPool.CreatePool(rainTemplate!);
        if (qualityAtStart >= 0) QualityCheck(qualityAtStart);
    }

    protected override void OnEnable()
    {
        qualityHandler ??= QualityCheck;
        UIManager.OnQualitySet += qualityHandler;
    }

    protected override void OnDisable()
    {
        if (qualityHandler is not null) UIManager.OnQualitySet -= qualityHandler;
        StopRainSound();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsRaining = false;
    }

    public void QualityCheck(int q)
    {
        canRain = q > 1;
        if (!canRain) return;
        CancelInvoke(nameof(ToggleWeather));
        if (startRaining && !IsRaining)
        {
            // a chosen rainy start: the clouds are already there, the rain follows on the next frame
            startRaining = false;
            ToggleWeather();
            AmbientLight = rainAmbientColor;
            SpriteColor = spriteNightColor;
            weatherBlend = 1f;
            return;
        }
        Invoke(nameof(ToggleWeather), 60f);
    }

    public void ToggleWeather()
    {
        if (!canRain) return;
        weatherBlend = blend;
        if (IsRaining) SetSunny(); else SetCloudy();
    }

    public void SetCloudy()
    {
        lastAmbient = AmbientLight;
        lastSpriteColor = SpriteColor;
        transitionSpeed = cloudyTransitionSpeed;
        if (sceneLighting) sceneLighting!.intensity = 0f;
        isCalculate = true;
        IsRaining = true;
        Invoke(nameof(SetThunder), Random.Range(5, 10));
    }

    protected override void Update()
    {
        if (isCalculate && IsRaining)
        {
            float t = Time.deltaTime * transitionSpeed;
            weatherBlend = Mathf.Lerp(weatherBlend, 1f, t);
            SpriteColor = Color.Lerp(SpriteColor, spriteNightColor, t);
            AmbientLight = Color.Lerp(AmbientLight, rainAmbientColor, t);
            if (AmbientLight.r - rainAmbientColor.r < 0.1f)
            {
                isCalculate = false;
                SetRainy();
            }
            ApplyBlend(weatherBlend);
        }
        else if (IsRaining)
        {
            Raining();
        }
        else
        {
            base.Update();
            return;
        }
        PublishLights();
    }

    public void SetRainy()
    {
        StopRainSound();
        var vehicle = BusElementAssistant.Vehicle;
        if (rainTemplate && vehicle)
        {
            rain = ObjectPool.Spawn(rainTemplate!, Vector3.Zero, Quaternion.Identity, vehicle!.transform);
            if (rain)
            {
                rain!.transform.localPosition = RainOffset;
                rain.transform.rotation = Quaternion.Identity;
            }
        }
        // the rain is heard from the drops around the bus; with no drops to carry it, everywhere at once
        if (!rain || !rain!.sound) rainVoice = SoundLibrary.Current.StartLoop(RainSound);
        if (rainWindow) rainWindow!.SetActive(true);
        rainDuration = Random.Range(rainDurationMin, rainDurationMax);
        OnRaining?.Invoke();
    }

    public void Raining()
    {
        if (rainDuration > 0f)
        {
            rainDuration -= Time.deltaTime;
            return;
        }
        float t = Time.deltaTime * transitionSpeed;
        weatherBlend = Mathf.Lerp(weatherBlend, blend, t);
        AmbientLight = Color.Lerp(AmbientLight, lastAmbient, t);
        SpriteColor = Color.Lerp(SpriteColor, lastSpriteColor, t);
        if (lastAmbient.r - AmbientLight.r < 0.1f) SetSunny();
        ApplyBlend(weatherBlend);
    }

    public void SetSunny()
    {
        StopRainSound();
        CancelInvoke(nameof(SetThunder));
        if (sceneLighting) sceneLighting!.intensity = defaultSceneLightingIntensity;
        if (rain)
        {
            rain!.Disable();
            rain = null;
        }
        if (rainWindow) rainWindow!.SetActive(false);
        IsRaining = false;
        Invoke(nameof(ToggleWeather), Random.Range(800, 900));
        OnSunny?.Invoke();
    }

    public void SetThunder()
    {
        Invoke(nameof(SetThunder), Random.Range(15, 20));
        if (anim) anim!.Play(ThunderState, 0, 0.1f);
        SoundLibrary.Current.PlayAround(ThunderSound, ThunderOffset(Time.time));
    }

    /// <summary>How far from the listener a thunderclap is placed: within the distance heard at full strength, so it keeps its weight and only its side tells where it struck.</summary>
    public const float ThunderDistance = 4f;

    /// <summary>
    /// Where a thunderclap rolls in from, as an offset from the listener: up in the clouds at a bearing that turns a golden angle with each
    /// second, so successive claps come from different sides without drawing on the game's random numbers.
    /// </summary>
    public static Vector3 ThunderOffset(float time)
    {
        float bearing = time * 2.39996f;
        return new Vector3(MathF.Sin(bearing) * ThunderDistance, 3f, MathF.Cos(bearing) * ThunderDistance);
    }

    /// <summary>The clock stands still while it is cloudy or raining.</summary>
    public override void SetTransition()
    {
        if (IsRaining) return;
        base.SetTransition();
    }

    private void StopRainSound()
    {
        if (rainVoice == SoundVoice.None) return;
        SoundLibrary.Current.StopVoice(rainVoice);
        rainVoice = SoundVoice.None;
    }
}
