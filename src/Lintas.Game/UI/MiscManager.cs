using System.Globalization;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The frame-rate counter on the HUD (F4 shows or hides it) and the switch for the road facilities' debug
/// rays. The counter averages over windows of at least 1/<see cref="updateRate"/> s, so it reads steadily instead of flickering.
/// </summary>
public sealed class MiscManager : MonoBehaviour
{
    public const KeyCode FpsKey = KeyCode.F4;
    private const int MaxRays = 32;

    public static MiscManager? _Instance;

    public bool isFPS;
    public bool isDebug;
    public float updateRate = 4f;
    public Text? fpsLabel;
    public int frameCount;
    public float dt, fps;

    [NotCopied] private LineRenderer?[] rays = new LineRenderer?[MaxRays];
    [NotCopied] private int raysUsed, raysShown;

    static MiscManager() => EngineLoop.StaticsReset += () => _Instance = null;

    protected override void Awake() => _Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(FpsKey)) ShowFps(!isFPS);
        if (!isFPS) return;
        frameCount++;
        dt += Time.unscaledDeltaTime;
        float period = 1f / updateRate;
        if (dt > period)
        {
            fps = frameCount / dt;
            // a fresh window: carrying the overshoot over while the count restarts would leave a frame's
            // time with no frame and read every later window one frame short (56.25 at a steady 60)
            frameCount = 0;
            dt = 0f;
            if (fpsLabel) fpsLabel!.text = "FPS: " + fps.ToString("F2", CultureInfo.InvariantCulture);
        }
    }

    protected override void LateUpdate()
    {
        // rays are drawn for the frame they were asked in
        for (int i = raysUsed; i < raysShown; i++)
            if (rays[i]) rays[i]!.enabled = false;
        raysShown = raysUsed;
        raysUsed = 0;
    }

    /// <summary>Switches the counter on or off; it restarts its count so the first reading is a fresh one.</summary>
    public void ShowFps(bool on)
    {
        isFPS = on;
        frameCount = 0;
        dt = 0f;
        if (fpsLabel)
        {
            fpsLabel!.gameObject.SetActive(on);
            if (on) fpsLabel.text = "FPS: -";
        }
    }

    /// <summary>Draws a ray for this frame, only while a manager exists with <see cref="isDebug"/> set.</summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color colour)
    {
        var m = _Instance;
        if (!m || !m!.isDebug || m.raysUsed >= MaxRays) return;
        var line = m.rays[m.raysUsed];
        if (!line)
        {
            var go = new GameObject("DebugRay");
            go.transform.SetParent(m.transform, false);
            line = go.AddComponent<LineRenderer>();
            line.positionCount = 2;
            line.startWidth = line.endWidth = 0.05f;
            m.rays[m.raysUsed] = line;
        }
        line!.enabled = true;
        line.SetPosition(0, start);
        line.SetPosition(1, start + direction);
        line.startColor = line.endColor = colour;
        m.raysUsed++;
    }

    /// <summary>Shows a hidden object or hides a shown one.</summary>
    public void ToggleObject(GameObject? target)
    {
        if (target) target!.SetActive(!target.activeSelf);
    }
}
