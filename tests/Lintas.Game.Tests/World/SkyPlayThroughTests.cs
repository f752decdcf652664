/*
 * Plays one long drive through the game scene at 30 frames a second, from dusk at 17:00 into the
 * night and through a rain shower. The single test walks the sky's states in order: a StepUntil
 * waits for a state, then asserts look at lamps, sky bodies, rain, windscreen and sound, so a
 * later step relies on the earlier ones having been reached. Sounds are read back from a recording
 * library that stands in for playback.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.World;

public class SkyPlayThroughTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    private readonly RecordingSoundLibrary sounds = new();

    /// <summary>
    /// Field initialisers run before this body, so the recording library replaces whatever the host
    /// has set up, and is in place before the test loads a scene.
    /// </summary>
    public SkyPlayThroughTests() => SoundLibrary.Current = sounds;
    public void Dispose()
    {
        // The start hour is static, so one left set would carry over into the next test that loads
        // the scene.
        SkyStart.Hours = null;
        host.Dispose();
    }

    [Fact]
    public void DriveThroughDuskIntoNightAndAShower_LampsAndBusLightsOn_RainOnTheBusOnlyAtHighQuality_WipersClearTheGlass()
    {
        SaveManager.Quality = 1;
        SkyStart.Hours = 17f; // half-way through the dusk
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && WeatherManager._Instance is not null, 20f));
        var bus = BusElementAssistant._Instance!;
        var pilot = BusAutopilot.Attach(bus.vehicle)!;
        Assert.True(host.StepUntil(() => pilot.HasRoute, 30f), "the bus stands in Jakarta and drives off");
        var weather = (WeatherManager)WeatherManager._Instance!;
        weather.nightDuration = 400f; // a long night, so the shower comes and goes before the dawn
        Assert.Equal(eDAY_STATE.DAY, SkyManager.TimeState);

        StreetLamp? townLamps = null;
        // The object name alone could also match lamps in another loaded scene, so the scene's
        // name is compared too.
        foreach (var l in Object.FindObjectsOfType<StreetLamp>())
            if (l.gameObject.name == StreetLights.ObjectName && l.gameObject.scene.name == "Jakarta") townLamps = l;
        Assert.NotNull(townLamps);
        var busLights = bus.GetComponent<VehicleLights>()!;
        // The dusk may already be in its late part by the time the bus has a route, so dark lamps
        // are expected only while almostFinish is still false.
        if (!weather.almostFinish) Assert.False(townLamps!.IsOn);

        Assert.True(host.StepUntil(() => weather.almostFinish, 60f), "late in the dusk");
        Assert.True(townLamps!.IsOn && busLights.IsOn && bus.lights!.activeSelf, "street lamps, shop signs and the bus's lights come on");
        Assert.True(busLights.tailMaterials.Length >= 2, "both tail lamps of each body the bus carries");
        // Assert.All passes on an empty array, so the length check before it is what gives this
        // one its weight.
        Assert.All(busLights.tailMaterials, m => Assert.True(m!.emissionColor.r > 0.5f, "the tail lamps glow"));
        Assert.True(host.StepUntil(() => SkyManager.TimeState == eDAY_STATE.NIGHT, 80f), "night falls");
        Assert.True(townLamps.IsOn && bus.lights.activeSelf);
        var bodies = weather.GetComponent<SkyBodies>()!;
        Assert.True(bodies.stars!.gameObject.activeSelf && bodies.moonDisc!.gameObject.activeSelf, "stars and the moon are out");
        Assert.False(bodies.sunDisc!.gameObject.activeSelf);

        // medium quality: no weather, however long the night
        host.Advance(70f);
        // The 70 seconds just played outlast the 62 allowed for clouds at high quality below, so
        // weather that ignored the quality level would have shown up by now.
        Assert.False(WeatherManager.IsRaining);
        Assert.Null(weather.rain);

        UIManager.Instance!.SetHighQuality(true);
        // IsRaining turns true with the clouds, before there is a rain object, so the two are
        // awaited one after the other.
        Assert.True(host.StepUntil(() => WeatherManager.IsRaining, 62f), "clouds a minute after high quality is chosen");
        Assert.True(host.StepUntil(() => weather.rain is not null, 40f), "the clouds turn to rain");
        var rain = weather.rain!;
        Assert.Same(bus.vehicle!.transform, rain.transform.parent);
        Assert.Equal(WeatherManager.RainOffset, rain.transform.localPosition);
        // Drop rate and glass coverage are both checked against a floor, so they get four seconds
        // to build up.
        host.Advance(4f);
        Assert.True(rain.particle!.isPlaying && rain.particle.rateOverTime > 150f, $"drops fall around the bus ({rain.particle.rateOverTime:F0} a second)");
        var glass = bus.GetComponentInChildren<WindscreenRain>(true)!;
        Assert.True(glass.Coverage > 0.6f && glass.drops!.activeSelf, $"drops gather on the windscreen ({glass.Coverage:F2})");

        BusElementAssistant.ToggleWiper();
        host.Advance(1.5f);
        Assert.True(glass.Strokes > 0 && glass.Coverage < 0.45f, $"the wipers clear the glass ({glass.Strokes} strokes, {glass.Coverage:F2})");
        BusElementAssistant.ToggleWiper();

        Assert.True(host.StepUntil(() => sounds.Played.Any(p => p.Name == WeatherManager.ThunderSound), 20f), "thunder");
        var thunder = sounds.Played.First(p => p.Name == WeatherManager.ThunderSound);
        // The position is read as an offset from the listener: (0.8, 5, 0.4) gives 1.2 and passes,
        // while (0, 5, 0), straight overhead, fails.
        Assert.True(thunder.AroundListener && thunder.Position is { } off && MathF.Abs(off.X) + MathF.Abs(off.Z) > 1f, "rolls in from one side of the listener");
        // the rain is heard from the bus's roof, one loop, swelling with the drops
        var rainSound = Assert.Single(sounds.Voices, v => v.Name == WeatherManager.RainSound);
        Assert.False(rainSound.Stopped);
        // A voice left where the shower began would fail here once the bus has driven on.
        Assert.True(Vector3.Distance(rainSound.Position!.Value, bus.vehicle.transform.position + new Vector3(0f, 3f, 0f)) < 0.5f, $"rain heard at {rainSound.Position}");
        Assert.InRange(rainSound.Volume, 0.5f, 1f);
        Assert.True(host.StepUntil(() => !WeatherManager.IsRaining, 200f), "the shower passes");
        Assert.True(busLights.IsOn && SkyManager.LightsOn && SkyManager.TimeState == eDAY_STATE.NIGHT, "still night: the lights stay on");
        // The rain object outlives IsRaining while its last drops fade, so its sound is judged
        // after it goes inactive.
        Assert.True(host.StepUntil(() => !rain.gameObject.activeSelf, 20f), "the rain fades and goes back to its pool");
        // Being stopped is not enough: a loop cut off at full volume would fail the 0.05 limit.
        Assert.True(rainSound.Stopped && rainSound.Volume < 0.05f, $"the rain's sound dies away with the drops ({rainSound.Volume:F2})");
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }
}
