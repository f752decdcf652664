using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>
/// One pointer (the mouse, or one finger) as the EventSystem tracks it. Positions are window pixels
/// with the origin at the top-left and y down, like <c>Input.mousePosition</c>. The same instance is
/// reused for the pointer's whole life: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    /// <summary>The finger id of a touch; the mouse is 0, as the emulated first finger.</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame, pixels, y down.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }
    public InputButton button { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Whether the drag waits for the EventSystem's threshold; a potential-drag handler may clear it.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }

    /// <summary>The object that received the press (its down handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The raycast target that was under the pointer at the press.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object the pointer is over (the last to get an enter event).</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The raycast target under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>Marks the event used; later handlers of the same event may check it.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
