using Lintas.Game.Content.Maps;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;

namespace Lintas.Game.Content;

/// <summary>
/// "Sandbox": a 2 km test loop with straights, curves, a 6 % hill, a market junction and a roadside of
/// shophouses, houses, rice fields and palms, to drive the bus on before the towns exist.
/// </summary>
public static class SandboxScene
{
    public const string SceneName = "Sandbox";

    public static void Register() => SceneRegistry.Register(SceneName, 1, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        var loaded = MapLoader.LoadByName(SceneName);
        if (!loaded.Ok) throw new InvalidDataException(loaded.Error);
        yield return 0.2f;
        WorldLighting.DaySky();
        yield return 0.3f;
        var map = MapSceneBuilder.Build(loaded.Map!);
        yield return 0.8f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 900f;
        camGo.transform.SetPositionAndRotation(map.SpawnPosition + map.SpawnRotation * new Vector3(2f, 9f, -16f),
            Quaternion.LookRotation(map.SpawnRotation * new Vector3(0f, -0.3f, 1f)));
        yield return 1f;
    }
}

/// <summary>Sun, sky, ambient light and haze of a clear Javanese day.</summary>
public static class WorldLighting
{
    public static readonly Color DayZenith = new(0.25f, 0.5f, 0.9f);
    public static readonly Color DayHorizon = new(0.78f, 0.86f, 0.95f);

    public static Light DaySky()
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = DayHorizon;
        RenderSettings.fogStartDistance = 180f;
        RenderSettings.fogEndDistance = 850f;
        RenderSettings.skybox = RenderSettings.CreateSky(DayZenith, DayHorizon, new Color(0.02f, 0.03f, 0.08f), new Color(0.1f, 0.1f, 0.2f));
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        RenderSettings.sun = light;
        return light;
    }
}
