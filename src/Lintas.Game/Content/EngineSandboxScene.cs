/*
 * Builds one demo scene in code: Register hands Build to the scene registry, and Build sets the
 * render settings, creates the objects and attaches the behaviours that animate them. The sky
 * material and sun come first because the sky cycle keeps references to both, and the overlay
 * comes last because its controls act on the finished block group and on that cycle. From then on
 * the state lives in the components. The overlay's slider writes the cycle's time and stops its
 * clock, and the cycle turns that time into sky blend, sun, ambient light and fog on every update.
 */
using System.Collections;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Scheduling;
using Lintas.Platform.UI;
using Lintas.Platform.Input;

namespace Lintas.Game.Content;

/// <summary>
/// "EngineSandbox": a small lit test ground for the engine — textured ground and blocks, a sky cycling
/// between day and night, a sun, an object moved by a coroutine and a slowly orbiting camera.
/// </summary>
public static class EngineSandboxScene
{
    public const string SceneName = "EngineSandbox";

    /// <summary>Sky colours of the sandbox, also used by the render smoke test.</summary>
    public static readonly Color DayZenith = new(0.22f, 0.45f, 0.85f);
    public static readonly Color DayHorizon = new(0.70f, 0.82f, 0.95f);
    public static readonly Color GroundTint = new(0.35f, 0.62f, 0.25f);

    public static void Register() => SceneRegistry.Register(SceneName, 10, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.38f, 0.40f, 0.46f);
        RenderSettings.fog = true;
        // Fog starts in the horizon colour so that far ground fades into the sky. SandboxSkyCycle
        // overwrites it from its first update on.
        RenderSettings.fogColor = DayHorizon;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 220f;
        // The fourth colour equals the one SandboxSkyCycle fades the fog to at night. Change both
        // together, or fog and sky drift apart in the dark.
        var sky = RenderSettings.CreateSky(DayZenith, DayHorizon, new Color(0.02f, 0.03f, 0.08f), new Color(0.10f, 0.10f, 0.20f));
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.0f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        RenderSettings.sun = light;
        var cycle = sun.AddComponent<SandboxSkyCycle>();
        cycle.Sky = sky;
        cycle.Sun = light;

        var groundTex = ProceduralTextures.Checker(64, 64, 8, new Color(0.92f, 0.95f, 0.90f), new Color(0.80f, 0.86f, 0.78f));
        var ground = Solid("Ground", MeshBuilder.Plane(new Vector2(400f, 400f), 4), new Material { name = "Grass", color = GroundTint, mainTexture = groundTex, mainTextureScale = new Vector2(50f, 50f) });
        ground.transform.position = Vector3.zero;

