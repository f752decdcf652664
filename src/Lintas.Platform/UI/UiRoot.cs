using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// Class-wide UI state: the enabled canvases, the screen size the layout was made for, and a
/// generation counter that any change of a rectangle bumps so cached rectangles recompute lazily.
/// </summary>
internal static class UiRoot
{
    private static readonly List<Canvas> canvases = new(8);
    private static readonly List<Canvas> sorted = new(8);
    private static bool sortDirty = true;
    private static int layoutFrame = -1;
    private static int layoutGeneration = -1;
    private static bool layoutRunning;

    static UiRoot() { EngineLoop.StaticsReset += Reset; }

    /// <summary>Bumped whenever a rectangle, anchor, pivot, scaler or the screen size changes.</summary>
    public static int Generation { get; private set; }

    private static Vector2 screenSize = new(1920, 1080);
    private static bool sizedByRenderer;

    /// <summary>
    /// Window size in pixels the UI is laid out for: the size the renderer last drew at, or, headless
    /// (no renderer yet), the size the input backend reports.
    /// </summary>
    public static Vector2 ScreenSize
    {
        get
        {
            if (!sizedByRenderer) SetScreen(EngineLoop.Current.InputSystem.Current.ScreenSize);
            return screenSize;
        }
    }

    private static void SetScreen(Vector2 size)
    {
        if (!(size.X >= 1f) || !(size.Y >= 1f) || !float.IsFinite(size.X + size.Y)) return;
        if (size == screenSize) return;
        screenSize = size;
        Generation++;
    }

    public static void Invalidate() => Generation++;

    /// <summary>The text field being typed into, if any (button shortcuts stay quiet meanwhile).</summary>
    public static InputField? FocusedField { get; set; }

    public static void Register(Canvas c)
    {
        var loop = EngineLoop.Current;
        if (loop.GetSystem<UiLoopSystem>() is null) loop.AddSystem(new UiLoopSystem());
        if (!canvases.Contains(c)) canvases.Add(c);
        sortDirty = true;
        Generation++;
    }

    public static void Unregister(Canvas c)
    {
        canvases.Remove(c);
        sortDirty = true;
        Generation++;
    }

    public static void MarkSortDirty() => sortDirty = true;

    /// <summary>Root canvases that are enabled, by sortingOrder (ties in the order they were enabled); drawn first to last.</summary>
    public static List<Canvas> SortedRootCanvases()
    {
        if (sortDirty)
        {
            sorted.Clear();
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].isRootCanvas) sorted.Add(canvases[i]);
            // insertion sort: stable and allocation-free for a handful of canvases
            for (int i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                int j = i - 1;
                while (j >= 0 && sorted[j].sortingOrder > c.sortingOrder) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = c;
            }
            sortDirty = false;
        }
        return sorted;
    }

    /// <summary>
    /// Brings every root canvas up to date for the window size (<paramref name="rendererScreenSize"/> when the renderer draws): scale factors and the
    /// layout controllers (content size fitters, layout groups). Runs at most once per frame unless
    /// something changed since; called before hit testing and before drawing.
    /// </summary>
    public static void Prepare(Vector2? rendererScreenSize = null)
    {
        if (rendererScreenSize is { } size)
        {
            sizedByRenderer = true;
            SetScreen(size);
        }
        else _ = ScreenSize;
        int frame = EngineLoop.Current.FrameCount;
        if (layoutRunning || (frame == layoutFrame && Generation == layoutGeneration)) return;
        layoutRunning = true;
        try
        {
            var list = SortedRootCanvases();
            for (int i = 0; i < list.Count; i++) LayoutRebuilder.Run(list[i].transform);
        }
        finally { layoutRunning = false; }
        layoutFrame = frame;
        layoutGeneration = Generation;
    }

    /// <summary>Converts a window pixel (top-left origin, y down) to UI world space (bottom-left origin, y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, ScreenSize.Y - world.Y);

    private static void Reset()
    {
        canvases.Clear();
        sorted.Clear();
        sortDirty = true;
        layoutFrame = -1;
        layoutGeneration = -1;
        layoutRunning = false;
        FocusedField = null;
        Canvas.ModalSortingOrder = null;
        screenSize = new Vector2(1920, 1080);
        sizedByRenderer = false;
        Generation++;
    }
}
