using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// On a lobby screen with panels at the sides (the garage's tabs and item list, the main panel's reward buttons):
/// keeps the bus drawn in the free space between them, whatever the window's size, and puts it back in the middle
/// when the screen closes. A panel that is hidden leaves its side free.
/// </summary>
public sealed class GarageView : MonoBehaviour
{
    public RectTransform? left, right;
    public LobbyCameraManager? orbit;

    /// <summary>The middle of the free space between the panels, as a fraction of the window's width.</summary>
    public float FreeCentre() => Free().Centre;

    /// <summary>The free space between the panels: its middle and its width, as fractions of the window's width.</summary>
    public (float Centre, float Width) Free()
    {
        // the screen fills the window
        var window = GetComponent<RectTransform>() is { } own ? own.GetScreenRect() : default;
        if (!(window.width > 0f)) return (0.5f, 1f);
        float from = left && left!.gameObject.activeInHierarchy ? left.GetScreenRect().xMax : window.xMin;
        float to = right && right!.gameObject.activeInHierarchy ? right.GetScreenRect().xMin : window.xMax;
        return to > from ? (((from + to) * 0.5f - window.xMin) / window.width, (to - from) / window.width) : (0.5f, 1f);
    }

    protected override void OnEnable()
    {
        Place();
        if (orbit) orbit!.FitWidth(Free().Width);
    }

    protected override void LateUpdate() => Place();

    protected override void OnDisable()
    {
        if (orbit) orbit!.viewCentre = 0.5f;
    }

    private void Place()
    {
        if (orbit) orbit!.viewCentre = FreeCentre();
    }
}