        var blocks = new GameObject("Blocks");
        var bricks = ProceduralTextures.Bricks();
        var windows = ProceduralTextures.Windows();
        Color[] tints = [new(0.85f, 0.35f, 0.30f), new(0.95f, 0.80f, 0.35f), new(0.40f, 0.55f, 0.90f), new(0.90f, 0.90f, 0.88f), new(0.55f, 0.80f, 0.60f)];
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 36 degrees close the circle, while the radius cycles through 9, 13 and
            // 17 so the blocks don't form a plain ring.
            float angle = i * 36f;
            float radius = 9f + (i % 3) * 4f;
            // The height term is (i * 7) % 5, which runs 0, 2, 4, 1, 3 and gives heights 2, 4, 6,
            // 3, 5 before repeating. Block 4, for example, is 3 wide and 5 high.
            var size = new Vector3(3f + (i % 2) * 2f, 2f + (i * 7 % 5), 3f);
            // Five tints against two textures repeat only after ten blocks, so no two blocks share
            // both: blocks 1 and 6 have the same tint but different textures.
            var mat = new Material { name = $"Block {i}", color = tints[i % tints.Length], mainTexture = i % 2 == 0 ? bricks : windows };
            var block = Solid($"Block {i}", MeshBuilder.Box(size), mat);
            block.transform.SetParent(blocks.transform, false);
            // The outward offset is turned by the block's angle, then raised by half the height so
            // that the base rests on the ground at y = 0.
            block.transform.position = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 0f, radius) + new Vector3(0f, size.Y * 0.5f, 0f);
            block.transform.rotation = Quaternion.Euler(0f, angle, 0f);
        }

        var mover = Solid("Mover", MeshBuilder.Sphere(1.2f, 20), new Material { name = "Mover", color = new Color(1f, 0.55f, 0.1f), emissionColor = new Color(0.15f, 0.06f, 0f) });
        // The height equals the sphere's radius, so it touches the ground. The point is also
        // SandboxMover's default From, which avoids a jump when the coroutine starts.
        mover.transform.position = new Vector3(-6f, 1.2f, 0f);
        mover.AddComponent<SandboxMover>();
        var puff = mover.AddComponent<ParticleSystem>();
        // World space leaves emitted particles where they were born, so the moving sphere draws a
        // trail instead of carrying its cloud along.
        puff.simulationSpace = ParticleSystemSimulationSpace.World;
        puff.rateOverTime = 30f;
        puff.startLifetime = new MinMaxFloat(1.5f, 2.5f);
        puff.startSpeed = new MinMaxFloat(0.5f, 1.5f);
        puff.startSize = new MinMaxFloat(0.4f, 0.8f);
        puff.startColor = new MinMaxColor(new Color(1f, 0.8f, 0.4f, 0.8f), new Color(1f, 0.5f, 0.2f, 0.6f));
        puff.gravityModifier = -0.05f;
        puff.colorOverLifetimeEnabled = true;
        puff.sizeOverLifetimeEnd = 2f;
        // At 30 a second and at most 2.5 s of life about 75 particles are alive at once, so this
        // cap leaves ample room.
        puff.maxParticles = 200;
        // Points local +Z straight up. SandboxMover writes only the position, so the turn lasts.
        mover.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);

        var ring = new GameObject("Ring").AddComponent<LineRenderer>();
        ring.loop = true;
        ring.startWidth = ring.endWidth = 0.3f;
        ring.startColor = new Color(1f, 1f, 1f);
        ring.endColor = new Color(0.2f, 0.6f, 1f);
        // Must match the loop below: 48 points at 7.5 degrees make 360, and loop joins the last
        // one, at 352.5, back to the first without a duplicate point.
        ring.positionCount = 48;
        for (int i = 0; i < 48; i++)
            ring.SetPosition(i, Quaternion.Euler(0f, i * 7.5f, 0f) * new Vector3(0f, 0.05f, 7.5f));

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<SandboxOrbitCamera>();

        BuildOverlay(blocks, cycle);
    }

    /// <summary>Button colour of the overlay, also checked by the render smoke test.</summary>
    public static readonly Color ButtonTint = new(0.95f, 0.35f, 0.1f, 1f);

    /// <summary>
    /// Wires the controls with closures over the block group and the cycle, so both must exist
    /// before the call.
    /// </summary>
    private static void BuildOverlay(GameObject blocks, SandboxSkyCycle cycle)
    {
        var canvas = UiFactory.Canvas("Overlay");
        var panel = UiFactory.Panel(canvas, "Panel", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(420f, 330f));
        var counter = UiFactory.Label(panel, "Clicks", "Clicks: 0", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(380f, 40f), 28);
        int clicks = 0;
        // The captured local holds the count for as long as the button keeps its callback, and a
        // new build starts again at 0. The increment comes before the text, so the first press
        // shows 1.
        var button = UiFactory.Button(panel, "Button", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(380f, 90f), "Press me", null, KeyCode.Space,
            () => counter.text = "Clicks: " + (++clicks).ToString(System.Globalization.CultureInfo.InvariantCulture));
        button.GetComponent<Image>()!.color = ButtonTint;
        // Starts switched on because the block group is active when the overlay is built.
        UiFactory.Toggle(panel, "Blocks", "Show blocks", new Vector2(0f, 1f), new Vector2(20f, -180f), true, on => blocks.SetActive(on));
        UiFactory.Label(panel, "TimeLabel", "Time of day", new Vector2(0f, 1f), new Vector2(24f, -250f), new Vector2(200f, 32f), 22, TextAnchor.MiddleLeft);
        // Moving the slider also clears Running, otherwise the next update would carry the time on
        // from the chosen value. Nothing in the overlay sets Running again.
        UiFactory.Slider(panel, "Time", new Vector2(0f, 1f), new Vector2(20f, -280f), 380f, 0f, 1f, cycle.TimeOfDay, v => { cycle.TimeOfDay = v; cycle.Running = false; });
        var fps = UiFactory.Label(canvas, "FPS", "FPS", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 40f), 26, TextAnchor.MiddleRight);
        fps.gameObject.AddComponent<SandboxFps>().label = fps;
    }

    /// <summary>
    /// Adds a mesh filter and a renderer but no collider, so the object is drawn without taking
    /// part in physics.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}

