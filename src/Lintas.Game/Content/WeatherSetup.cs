using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Audio;
using Lintas.Platform.Animation;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content;

/// <summary>
/// The driving scene's sky: the weather clock over the day sky, the sun, moon and stars, the thunder flash,
/// the rain that follows the bus, and the bus's windscreen drops and lights wired to it.
/// </summary>
public static class WeatherSetup
{
    public const string ObjectName = "Sky";
    private const int StarCount = 420;
    /// <summary>The sun, moon, stars and rain: drawn by the driving camera, left off the minimap.</summary>
    public const int SkyLayer = 1;

    public static WeatherManager Build(Light sun, GameObject? bus)
    {
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var weather = go.AddComponent<WeatherManager>();
        weather.sky = RenderSettings.skybox;
        weather.ambientBase = RenderSettings.ambientLight;
        weather.dayNightCycle = true;
        weather.rainTemplate = RainTemplate();
        weather.anim = ThunderAnimator(go, weather);
        weather.startAtNight = false;
        weather.startRaining = SkyStart.Rain;
        // the HUD's quality toggles show the stored level from the start; the weather takes it from there
        weather.qualityAtStart = SkyStart.Rain ? 2 : SaveManager.Quality;

        var bodies = go.AddComponent<SkyBodies>();
        bodies.clock = weather;
        bodies.sky = RenderSettings.skybox;
        bodies.sun = sun;
        bodies.sunIntensity = sun.intensity;
        (bodies.sunDisc, bodies.sunMaterial) = Disc(go, "Sun Disc", 11f, new Color(1f, 0.95f, 0.8f, 1f), 0.25f);
        (bodies.moonDisc, bodies.moonMaterial) = Disc(go, "Moon Disc", 7f, new Color(0.85f, 0.88f, 0.95f, 1f), 0.55f);
        (bodies.stars, bodies.starMaterial) = Stars(go, bodies.distance * 0.97f);

        if (bus)
        {
            var rain = bus!.GetComponentInChildren<WindscreenRain>(true);
            if (rain) weather.rainWindow = rain!.rainWindow;
            var lights = bus.AddComponent<VehicleLights>();
            lights.bus = bus.GetComponent<BusElementAssistant>();
            lights.tailMaterials = TailMaterials(bus);
        }
        if (SkyStart.Hours is { } h) weather.startHours = h;
        go.SetActive(true);
        return weather;
    }

    /// <summary>The bus's own tail-lamp materials (each lamp has its own), found by the model's node names.</summary>
    private static Material?[] TailMaterials(GameObject bus)
    {
        var found = new List<Material?>();
        foreach (var r in bus.GetComponentsInChildren<MeshRenderer>(true))
            if (r.gameObject.name is "Taillight_L" or "Taillight_R" && r.sharedMaterial is { } m && !found.Contains(m)) found.Add(m);
        return found.ToArray();
    }

    /// <summary>Rain drops falling from a box over the bus: pale thin streaks (thin quads, so they cost little fill), about a second of fall.</summary>
    private static RainParticleController RainTemplate()
    {
        var go = new GameObject("Rain") { layer = SkyLayer };
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shapeType = ParticleSystemShapeType.Box;
        ps.shapeBoxSize = new Vector3(26f, 1f, 34f);
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.startSpeed = 0f;
        ps.gravityModifier = 2f;
        ps.startLifetime = 1f;
        // long streaks that catch the light: added onto the dark of a shower rather than lit by it, which left them black
        ps.startSize = 0.9f;
        ps.widthScale = 0.2f;
        ps.startColor = new Color(0.42f, 0.46f, 0.52f, 1f);
        ps.maxParticles = 600;
        ps.rateOverTime = 0f;
        ps.material = new Material(ShaderKind.Additive) { name = "Rain", mainTexture = StreakTexture(), doubleSided = true };
        var controller = go.AddComponent<RainParticleController>();
        // the downpour heard on and around the bus, rising and dying with the drops
        var sound = new GameObject("Rain Sound");
        sound.transform.SetParent(go.transform, false);
        var source = sound.AddComponent<AudioSource>();
        source.clip = WeatherManager.RainSound;
        source.loop = true;
        source.spatialBlend = 1f;
        controller.sound = source;
        controller.soundGate = sound.AddComponent<AudioBehaviour>();
        controller.soundGate.audio = source;
        return controller;
    }

