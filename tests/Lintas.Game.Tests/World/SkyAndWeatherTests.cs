/*
 * Runs the day clock, street lamps, weather and rain particles on a sky built from scratch, with
 * time advanced in steps of 0.05 s. Sky creates the weather object, and CountingWeather records on
 * which clock step each moment of the day is raised. Quality announcements open and close the way
 * to rain, so tests that want a shower announce level 2 first. Rain state, lights and the sound
 * library are static, so they are shared by everything in a test.
 */
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.World;

public class SkyAndWeatherTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 0.05f);
    private readonly RecordingSoundLibrary sounds = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with an empty recording even
    /// after another has swapped the library.
    /// </summary>
    public SkyAndWeatherTests() => SoundLibrary.Current = sounds;
    public void Dispose() => host.Dispose();

    /// <summary>Counts the clock's steps and notes on which step each moment came.</summary>
    private sealed class CountingWeather : WeatherManager
    {
        public int Steps;
        public readonly List<(string What, int Step, float At)> Moments = new();
        protected override void Awake()
        {
            // The handlers are added after the base has woken, so a moment raised inside its Awake
            // would not be recorded.
            base.Awake();
            OnAlmost += () => Moments.Add(("almost", Steps, Time.time));
            OnNight += () => Moments.Add(("night", Steps, Time.time));
            OnDay += () => Moments.Add(("day", Steps, Time.time));
        }
        /// <summary>
        /// Counts before calling the base, so a moment raised within the step carries that step's
        /// own number. Steps during rain are left out, as the clock stands still then.
        /// </summary>
        public override void SetTransition() { if (!IsRaining) Steps++; base.SetTransition(); }
    }

    private CountingWeather Sky(Action<CountingWeather>? setup = null) => host.Build(() =>
    {
        RenderSettings.skybox = RenderSettings.CreateSky(Color.blue, Color.white, Color.black, Color.black);
        var go = new GameObject("sky");
        // The object stays inactive while the component is added and set up, so the durations and
        // templates are in place when it wakes.
        go.SetActive(false);
        var w = go.AddComponent<CountingWeather>();
        setup?.Invoke(w);
        go.SetActive(true);
        return w;
    });

    [Fact]
    public void DefaultClock_DuskAlmostOn85thStep_NightAt121st_DawnAlmostOnFirstStep_CycleOf360Seconds()
    {
        var sky = Sky();
        float start = Time.time;
        // Five seconds past one full cycle: enough for the second day, too short for another dusk
        // moment.
        host.Advance(365f);
        var m = sky.Moments;
        // the first day is raised before any step; the steps of each transition count from the one before
        Assert.Equal(("day", 0), (m[0].What, m[0].Step));
        Assert.Equal(("almost", 85), (m[1].What, m[1].Step));
        // Each half of the cycle takes 121 steps and 180 s, so day returns on step 242 at 360 s.
        Assert.Equal(("night", 121), (m[2].What, m[2].Step));
        Assert.InRange(m[2].At - start, 179.9f, 180.2f);
        Assert.Equal(("almost", 122), (m[3].What, m[3].Step)); // the first dawn step (0 blend target: the ratio is infinite)
        Assert.Equal(("day", 242), (m[4].What, m[4].Step));
        Assert.InRange(m[4].At - start, 359.9f, 360.2f);
        Assert.Equal(5, m.Count);
    }

    [Fact]
    public void Lamps_OnFromDuskAlmost_OffAtFirstDawnStep_OnInDaytimeRain_OffWhenItClears()
    {
        // Short day and night keep the waits small: dusk begins after 5 s and lasts 20 s, so night
        // is reached within the 30 s limit.
        var sky = Sky(w => { w.dayDuration = 5f; w.nightDuration = 5f; w.transitionDuration = 20f; });
        var lampGo = new GameObject("lamp");
        var light = new GameObject("light");
        var lamp = lampGo.AddComponent<StreetLamp>();
        lamp.lamp = light;
        host.Step();
        Assert.False(light.activeSelf);
        Assert.True(host.StepUntil(() => sky.almostFinish, 30f));
        // The lamps come on while the state is still day, near the end of the dusk blend.
        Assert.True(light.activeSelf && sky.timeState == eDAY_STATE.DAY && sky.blend > 0.7f);
        Assert.True(host.StepUntil(() => sky.timeState == eDAY_STATE.NIGHT, 30f));
        Assert.True(light.activeSelf);
        // a lamp switched on in the night (a town streamed in) matches the others
        var late = new GameObject("late lamp").AddComponent<StreetLamp>();
        late.lamp = new GameObject("late light");
        host.Step();
        Assert.True(late.lamp.activeSelf);
        // Blend is full at night; the wait ends on the first step that lowers it, which is when
        // the lamps must already be off.
        Assert.True(host.StepUntil(() => sky.blend < 1f, 30f));
        Assert.False(light.activeSelf); // off at the first dawn step
        Assert.True(host.StepUntil(() => sky.timeState == eDAY_STATE.DAY, 30f));

        // Without this the toggle below does nothing, as the low and medium quality test shows.
        UIManager.AnnounceQuality(2);
        sky.ToggleWeather();
        Assert.True(WeatherManager.IsRaining);
        // IsRaining is set at once by the toggle, but the lamps follow only some time later.
        Assert.True(host.StepUntil(() => light.activeSelf, 40f), "lamps on when the rain begins by day");
        Assert.True(host.StepUntil(() => !WeatherManager.IsRaining, 200f), "the sky clears");
        Assert.False(light.activeSelf);
        Assert.False(SkyManager.LightsOn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void LowAndMediumQuality_NeverStartClouds_EvenWhenAChangeWasPending(int level)
    {
        var sky = Sky();
        sky.ToggleWeather(); // before any quality event: nothing
        Assert.False(WeatherManager.IsRaining);
        UIManager.AnnounceQuality(2); // schedules the change in 60 s
        host.Advance(30f);
        UIManager.AnnounceQuality(level);
        // The pending change was due 60 s after the announcement; this runs to 150 s, well past
        // it.
        host.Advance(120f);
        Assert.False(WeatherManager.IsRaining);
        Assert.False(sky.canRain);
        // The scheduled call itself is gone, not merely ignored when it comes.
        Assert.False(sky.IsInvoking(nameof(WeatherManager.ToggleWeather)));
    }

    [Fact]
    public void HighQuality_CloudsAfter60s_RainHolds30To59s_ClockPausedMeanwhile_ThenResumesAndNextShowerIsFar()
    {
        var template = new GameObject("rain template");
        template.SetActive(false);
        template.AddComponent<ParticleSystem>();
        var rainTemplate = template.AddComponent<RainParticleController>();
        var window = new GameObject("window");
        window.SetActive(false);
        // With a 10 s day, the 15 s below end inside the dusk, where the blend is moving; only
        // there can a paused clock be told from a resting one.
        var sky = Sky(w => { w.rainTemplate = rainTemplate; w.rainWindow = window; w.dayDuration = 10f; });
        host.Advance(15f); // into the dusk
        UIManager.AnnounceQuality(2);
        host.Advance(59f);
        Assert.False(WeatherManager.IsRaining);
        float blendAtClouds = -1f;
        // 59 s have passed without clouds, so they must come between 59 and 61 s.
        Assert.True(host.StepUntil(() => WeatherManager.IsRaining, 2f), "clouds a minute after the quality event");
        blendAtClouds = sky.blend;
        Assert.True(blendAtClouds > 0f && blendAtClouds < 1f);
        Assert.True(host.StepUntil(() => window.activeSelf, 40f), "the clouds turn to rain");
        Assert.Contains(sounds.Voices, v => v.Name == "Rain" && !v.Stopped);
        Assert.InRange(sky.rainDuration, 29f, 59f);
        float rainStarted = Time.time;
        Assert.True(host.StepUntil(() => sounds.Played.Any(p => p.Name == "Thunder"), 30f), "thunder rolls");
        Assert.True(host.StepUntil(() => !WeatherManager.IsRaining, 200f));
        // Counted from the moment the window object came on, not from the first clouds.
        Assert.True(Time.time - rainStarted >= 30f);
        // Exact equality is meant: not one step may have touched the blend.
        Assert.Equal(blendAtClouds, sky.blend); // the clock stood still
        Assert.False(window.activeSelf);
        Assert.Contains(sounds.Voices, v => v.Name == "Rain" && v.Stopped);
        host.Advance(5f);
        Assert.True(sky.blend > blendAtClouds); // and goes on once clear
        // 605 s after clearing, still short of the earliest next shower.
        host.Advance(600f);
        Assert.False(WeatherManager.IsRaining); // next shower 800 to 899 s after clearing
    }

    [Fact]
    public void RainDurations_AreWholeSecondsFrom30To59()
    {
        var sky = Sky();
        var seen = new HashSet<float>();
        // Each call draws a new duration. If the 30 values are equally likely, a given end of the
        // range is missed in 400 draws about once in 780000 runs.
        for (int i = 0; i < 400; i++)
        {
            sky.SetRainy();
            seen.Add(sky.rainDuration);
        }
        sky.SetSunny();
        Assert.Equal(30f, seen.Min());
        Assert.Equal(59f, seen.Max());
        Assert.All(seen, d => Assert.Equal(MathF.Round(d), d));
    }

    [Fact]
    public void RainParticles_FadeInTowards500_AndWhenDisabledFadeOutAndGoBackToThePool()
    {
        var template = new GameObject("rain template");
        template.SetActive(false);
        template.AddComponent<ParticleSystem>();
        var prefab = template.AddComponent<RainParticleController>();
        ObjectPool.CreatePool(prefab);
        var rain = ObjectPool.Spawn(prefab)!;
        // A spawned shower starts dry, and the rate climbs from there.
        Assert.Equal(0f, rain.particle!.rateOverTime);
        host.Advance(1f);
        Assert.InRange(rain.particle.rateOverTime, 50f, 120f);
        // isCalculate drops once the fade has come close enough to its goal; the rate approaches
        // 500 and need not reach it.
        Assert.True(host.StepUntil(() => !rain.isCalculate, 60f));
        Assert.InRange(rain.emissionRate, 490f, 500f);
        // Only starts the fade. The object stays active until the rate is under 10, and is
        // switched off then.
        rain.Disable();
        Assert.True(host.StepUntil(() => !rain.gameObject.activeSelf, 30f), "back in the pool once nearly dry");
        Assert.InRange(rain.emissionRate, 0f, 10f);
    }

    [Fact]
    public void RainyNightFrames_AllocateNothing_AndTheSkyCostsWellUnderAMillisecond()
    {
        var template = new GameObject("rain template");
        template.SetActive(false);
        template.AddComponent<ParticleSystem>();
        var prefab = template.AddComponent<RainParticleController>();
        var window = new GameObject("window");
        // The shower lasts 300 s or more. The frames after the rain begins, 30 + 800 + 300 at 0.05
        // s, take 56.5 s, so it cannot end during the measurement.
        var sky = Sky(w => { w.rainTemplate = prefab; w.rainWindow = window; w.startHours = 23f; w.rainDurationMin = 300; w.rainDurationMax = 301; });
        var bodies = sky.gameObject.AddComponent<SkyBodies>();
        bodies.sky = RenderSettings.skybox;
        bodies.sun = new GameObject("sun").AddComponent<Light>();
        bodies.stars = new GameObject("stars").transform;
        bodies.starMaterial = new Material(ShaderKind.Additive);
        var glass = new GameObject("glass").AddComponent<WindscreenRain>();
        glass.rainWindow = window;
        glass.drops = new GameObject("drops");
        glass.dropsMaterial = new Material(ShaderKind.Transparent);
        var lamp = new GameObject("lamp").AddComponent<StreetLamp>();
        lamp.lamp = new GameObject("light");
        UIManager.AnnounceQuality(2);
        sky.ToggleWeather();
        Assert.True(host.StepUntil(() => window.activeSelf, 40f));
        host.Step(30);
        SoundLibrary.Current = new NullSoundLibrary(); // the recording library keeps a list of what played
        host.Step(800); // thunder claps and their flashes over, so every path has run once

        // Created before the baseline is read, so its own allocation is not counted.
        var watch = new System.Diagnostics.Stopwatch();
        long before = Lintas.TestSupport.AllocationCounter.Start();
        watch.Start();
        host.Step(300);
        watch.Stop();
        // Read before the assertions, which may allocate. The counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(WeatherManager.IsRaining && lamp.IsOn);
        Assert.Equal(0, allocated);
        // the whole test loop's frame, the sky's share of it included
        Assert.True(watch.Elapsed.TotalMilliseconds / 300 < 1.0, $"{watch.Elapsed.TotalMilliseconds / 300:F3} ms a frame");
    }
}
