using Lintas.Platform.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// Base of widgets the player operates. Tracks hover and press from the EventSystem and tints
/// <see cref="targetGraphic"/> by state (normal, highlighted, pressed, disabled) once per frame. A
/// widget is interactable when <see cref="interactable"/> is set and every canvas group above allows it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    private bool interactableV = true;
    [NotCopied] private bool hovered;
    [NotCopied] private int pressCount;

    public bool interactable
    {
        get => interactableV;
        set { interactableV = value; ApplyTint(); }
    }

    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>The object's rectangle; one is added when the object has none.</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when <see cref="interactable"/> and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => interactableV && CanvasGroup.AllowsInteraction(transform);

    protected bool isPointerInside => hovered;
    protected bool isPointerDown => pressCount > 0;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        pressCount++;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0) pressCount--;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; ApplyTint(); }

    protected internal override void LateUpdate() => ApplyTint();

    internal override void EngineActivate() => ApplyTint();

    internal override void EngineDeactivate()
    {
        hovered = false;
        pressCount = 0;
        if (targetGraphic is not null && !targetGraphic.isDestroyed) targetGraphic.tint = Color.white;
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    protected void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || g.isDestroyed) return;
        if (transition == Transition.None) { g.tint = Color.white; return; }
        var cb = colors;
        Color c = !IsInteractable() ? cb.disabledColor
            : pressCount > 0 ? cb.pressedColor
            : hovered ? cb.highlightedColor
            : cb.normalColor;
        g.tint = c * cb.colorMultiplier;
    }
}
