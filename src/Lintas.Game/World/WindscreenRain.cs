using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// Rain drops gathering on the windscreen while <see cref="drops"/> shows (the weather shows it while it
/// rains), wiped away by each stroke of the wipers (their animation's "WiperUp" and "WiperDown" moments)
/// and drying off after the rain. Sits on the object that carries the wiper animator. <see cref="rainWindow"/>
/// is what the weather shows while it rains; <see cref="drops"/> is the glass's drop layer, shown while wet.
/// </summary>
public sealed class WindscreenRain : MonoBehaviour
{
    public GameObject? rainWindow;
    public GameObject? drops;
    public Material? dropsMaterial;
    /// <summary>Seconds of rain until the glass is fully covered.</summary>
    public float fillTime = 5f;
    /// <summary>Seconds for a covered glass to dry once the rain is over.</summary>
    public float dryTime = 3f;
    /// <summary>How much of the drops stays after a stroke.</summary>
    public float wipeLeaves = 0.08f;

    /// <summary>How covered the glass is: 0 dry, 1 fully wet.</summary>
    public float Coverage { get; private set; }
    public int Strokes { get; private set; }

    protected override void Update()
    {
        bool raining = rainWindow && rainWindow!.activeSelf;
        float dt = Time.deltaTime;
        Coverage = raining ? MathF.Min(1f, Coverage + dt / fillTime) : MathF.Max(0f, Coverage - dt / dryTime);
        bool show = Coverage > 0.005f;
        if (drops && drops!.activeSelf != show) drops.SetActive(show);
        if (dropsMaterial is not null) dropsMaterial.color = new Color(1f, 1f, 1f, Coverage * 0.85f);
    }

    public void WiperUp() => Wipe();

    public void WiperDown() => Wipe();

    private void Wipe()
    {
        Coverage *= wipeLeaves;
        Strokes++;
    }

    /// <summary>A drop texture: round beads of water with a bright rim, transparent between them.</summary>
    public static Texture2D DropTexture(int width = 256, int height = 128, int seed = 7)
    {
        var tex = new Texture2D(width, height, new Color(1f, 1f, 1f, 0f)) { name = "Rain drops", wrapMode = TextureWrapMode.Clamp };
        var rnd = new RandomSource(seed);
        var px = tex.GetRawPixels();
        for (int n = 0; n < 260; n++)
        {
            float cx = rnd.Range(0, width), cy = rnd.Range(0, height), r = rnd.Range(1.2f, 4.4f);
            for (int y = (int)(cy - r - 1); y <= cy + r + 1; y++)
                for (int x = (int)(cx - r - 1); x <= cx + r + 1; x++)
                {
                    if (x < 0 || y < 0 || x >= width || y >= height) continue;
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                    if (d > 1f) continue;
                    float a = d > 0.7f ? 0.85f : 0.35f;
                    byte v = (byte)(d > 0.7f ? 235 : 200);
                    var old = px[y * width + x];
                    if (old.a < a * 255f) px[y * width + x] = new Color32(v, v, (byte)Math.Min(255, v + 15), (byte)(a * 255f));
                }
        }
        tex.Apply();
        return tex;
    }
}
