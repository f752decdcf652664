using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>How a canvas is placed; every canvas here is a screen-space overlay drawn after the 3D pass.</summary>
public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// The root of a UI tree drawn over the 3D view. A root canvas covers the window; its size in canvas
/// units is the window size divided by <see cref="scaleFactor"/> (from a <see cref="CanvasScaler"/>
/// on the same object when there is one). Canvases draw in ascending <see cref="sortingOrder"/>
/// (ties in the order they were enabled), so a higher order is on top and gets the pointer first.
/// A canvas nested under another draws as part of its parent; disabling it hides its subtree.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>While set (a full-window ad is up), only buttons on canvases sorted at or above it answer their shortcut keys.</summary>
    public static int? ModalSortingOrder { get; set; }

    private int order;
    private float ownScaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder
    {
        get => order;
        set { if (order == value) return; order = value; UiRoot.MarkSortDirty(); }
    }

    /// <summary>Window pixels per canvas unit; set it directly only when no CanvasScaler is present.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(UiRoot.ScreenSize) : ownScaleFactor;
        }
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Canvas.scaleFactor {value} ignored on {name}: must be positive"); return; }
            if (ownScaleFactor == value) return;
            ownScaleFactor = value;
            UiRoot.Invalidate();
        }
    }

    /// <summary>True when no ancestor has a Canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) top = c;
            }
            return top;
        }
    }

    /// <summary>The window area the canvas covers, in pixels (top-left origin).</summary>
    public Rect pixelRect => new(Vector2.Zero, UiRoot.ScreenSize);

    internal override void EngineActivate() => UiRoot.Register(this);
    internal override void EngineDeactivate() => UiRoot.Unregister(this);
    internal override void EngineDestroy() => UiRoot.Unregister(this);

    /// <summary>The root rectangle: the whole window in canvas units, with the given pivot.</summary>
    internal static void RootFrame(Canvas c, Vector2 pivot, out Rect local, out Vector2 worldPivot, out Vector2 worldScale)
    {
        var screen = UiRoot.ScreenSize;
        float sf = c.scaleFactor;
        var size = screen / sf;
        local = new Rect(-size * pivot, size);
        worldPivot = screen * pivot;
        worldScale = new Vector2(sf, sf);
    }
}
