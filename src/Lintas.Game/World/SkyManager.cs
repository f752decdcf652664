using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// The day/night clock: holds a day, then steps the sky's "_Blend", the ambient light and the billboard
/// colour towards night every <see cref="refreshRate"/> seconds, holds the night, and steps back. Raises
/// <see cref="OnDay"/>, <see cref="OnNight"/> and, late in each transition, <see cref="OnAlmost"/>.
/// Ambient colours are factors on the scene's own ambient light (<see cref="ambientBase"/>).
/// </summary>
public class SkyManager : MonoBehaviour
{
    public static SkyManager? _Instance;

    public static event OnDayChangedEventListener? OnDay;
    public static event OnDayChangedEventListener? OnNight;
    public static event OnDayChangedEventListener? OnAlmost;

    static SkyManager() => EngineLoop.StaticsReset += () => { _Instance = null; OnDay = null; OnNight = null; OnAlmost = null; };

    public Material? sky;
    public float blend;
    public bool dayNightCycle = true;
    public bool isCalculate;
    public bool almostFinish;
    public Color nightAmbientColor = new(0.41f, 0.41f, 0.41f, 1f);
    public Color defaultAmbientColor = new(1f, 1f, 1f, 1f);
    public float refreshRate = 1f;
    public float dayDuration = 60f;
    public float nightDuration = 60f;
    public float transitionDuration = 120f;
    public eDAY_STATE timeState;
    public Color targetAmbient = new(1f, 1f, 1f, 1f);
    public Color targetSpriteColor = new(1f, 1f, 1f, 1f);
    public float transitionMultiplier = 1f;
    public float waitDuration = 1f;
    public float targetBlend = 1f;
    public Material? spriteMat;
    public Color spriteNightColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color defaultSpriteColor = new(1f, 1f, 1f, 1f);

    /// <summary>The scene's ambient light by day; the ambient colours above scale it.</summary>
    public Color ambientBase = new(1f, 1f, 1f, 1f);
    /// <summary>When set, the clock starts at night instead of day.</summary>
    public bool startAtNight;
    /// <summary>A time of day (hours) to start the clock at instead; negative: the usual start.</summary>
    public float startHours = -1f;

    private Color ambient = new(1f, 1f, 1f, 1f);
    private float flash;
    private Color spriteColor = new(1f, 1f, 1f, 1f);

    /// <summary><see cref="eDAY_STATE.NONE"/> when no sky is live.</summary>
    public static eDAY_STATE TimeState => _Instance ? _Instance!.timeState : eDAY_STATE.NONE;

    /// <summary>
    /// Whether lamps and vehicle lights burn now: from the dusk's almost-moment through the night until the
    /// dawn's, and whenever clouds or rain are present. What the lamps switched by the events show.
    /// </summary>
    public static bool LightsOn => WeatherManager.IsRaining
        || (_Instance && (_Instance!.timeState == eDAY_STATE.NIGHT) != _Instance.almostFinish);

    private float transitionAt;

    /// <summary>Seconds until the running day or night hold ends and its transition starts (0 while one runs).</summary>
    public float HoldLeft => MathF.Max(0f, transitionAt - Time.time);

    /// <summary>
    /// Puts the clock at a chosen place: day or night, a blend, and how long the hold still lasts (0 when
    /// the blend is mid-transition). Ambient light and billboards go straight to the blend's place.
    /// </summary>
    public void JumpTo(eDAY_STATE state, float blendValue, float holdLeft)
    {
        timeState = state;
        blend = Math.Clamp(blendValue, 0f, 1f);
        ApplyBlend(blend);
        AmbientLight = Color.Lerp(defaultAmbientColor, nightAmbientColor, blend);
        SpriteColor = Color.Lerp(defaultSpriteColor, spriteNightColor, blend);
        bool moving = state == eDAY_STATE.DAY ? blend > 0f : blend < 1f;
        waitDuration = moving ? refreshRate : MathF.Max(0f, holdLeft);
        if (dayNightCycle) StartTransition();
        if (moving && (state == eDAY_STATE.NIGHT || blend > 0.7f)) SetAlmost();
        (state == eDAY_STATE.DAY ? OnDay : OnNight)?.Invoke();
    }

