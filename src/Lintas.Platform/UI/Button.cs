using Lintas.Platform.Core;
using Lintas.Platform.Events;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A clickable widget: <see cref="onClick"/> fires when the pointer is pressed and released over it
/// while it is interactable, or when its <see cref="shortcut"/> key goes down (not while a text field
/// has focus). The shortcut is printed in a small badge at the button's top-right corner.
/// </summary>
public class Button : Selectable, IPointerClickHandler, IUiOverlay
{
    public SceneEvent onClick { get; set; } = new();

    /// <summary>A key that presses the button from the keyboard or a gamepad; None for no shortcut.</summary>
    public KeyCode shortcut { get; set; } = KeyCode.None;

    public bool showShortcutLabel { get; set; } = true;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    /// <summary>Fires <see cref="onClick"/> when the button is active and interactable.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void Update()
    {
        if (shortcut == KeyCode.None || !Input.Input.GetKeyDown(shortcut)) return;
        if (UiRoot.FocusedField is not null || !OnEnabledCanvas()) return;
        Press();
    }

    private bool OnEnabledCanvas()
    {
        bool any = false;
        int order = int.MinValue;
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is null) continue;
            if (!c.enabled) return false;
            any = true;
            order = c.sortingOrder;
        }
        // a full-window panel above (an ad) takes the keys; buttons beneath it wait
        return any && (Canvas.ModalSortingOrder is not int modal || order >= modal);
    }

    void IUiOverlay.PaintOverlay(IUiPainter painter, float alpha)
    {
        if (shortcut == KeyCode.None || !showShortcutLabel) return;
        string label = KeyLabels.For(shortcut);
        if (label.Length == 0) return;
        var rt = rectTransform;
        var r = rt.GetScreenRect();
        float scale = rt.WorldScale.Y;
        float size = Math.Clamp(r.height * 0.26f, 12f * scale, 22f * scale);
        var m = painter.MeasureText(label, size, true);
        float padX = size * 0.35f, padY = size * 0.12f;
        float w = m.X + padX * 2f, h = size * 1.2f + padY * 2f;
        float inset = size * 0.2f;
        var badge = new Rect(r.xMax - w - inset, r.y + inset, w, h);
        var a = Mathf.Clamp01(alpha * (IsInteractable() ? 1f : 0.5f));
        painter.DrawSpriteSliced(UiSprites.roundedPanel, badge, new Color(0f, 0f, 0f, 0.6f * a), h / 2f / UiSprites.PanelBorder, true);
        painter.DrawText(label, badge, size, new Color(1f, 1f, 1f, 0.95f * a), TextAnchor.MiddleCenter, false, true);
    }
}