    private static Texture2D StreakTexture()
    {
        // black and clear around the streak, so it reads the same added or blended
        var tex = new Texture2D(4, 64, new Color(0f, 0f, 0f, 0f)) { name = "Rain streak", wrapMode = TextureWrapMode.Clamp };
        for (int y = 4; y < 60; y++)
        {
            float a = MathF.Sin((y - 4) / 56f * MathF.PI);
            tex.SetPixel(1, y, new Color(a, a, a, a));
            tex.SetPixel(2, y, new Color(a * 0.6f, a * 0.6f, a * 0.6f, a * 0.6f));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The "Thunder" state: a double flash over the scene, then nothing until it plays again.</summary>
    private static Animator ThunderAnimator(GameObject go, WeatherManager weather)
    {
        var anim = go.AddComponent<Animator>();
        var idle = new AnimationClip("Idle", 0.1f);
        var flash = new AnimationClip("Thunder", 1.2f)
            .Float("", v => weather.ThunderFlash = v, (0f, 0f), (0.06f, 0.9f), (0.16f, 0.15f), (0.26f, 0.7f), (0.5f, 0.1f), (1.2f, 0f));
        anim.AddState("Idle", idle);
        anim.AddState(WeatherManager.ThunderState, flash);
        return anim;
    }

    private static (Transform, Material) Disc(GameObject parent, string name, float size, Color colour, float edge)
    {
        var go = new GameObject(name) { layer = SkyLayer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Quad(size, size);
        var mat = new Material(ShaderKind.Additive)
        {
            name = name, color = colour, doubleSided = true,
            mainTexture = DiscTexture(edge),
        };
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return (go.transform, mat);
    }

    /// <summary>A bright round disc with a soft glow around it; <paramref name="edge"/> is where the disc ends (0..1 of the radius).</summary>
    private static Texture2D DiscTexture(float edge)
    {
        const int n = 64;
        var tex = new Texture2D(n, n, Color.black) { name = "Disc", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float v = d < edge ? 1f : MathF.Max(0f, 1f - (d - edge) / (1f - edge));
                v = d < edge ? 1f : v * v * 0.45f;
                tex.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Stars on the upper half of a sphere around the view: small additive squares facing its centre.</summary>
    private static (Transform, Material) Stars(GameObject parent, float radius)
    {
        var rnd = new RandomSource(4242);
        var b = new MeshBuilder();
        for (int i = 0; i < StarCount; i++)
        {
            float az = rnd.Range(0f, MathF.PI * 2f);
            float y = MathF.Sqrt(rnd.Range(0.01f, 1f)); // denser towards the zenith's thin air
            y = 0.06f + 0.94f * (1f - y * y * 0.5f) * rnd.Range(0.2f, 1f);
            float h = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var dir = new Vector3(MathF.Cos(az) * h, y, MathF.Sin(az) * h);
            var c = dir * radius;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(1e-4f, 0f, 0f));
            var up = Vector3.Cross(dir, right);
            float s = rnd.Range(0.18f, 0.45f);
            float lum = rnd.Range(0.45f, 1f);
            var col = new Color(lum, lum, lum * rnd.Range(0.9f, 1.15f), 1f);
            b.AddQuad(c - right * s - up * s, c - right * s + up * s, c + right * s + up * s, c + right * s - up * s, col);
        }
        var go = new GameObject("Stars") { layer = SkyLayer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Stars");
        var mat = new Material(ShaderKind.Additive) { name = "Stars", doubleSided = true };
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        go.SetActive(false);
        return (go.transform, mat);
    }
}
