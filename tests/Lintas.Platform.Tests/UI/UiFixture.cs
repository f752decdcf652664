/*
 * Provides what the UI tests share: builders for small widget trees, a scripted click, an input
 * backend with touches and a painter that records calls. The builders stack up, with Button using
 * Image and Image using Rect, and none of them advances the host, so a test steps it before
 * reading positions. Click does advance it, by two frames. TouchInput adds its touches to the
 * state that the wrapped input has just filled, and RecordingPainter takes the place of a real
 * drawing target.
 */
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.UI;

/// <summary>Builds small UI trees on a test host and scripts pointers against them.</summary>
internal static class Ui
{
    /// <summary>
    /// A canvas with a higher order lies over the others and is hit first. With the scaler as
    /// created here, one unit is one pixel at 1920x1080.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>
    /// Creates a new object on every call, so call it once per tree.
    /// </summary>
    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rectangle under <paramref name="parent"/>; anchors default to the centre.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 pos, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Falling back to anchorMin gives a point anchor, where size is the real size. With
        // anchors apart, size is added to the stretched span: -100 across 1920 gives 1820.
        rt.anchorMax = anchorMax ?? rt.anchorMin;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Rect(parent, name, pos, size).gameObject.AddComponent<Image>();
        return img;
    }

    /// <summary>
    /// The image serves as the button's graphic and as the surface the pointer hits. Without a list
    /// no listener is added.
    /// </summary>
    public static Button Button(Component parent, string name, Vector2 pos, Vector2 size, List<string>? clicks = null)
    {
        var img = Image(parent, name, pos, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>The window pixel (y down) at the centre of a rectangle.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().center;

    /// <summary>
    /// Press and release fall in separate frames. The move is scripted before the release, so the
    /// release counts at the new position.
    /// </summary>
    public static void Click(TestHost host, Vector2 at, Vector2? releaseAt = null)
    {
        host.Input.MouseDown(at);
        host.Step();
        host.Input.MoveMouse(releaseAt ?? at);
        host.Input.MouseUp();
        host.Step();
    }
}

/// <summary>Scripted input plus real touches (ScriptedInput alone has none).</summary>
internal sealed class TouchInput : IInputBackend
{
    private readonly ScriptedInput inner;
    public readonly List<Touch> Touches = new();

    public TouchInput(ScriptedInput inner) { this.inner = inner; }

    /// <summary>
    /// Keeps one entry per finger by replacing the old one; the change is seen at the next poll.
    /// </summary>
    public void Set(int finger, Vector2 position, TouchPhase phase)
    {
        Touches.RemoveAll(t => t.fingerId == finger);
        Touches.Add(new Touch { fingerId = finger, position = position, phase = phase, tapCount = 1 });
    }

    public void Poll(InputState state)
    {
        // Touches are handed over before they are aged below, so a Began or Ended phase is seen by
        // exactly one poll.
        inner.Poll(state);
        state.Touches.AddRange(Touches);
        // ended touches are reported for one frame only
        Touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < Touches.Count; i++)
        {
            var t = Touches[i];
            // Only Began is turned into Stationary; a finger set to Moved keeps reporting Moved
            // until Set is called again.
            if (t.phase == TouchPhase.Began) { t.phase = TouchPhase.Stationary; Touches[i] = t; }
        }
    }
}

/// <summary>Records what the renderer asks for, in order.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Text holds the drawn string or the sprite's name, and is null for the other kinds of call,
    /// "filled" included.
    /// </summary>
    public readonly List<(string What, Rect Rect, Color Color, string? Text)> Calls = new();
    /// <summary>
    /// Pushes minus pops, so it is back at zero after a balanced draw.
    /// </summary>
    public int ClipDepth;

    public void FillRect(Rect rect, Color color) => Calls.Add(("fill", rect, color, null));
    public void DrawSprite(Sprite? sprite, Rect rect, Color color) => Calls.Add(("sprite", rect, color, sprite?.name));
    public void DrawSpriteSliced(Sprite? sprite, Rect rect, Color color, float borderScale, bool fillCenter) => Calls.Add(("sliced", rect, color, sprite?.name));
    public void DrawSpriteFilled(Sprite? sprite, Rect rect, Color color, Image.FillMethod method, int origin, float amount, bool clockwise) => Calls.Add(("filled", rect, color, null));
    public void DrawTexture(Texture2D texture, Rect rect, Rect uvRect, Color tint) => Calls.Add(("texture", rect, tint, null));
    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAnchor alignment, bool wrap, bool bold, float lineSpacing = 1f) => Calls.Add(("text", rect, color, text));
    /// <summary>
    /// Returns the real measurement and records nothing.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, bool bold) => UiText.Measure(text, fontSize, bold);
    public void PushClip(Rect rect) { ClipDepth++; Calls.Add(("clip", rect, default, null)); }
    public void PopClip() { ClipDepth--; Calls.Add(("unclip", default, default, null)); }
}
