using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// The side mirrors seen from the cabin. At high quality a small camera at the back of the bus draws the road behind
/// into <see cref="target"/>, and each glass shows its half of it, mirrored; at low and medium quality (or when the
/// display cannot make the texture, said once in the log) the glasses are plain dark glass. Lives on the mirror object,
/// so the camera draws only while the mirrors are in view.
/// </summary>
public sealed class SideMirrorView : MonoBehaviour
{
    public Camera? mirrorCamera;
    public RenderTexture? target;
    public MeshRenderer? glassLeft, glassRight;
    /// <summary>The glasses' materials showing the camera's picture, and the plain glass used otherwise.</summary>
    public Material? viewLeft, viewRight, plainGlass;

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
        if (!ShowsRoad || target is null || !target.CreationFailed) return;
        failed = true;
        Log.Warn("Side mirrors: the display cannot make their picture; they stay plain glass");
        CheckQuality(2);
    }
}
