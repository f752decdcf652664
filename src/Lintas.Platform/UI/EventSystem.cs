using Lintas.Platform.Core;
using Lintas.Platform.Input;

namespace Lintas.Platform.UI;

/// <summary>
/// Routes the mouse and every touch to the UI each frame (in its Update). Each pointer is tracked on
/// its own, so two fingers can hold a pedal and turn a wheel at once; the mouse is pointer 0 and, as
/// long as no real touch is down, stands in for the first finger. A press goes to the first down
/// handler on the top-most raycast target or up its parents; a click fires when the pointer is
/// released over the object that took the press; moving a pressed pointer past
/// <see cref="pixelDragThreshold"/> starts a drag on the first drag handler up the chain (the press
/// then ends without a click if that was another object). Only <see cref="current"/> (the first
/// enabled EventSystem) processes input.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private sealed class Pointer
    {
        public readonly PointerEventData data = new();
        public bool down;
        public bool seen;
        public bool active;
    }

    private enum Ev { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Scroll, InitDrag, Select, Deselect }

    private static EventSystem? currentV;
    private readonly Pointer mouse = new();
    private readonly List<Pointer> touches = new(4);
    private GameObject? selected;

    static EventSystem() { EngineLoop.StaticsReset += () => currentV = null; }

    /// <summary>The EventSystem that processes input, or null when none is enabled.</summary>
    public static EventSystem? current
    {
        get => currentV is not null && !currentV.isDestroyed ? currentV : null;
        set => currentV = value;
    }

    /// <summary>Window pixels a pressed pointer must move before a drag starts.</summary>
    public float pixelDragThreshold { get; set; } = 8f;

    public GameObject? currentSelectedGameObject => selected is not null && !selected.isDestroyed ? selected : null;

    /// <summary>Makes <paramref name="go"/> the selected object (deselecting the previous one); null clears it.</summary>
    public void SetSelectedGameObject(GameObject? go, PointerEventData? eventData = null)
    {
        if (ReferenceEquals(selected, go)) return;
        var old = selected;
        selected = go;
        if (old is not null && !old.isDestroyed) Send(old, Ev.Deselect, eventData);
        if (go is not null && !go.isDestroyed && ReferenceEquals(selected, go)) Send(go, Ev.Select, eventData);
    }

    /// <summary>True when the mouse (or any touch held down) is over a UI raycast target. Uses this frame's layout.</summary>
    public bool IsPointerOverGameObject()
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].active && touches[i].data.pointerCurrentRaycast is not null) return true;
        if (!Input.Input.mousePresent) return false;
        var p = Input.Input.mousePosition;
        return UiRaycaster.Raycast(new Vector2(p.X, p.Y)) is not null;
    }

    /// <summary>True when the pointer with this id (a finger id; 0 is also the mouse) is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].active && touches[i].data.pointerId == pointerId) return touches[i].data.pointerCurrentRaycast is not null;
        if (pointerId != 0) return false;
        return IsPointerOverGameObject();
    }

    /// <summary>The object of the top-most raycast target at a window pixel (y down), or null.</summary>
    public GameObject? RaycastObject(Vector2 screenPosition) => UiRaycaster.Raycast(screenPosition)?.gameObject;

    internal override void EngineActivate()
    {
        var c = current;
        if (c is null || !c.isActiveAndEnabled) currentV = this;
        else if (!ReferenceEquals(c, this)) Log.Info($"the EventSystem on '{name}' waits while the one on '{c.name}' runs");
    }

    internal override void EngineDeactivate()
    {
        ReleaseAll();
        if (ReferenceEquals(currentV, this)) currentV = null;
    }

    protected internal override void Update()
    {
        var c = current;
        if (c is null || !c.isActiveAndEnabled) { currentV = this; c = this; }
        if (!ReferenceEquals(c, this)) return;
        var loop = EngineLoop.Current;
        UiRoot.Prepare();
        bool realTouches = loop.InputSystem.Current.Touches.Count > 0;
        if (realTouches)
        {
            if (mouse.down) Release(mouse, mouse.data.position, false, false);
            ProcessTouches();
        }
        else
        {
            if (touches.Count > 0) ProcessTouches();
            ProcessMouse();
        }
    }

    private void ProcessMouse()
    {
        var p3 = Input.Input.mousePosition;
        var pos = new Vector2(p3.X, p3.Y);
        var d = mouse.data;
        d.pointerId = 0;
        d.button = PointerEventData.InputButton.Left;
        bool pressed = Input.Input.GetMouseButtonDown(0);
        bool released = Input.Input.GetMouseButtonUp(0) || (mouse.down && !Input.Input.GetMouseButton(0));
        Step(mouse, pos, pressed, released, hover: Input.Input.mousePresent, scroll: Input.Input.mouseScrollDelta);
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < touches.Count; i++) touches[i].seen = false;
        var list = Input.Input.touches;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var p = TouchPointer(t.fingerId);
            p.seen = true;
            bool pressed = !p.down && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (t.phase == TouchPhase.Canceled && p.down) { Release(p, t.position, false, true); continue; }
            if (released && !p.down) continue;
            Step(p, t.position, pressed, released, hover: false, scroll: Vector2.Zero);
        }
        // a finger that vanished without an end phase is released without a click
        for (int i = 0; i < touches.Count; i++)
            if (!touches[i].seen && touches[i].down) Release(touches[i], touches[i].data.position, false, true);
        for (int i = touches.Count - 1; i >= 0; i--)
            if (!touches[i].down) touches[i].active = false;
    }

    private Pointer TouchPointer(int fingerId)
    {
        Pointer? free = null;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].active && touches[i].data.pointerId == fingerId) return touches[i];
            if (!touches[i].active) free ??= touches[i];
        }
        if (free is null) { free = new Pointer(); touches.Add(free); }
        free.active = true;
        free.down = false;
        free.data.pointerId = fingerId;
        free.data.button = PointerEventData.InputButton.Left;
        free.data.pointerEnter = null;
        return free;
    }

    private void Step(Pointer p, Vector2 pos, bool pressed, bool released, bool hover, Vector2 scroll)
    {
        var d = p.data;
        d.delta = p.down || hover ? pos - d.position : Vector2.Zero;
        d.position = pos;
        d.scrollDelta = scroll;
        var hit = UiRaycaster.Raycast(pos)?.gameObject;
        d.pointerCurrentRaycast = hit;
        if (hover || pressed) Hover(d, hit);

        if (pressed)
        {
            d.delta = Vector2.Zero;
            d.pressPosition = pos;
            d.eligibleForClick = true;
            d.dragging = false;
            d.useDragThreshold = true;
            var click = FindUp(hit, Ev.Click);
            var downTarget = FindUp(hit, Ev.Down);
            var target = downTarget ?? click;
            var sel = currentSelectedGameObject;
            if (sel is not null && !ReferenceEquals(sel, target)) SetSelectedGameObject(null, d);
            if (downTarget is not null) Send(downTarget, Ev.Down, d);
            d.pointerPress = target;
            d.rawPointerPress = hit;
            float now = Time.unscaledTime;
            d.clickCount = now - d.clickTime < 0.3f ? d.clickCount + 1 : 1;
            d.clickTime = now;
            d.pointerDrag = FindUp(hit, Ev.Drag);
            if (d.pointerDrag is not null) Send(d.pointerDrag, Ev.InitDrag, d);
            p.down = true;
        }
        else if (p.down && !released)
        {
            if (d.pointerDrag is not null && !d.dragging &&
                (!d.useDragThreshold || (pos - d.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold))
            {
                var begin = FindUp(d.pointerDrag, Ev.BeginDrag);
                if (begin is not null) Send(begin, Ev.BeginDrag, d);
                d.dragging = true;
                if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
                {
                    Send(d.pointerPress, Ev.Up, d);
                    d.eligibleForClick = false;
                    d.pointerPress = null;
                    d.rawPointerPress = null;
                }
            }
            if (d.dragging && d.pointerDrag is not null && d.delta != Vector2.Zero) Send(d.pointerDrag, Ev.Drag, d);
        }

        if (released && p.down) Release(p, pos, true, !hover);

        if (scroll != Vector2.Zero)
        {
            var s = FindUp(hit, Ev.Scroll);
            if (s is not null) Send(s, Ev.Scroll, d);
        }
    }

    private void Release(Pointer p, Vector2 pos, bool allowClick, bool exitAfter)
    {
        var d = p.data;
        d.position = pos;
        var hit = d.pointerCurrentRaycast;
        if (d.pointerPress is not null && !d.pointerPress.isDestroyed) Send(d.pointerPress, Ev.Up, d);
        if (allowClick && d.eligibleForClick && d.pointerPress is not null)
        {
            var click = FindUp(hit, Ev.Click);
            if (click is not null && ReferenceEquals(click, d.pointerPress)) Send(click, Ev.Click, d);
        }
        if (d.dragging && d.pointerDrag is not null && !d.pointerDrag.isDestroyed)
        {
            var end = FindUp(d.pointerDrag, Ev.EndDrag);
            if (end is not null) Send(end, Ev.EndDrag, d);
        }
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
        p.down = false;
        if (exitAfter) Hover(d, null);
    }

    private void ReleaseAll()
    {
        if (mouse.down) Release(mouse, mouse.data.position, false, true);
        else Hover(mouse.data, null);
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].down) Release(touches[i], touches[i].data.position, false, true);
            touches[i].active = false;
        }
        SetSelectedGameObject(null);
    }

    /// <summary>Exit events from the old object up to the common ancestor, then enter events from the new one up to it.</summary>
    private static void Hover(PointerEventData d, GameObject? now)
    {
        var old = d.pointerEnter;
        if (old is not null && old.isDestroyed) old = null;
        if (ReferenceEquals(old, now)) { d.pointerEnter = now; return; }
        var common = CommonAncestor(old, now);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent) Send(t.gameObject, Ev.Exit, d);
        d.pointerEnter = now;
        for (var t = now?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent) Send(t.gameObject, Ev.Enter, d);
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    /// <summary>The object itself or the first parent with an enabled handler for the event.</summary>
    private static GameObject? FindUp(GameObject? from, Ev ev)
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (Handles(list[i], ev) && (list[i] is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        }
        return null;
    }

    private static bool Handles(Component c, Ev ev) => ev switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        Ev.Scroll => c is IScrollHandler,
        Ev.InitDrag => c is IInitializePotentialDragHandler,
        Ev.Select => c is ISelectHandler,
        _ => c is IDeselectHandler,
    };

    /// <summary>Calls the handler on every enabled component of <paramref name="go"/>; a handler that throws is logged.</summary>
    private static void Send(GameObject go, Ev ev, PointerEventData? d)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, ev) || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Down: ((IPointerDownHandler)c).OnPointerDown(d!); break;
                    case Ev.Up: ((IPointerUpHandler)c).OnPointerUp(d!); break;
                    case Ev.Click: ((IPointerClickHandler)c).OnPointerClick(d!); break;
                    case Ev.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d!); break;
                    case Ev.Exit: ((IPointerExitHandler)c).OnPointerExit(d!); break;
                    case Ev.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d!); break;
                    case Ev.Drag: ((IDragHandler)c).OnDrag(d!); break;
                    case Ev.EndDrag: ((IEndDragHandler)c).OnEndDrag(d!); break;
                    case Ev.Scroll: ((IScrollHandler)c).OnScroll(d!); break;
                    case Ev.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d!); break;
                    case Ev.Select: ((ISelectHandler)c).OnSelect(d); break;
                    case Ev.Deselect: ((IDeselectHandler)c).OnDeselect(d); break;
                }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{ev} on '{go.name}' threw: {e}"); }
        }
    }
}
