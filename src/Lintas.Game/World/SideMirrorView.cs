using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.World;

/// <summary>
/// The side mirrors seen from the cabin. At high quality a small camera at the back of the bus draws the road behind
/// into <see cref="target"/>, and each glass shows its half of it, mirrored; at low and medium quality (or when the
/// display cannot make the texture, said once in the log) the glasses are plain dark glass. Lives on the mirror object,
/// so the camera draws only while the mirrors are in view. The housings (the glasses' parents, under the cabin eye) are
/// placed each frame so that, looking ahead, each lands in the gap the HUD leaves between its top-centre line and the
/// corner groups, whatever the window's shape: the controls never cover the glass.
/// </summary>
public sealed class SideMirrorView : MonoBehaviour
{
    public Camera? mirrorCamera;
    public RenderTexture? target;
    public MeshRenderer? glassLeft, glassRight;
    /// <summary>The glasses' materials showing the camera's picture, and the plain glass used otherwise.</summary>
    public Material? viewLeft, viewRight, plainGlass;

    /// <summary>
    /// Where the right glass's centre sits, in HUD canvas units (the HUD's 1920x1080 reference) from the screen's right
    /// and top edges, and how tall the housing looks; the left one is its mirror image.
    /// </summary>
    public const float SpotFromSide = 435f, SpotFromTop = 339f, ShownHeight = 210f;
    /// <summary>How far ahead of the eye the housings hang (metres), nearer than the windscreen pillars, shrunk to look their size.</summary>
    public const float Depth = 0.55f;

    private bool failed;

    /// <summary>True while the glasses show the road behind.</summary>
    public bool ShowsRoad { get; private set; }

    protected override void OnEnable()
    {
        UIManager.OnQualitySet += CheckQuality;
        CheckQuality(SaveManager.Quality);
    }

    protected override void OnDisable()
    {
        UIManager.OnQualitySet -= CheckQuality;
        if (mirrorCamera) mirrorCamera!.enabled = false;
    }

    /// <summary>The road behind at high quality, plain glass below it.</summary>
    public void CheckQuality(int q)
    {
        bool live = q == 2 && !failed && mirrorCamera && target is not null && viewLeft is not null && viewRight is not null;
        ShowsRoad = live;
        if (mirrorCamera) mirrorCamera!.enabled = live;
        if (glassLeft) glassLeft!.sharedMaterial = live ? viewLeft : plainGlass;
        if (glassRight) glassRight!.sharedMaterial = live ? viewRight : plainGlass;
    }

    protected override void LateUpdate()
    {
        Place();
        if (!ShowsRoad || target is null || !target.CreationFailed) return;
        failed = true;
        Log.Warn("Side mirrors: the display cannot make their picture; they stay plain glass");
        CheckQuality(2);
    }

    private void Place()
    {
        var cam = Camera.main;
        var right = glassRight ? glassRight!.transform.parent : null;
        var left = glassLeft ? glassLeft!.transform.parent : null;
        if (cam is null || right is null || left is null || right.GetComponent<MeshFilter>() is not { sharedMesh: { } mesh }) return;
        var screen = new Vector2(cam.pixelWidth, cam.pixelHeight);
        float scale = UIManager.Instance && UIManager.Instance!.GetComponent<CanvasScaler>() is { } scaler ? scaler.ComputeScaleFactor(screen) : MathF.Sqrt(screen.X / 1920f * (screen.Y / 1080f));
        if (Layout(cam.fieldOfView, cam.aspect, screen, scale, mesh.bounds.size.Y, out float size) is not { } at) return;
        right.localPosition = at;
        left.localPosition = new Vector3(-at.X, at.Y, at.Z);
        right.localScale = left.localScale = new Vector3(size, size, size);
    }

    /// <summary>
    /// The right housing's place in the eye's frame (x right, y up, z ahead) for a camera of <paramref name="verticalFov"/>
    /// degrees and <paramref name="aspect"/>, a window of <paramref name="screen"/> pixels with <paramref name="uiScale"/>
    /// pixels per HUD unit, and a housing <paramref name="height"/> metres tall, with the <paramref name="scale"/> that makes
    /// it look <see cref="ShownHeight"/> tall at <see cref="Depth"/>; null for a degenerate view.
    /// </summary>
    public static Vector3? Layout(float verticalFov, float aspect, Vector2 screen, float uiScale, float height, out float scale)
    {
        scale = 1f;
        float t = MathF.Tan(verticalFov * 0.5f * (MathF.PI / 180f));
        if (!(t > 0f) || !(aspect > 0f) || !(screen.X > 0f && screen.Y > 0f) || !(uiScale > 0f) || !(height > 0f)) return null;
        const float z = Depth;
        scale = 2f * t * z * ShownHeight * uiScale / (height * screen.Y);
        float ndcX = 1f - 2f * SpotFromSide * uiScale / screen.X;
        float ndcY = 1f - 2f * SpotFromTop * uiScale / screen.Y;
        return new Vector3(ndcX * t * aspect * z, ndcY * t * z, z);
    }
}
