using Lintas.Platform.Core;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// Builds interface widgets in code for scene builders: a canvas with its scaler, panels, labels,
/// buttons with icons and key labels, toggles and sliders, all in the reference space of 1920×1080.
/// Positions are anchored positions from the given anchor (0,0 bottom-left, 1,1 top-right).
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.78f);
    public static readonly Color ButtonColour = new(0.16f, 0.2f, 0.28f, 0.92f);
    public static readonly Color AccentColour = new(0.98f, 0.72f, 0.12f, 1f);

    /// <summary>
    /// A screen-space canvas scaled from 1920×1080, with an event system of its own scene if that scene has
    /// none yet: one borrowed from another scene (the loading screen's) would vanish with that scene and
    /// leave this canvas deaf to the mouse. A second event system stays idle until the first one goes.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        if (!SceneHasEventSystem(go.scene)) new GameObject("EventSystem").AddComponent<EventSystem>();
        return c;
    }

    private static bool SceneHasEventSystem(Scenes.Scene scene)
    {
        foreach (var es in Core.Object.FindObjectsOfType<EventSystem>(true))
            if (es.gameObject.scene == scene) return true;
        return false;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent (minus an inset).</summary>
    public static RectTransform Fill(Component parent, string name, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? colour = null)
    {
        var img = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.sprite = UiSprites.roundedPanel;
        img.type = Image.Type.Sliced;
        img.color = colour ?? PanelColour;
        return img;
    }

    public static Text Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 28,
        TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null, bool bold = false)
    {
        var t = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = colour ?? Color.white;
        if (bold) t.fontStyle = FontStyle.Bold;
        t.effect = TextEffect.Shadow;
        return t;
    }

    /// <summary>A rounded button with an optional icon and caption; <paramref name="shortcut"/> presses it from the keyboard and is shown on it.</summary>
    public static Button Button(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption = "",
        Sprite? icon = null, KeyCode shortcut = KeyCode.None, Action? onClick = null, int fontSize = 26)
    {
        var bg = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        bg.sprite = UiSprites.roundedButton;
        bg.type = Image.Type.Sliced;
        bg.color = ButtonColour;
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        if (shortcut != KeyCode.None) b.shortcut = shortcut;
        if (icon is not null)
        {
            float s = MathF.Min(size.X, size.Y) * (caption.Length > 0 ? 0.5f : 0.62f);
            var ic = Rect(bg, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, caption.Length > 0 ? size.Y * 0.12f : 0f), new Vector2(s, s)).gameObject.AddComponent<Image>();
            ic.sprite = icon;
            ic.raycastTarget = false;
        }
        if (caption.Length > 0)
        {
            var lbl = Label(bg, "Caption", caption, new Vector2(0.5f, icon is null ? 0.5f : 0f), new Vector2(0f, icon is null ? 0f : size.Y * 0.16f),
                new Vector2(size.X - 8f, icon is null ? size.Y : size.Y * 0.34f), icon is null ? fontSize : (int)(fontSize * 0.75f));
            lbl.raycastTarget = false;
        }
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>A switch: a box with a check mark and a caption to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string caption, Vector2 anchor, Vector2 position, bool on, Action<bool>? onChange = null)
    {
        var root = Rect(parent, name, anchor, position, new Vector2(320f, 56f));
        var box = Rect(root, "Box", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f)).gameObject.AddComponent<Image>();
        box.sprite = UiSprites.roundedButton; box.type = Image.Type.Sliced; box.color = ButtonColour;
        var check = Rect(box, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f)).gameObject.AddComponent<Image>();
        check.sprite = UiSprites.circle; check.color = AccentColour; check.raycastTarget = false;
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(on);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0.001f);
        Label(root, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(250f, 48f), 26, TextAnchor.MiddleLeft).raycastTarget = false;
        if (onChange is not null) t.onValueChanged.AddPersistentListener(onChange);
        return t;
    }

    /// <summary>A horizontal slider with a filled track and a round handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 anchor, Vector2 position, float width, float min, float max, float value, Action<float>? onChange = null)
    {
        var root = Rect(parent, name, anchor, position, new Vector2(width, 44f));
        var track = Fill(root, "Track", 14f).gameObject.AddComponent<Image>();
        track.sprite = UiSprites.roundedButton; track.type = Image.Type.Sliced; track.color = ButtonColour;
        var fillArea = Fill(root, "Fill Area", 14f);
        var fill = Fill(fillArea, "Fill").gameObject.AddComponent<Image>();
        fill.sprite = UiSprites.roundedButton; fill.type = Image.Type.Sliced; fill.color = AccentColour; fill.raycastTarget = false;
        var handleArea = Fill(root, "Handle Area", 0f);
        var handle = Rect(handleArea, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f)).gameObject.AddComponent<Image>();
        handle.sprite = UiSprites.circle; handle.color = Color.white;
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(value);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0.001f);
        if (onChange is not null) s.onValueChanged.AddPersistentListener(onChange);
        return s;
    }
}