/// <summary>Circles the sandbox's centre slowly at a fixed height, looking at it.</summary>
internal sealed class SandboxOrbitCamera : MonoBehaviour
{
    public float Radius = 30f, Height = 11f, DegreesPerSecond = 6f;
    private float angle = 200f;

    /// <summary>
    /// Runs in the late phase, after ordinary updates. The turn is about the vertical axis, so
    /// Height passes through unchanged, and at 6 degrees a second a full circle takes 60 s.
    /// </summary>
    protected override void LateUpdate()
    {
        angle += DegreesPerSecond * Time.deltaTime;
        transform.position = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, Height, -Radius);
        transform.LookAt(new Vector3(0f, 2f, 0f));
    }
}

/// <summary>Cycles the sky between day and night and dims the sun with it; <see cref="TimeOfDay"/> 0..1 (0.5 = midnight).</summary>
internal sealed class SandboxSkyCycle : MonoBehaviour
{
    public Material? Sky;
    public Light? Sun;
    public float CycleSeconds = 120f;
    public float TimeOfDay;
    public bool Running = true;

    protected override void Update()
    {
        // The remainder keeps the clock below 1, so it wraps from the end of a cycle to day.
        // CycleSeconds must not be zero. The rest of the method runs even while stopped, which is
        // how slider changes reach the sky.
        if (Running) TimeOfDay = (TimeOfDay + Time.deltaTime / CycleSeconds) % 1f;
        // night = 1 around TimeOfDay 0.5, day = 0 around 0
        float night = Mathf.Clamp01(0.5f - 0.5f * MathF.Cos(TimeOfDay * MathF.PI * 2f));
        Sky?.SetFloat(RenderSettings.SkyBlend, night);
        // At TimeOfDay 0.25 night is 0.5, giving a sun of 0.575 and ambient light of 0.7. At full
        // night they bottom out at 0.15 and 0.4, so the scene stays visible.
        if (Sun is not null) Sun.intensity = 1f - 0.85f * night;
        RenderSettings.ambientIntensity = 1f - 0.6f * night;
        RenderSettings.fogColor = Color.Lerp(EngineSandboxScene.DayHorizon, new Color(0.10f, 0.10f, 0.20f), night);
    }
}

/// <summary>Moves its object back and forth between two points, pausing at each end, from a coroutine.</summary>
internal sealed class SandboxMover : MonoBehaviour
{
    public Vector3 From = new(-6f, 1.2f, 0f), To = new(6f, 1.2f, 0f);
    public float Seconds = 3f, Pause = 0.5f;

    protected override void Start() => StartCoroutine(Shuttle());

    /// <summary>
    /// Relies on the scheduler finishing a yielded enumerator before resuming this one. With the
    /// defaults a round trip takes 3 + 0.5 + 3 + 0.5 = 7 s, and the loop has no exit of its own.
    /// </summary>
    private IEnumerator Shuttle()
    {
        while (true)
        {
            yield return Travel(From, To);
            yield return new WaitForSeconds(Pause);
            yield return Travel(To, From);
            yield return new WaitForSeconds(Pause);
        }
    }

    private IEnumerator Travel(Vector3 a, Vector3 b)
    {
        // With Seconds at zero or below the body is skipped and the object goes straight to b, so
        // the division is never reached.
        for (float t = 0f; t < Seconds; t += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(a, b, Mathf.SmoothStep(0f, 1f, t / Seconds));
            yield return null;
        }
        // The loop stops at the first t past Seconds, which leaves the last drawn step short of b.
        // This lands exactly on it, so errors don't add up over the trips.
        transform.position = b;
    }
}

/// <summary>Shows the frame rate four times a second.</summary>
internal sealed class SandboxFps : MonoBehaviour
{
    public Text? label;
    private int frames;
    private float elapsed;

    protected override void Update()
    {
        frames++;
        elapsed += Time.unscaledDeltaTime;
        // While the label is missing both counters keep growing, so the first text shown averages
        // the whole wait. Unscaled time keeps the reading true when game time is slowed or paused.
        if (elapsed < 0.25f || label is null) return;
        // Averages over the real interval rather than assuming 0.25 s: 15 frames in 0.25 s read as
        // 60.0.
        label.text = "FPS: " + (frames / elapsed).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        frames = 0;
        elapsed = 0f;
    }
}