    /// <summary>The ambient factor the clock and the weather have reached (before <see cref="ambientBase"/>).</summary>
    public Color AmbientLight
    {
        get => ambient;
        set { ambient = value; WriteAmbient(); }
    }

    /// <summary>A lightning flash added to the ambient light (0 none, 1 full); driven by the thunder animation.</summary>
    public float ThunderFlash
    {
        get => flash;
        set { flash = Math.Clamp(value, 0f, 1f); WriteAmbient(); }
    }

    private void WriteAmbient()
    {
        float f = flash * 0.9f;
        RenderSettings.ambientLight = new Color(ambientBase.r * ambient.r + f, ambientBase.g * ambient.g + f, ambientBase.b * ambient.b + f * 1.1f, 1f);
    }

    /// <summary>The billboard colour; written to <see cref="spriteMat"/> when there is one.</summary>
    public Color SpriteColor
    {
        get => spriteColor;
        set { spriteColor = value; if (spriteMat is not null) spriteMat.color = value; }
    }

    protected override void Awake()
    {
        _Instance = this;
        sky ??= RenderSettings.skybox;
    }

    protected override void Start()
    {
        if (startHours >= 0f) SkyBodies.SetTime(this, startHours);
        else if (startAtNight) SetNight();
        else SetDay();
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    protected override void Update()
    {
        ApplyBlend(blend);
        PublishLights();
    }

    /// <summary>Tells the traffic whether to drive with headlights (the cars follow one class-wide flag).</summary>
    protected static void PublishLights() => Lintas.Game.Traffic.AILights.Night = LightsOn;

    protected void ApplyBlend(float value) => sky?.SetFloat(RenderSettings.SkyBlend, value);

    public void SetDay()
    {
        timeState = eDAY_STATE.DAY;
        waitDuration = dayDuration;
        OnDay?.Invoke();
        blend = 0f;
        ApplyBlend(0f);
        if (dayNightCycle) StartTransition();
        SpriteColor = defaultSpriteColor;
        AmbientLight = Color.Lerp(AmbientLight, targetAmbient, Step);
    }

    public void SetNight()
    {
        timeState = eDAY_STATE.NIGHT;
        waitDuration = nightDuration;
        OnNight?.Invoke();
        blend = 1f;
        ApplyBlend(1f);
        if (dayNightCycle) StartTransition();
        SpriteColor = spriteNightColor;
        AmbientLight = nightAmbientColor;
    }

    public void StartTransition()
    {
        if (timeState == eDAY_STATE.DAY)
        {
            targetAmbient = nightAmbientColor;
            targetSpriteColor = spriteNightColor;
            transitionMultiplier = 1f;
            targetBlend = 1f;
        }
        else
        {
            targetAmbient = defaultAmbientColor;
            targetSpriteColor = defaultSpriteColor;
            transitionMultiplier = -1f;
            targetBlend = 0f;
        }
        almostFinish = false;
        transitionAt = Time.time + waitDuration;
        CancelInvoke(nameof(SetTransition));
        InvokeRepeating(nameof(SetTransition), waitDuration, refreshRate);
    }

    /// <summary>One transition step; the last one hands over to night or day.</summary>
    public virtual void SetTransition()
    {
        blend = Math.Clamp(blend + refreshRate / transitionDuration * transitionMultiplier, 0f, 1f);
        ApplyBlend(blend);
        AmbientLight = Color.Lerp(AmbientLight, targetAmbient, Step);
        SpriteColor = Color.Lerp(SpriteColor, targetSpriteColor, Step);
        if (blend == targetBlend)
        {
            CancelInvoke(nameof(SetTransition));
            FinishTransition();
        }
        else if (blend / targetBlend > 0.7f && !almostFinish)
        {
            SetAlmost();
        }
    }

    public void FinishTransition()
    {
        if (timeState == eDAY_STATE.DAY) SetNight(); else SetDay();
    }

    public void SetAlmost()
    {
        almostFinish = true;
        OnAlmost?.Invoke();
    }

    private float Step => refreshRate * 2.5f / transitionDuration;
}
