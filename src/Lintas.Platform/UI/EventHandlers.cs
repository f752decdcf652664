namespace Lintas.Platform.UI;

// Handler interfaces the EventSystem calls on enabled components of the object under the pointer
// or the first of its parents that has one.

/// <summary>Marker of every UI event handler.</summary>
public interface IEventSystemHandler { }

/// <summary>A pointer went down over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down over the object was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released over the same object without the press turning into a drag elsewhere.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer moved onto the object (or a finger touched it).</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the object (or the finger lifted).</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The dragging pointer moved (every frame it moves).</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The object became the EventSystem's selected object (a text field gained focus).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }

/// <summary>The object stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>A press found this object as its drag target; it may turn off the drag threshold (sliders follow at once).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
