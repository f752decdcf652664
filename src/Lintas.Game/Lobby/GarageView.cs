using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// On a lobby screen with panels at the sides (the garage's tabs and item list, the main panel's reward buttons):
/// keeps the bus drawn in the free space between them, whatever the window's size, and puts it back in the middle
/// when the screen closes. A panel that is hidden leaves its side free.
/// </summary>
public sealed class GarageView : MonoBehaviour
{
    /// <summary>The panels on each side; the bus stays right of every shown left one and left of every shown right one.</summary>
    public RectTransform?[] left = [], right = [];
    public LobbyCameraManager? orbit;

    /// <summary>The middle of the free space between the panels, as a fraction of the window's width.</summary>
    public float FreeCentre()
    {
        var (from, to) = Free();
        return (from + to) * 0.5f;
    }

    /// <summary>The free space between the panels: where it starts and ends, as fractions of the window's width.</summary>
    public (float From, float To) Free()
    {
        // the screen fills the window
        var window = GetComponent<RectTransform>() is { } own ? own.GetScreenRect() : default;
        if (!(window.width > 0f)) return (0f, 1f);
        float from = window.xMin, to = window.xMax;
        foreach (var l in left)
            if (l && l!.gameObject.activeInHierarchy) from = MathF.Max(from, l.GetScreenRect().xMax);
        foreach (var r in right)
            if (r && r!.gameObject.activeInHierarchy) to = MathF.Min(to, r.GetScreenRect().xMin);
        return to > from ? ((from - window.xMin) / window.width, (to - window.xMin) / window.width) : (0f, 1f);
    }

    // the free space the camera last fitted the bus to; the layout settles (or the window changes) after enabling
    private (float From, float To) fitted = (-1f, -1f);

    protected override void OnEnable()
    {
        fitted = (-1f, -1f);
        Place();
    }

    protected override void LateUpdate() => Place();

    protected override void OnDisable()
    {
        if (orbit) orbit!.viewCentre = 0.5f;
    }

    private void Place()
    {
        if (!orbit) return;
        var free = Free();
        orbit!.viewCentre = (free.From + free.To) * 0.5f;
        if (MathF.Abs(free.From - fitted.From) < 0.01f && MathF.Abs(free.To - fitted.To) < 0.01f) return;
        fitted = free;
        orbit.FitBetween(free.From, free.To);
    }
}
