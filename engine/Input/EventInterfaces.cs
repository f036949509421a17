namespace Engine.Input;

// Pointer handlers. An event goes to the first object, from the one hit upwards through its parents,
// that has an enabled component implementing the handler; every such component of that object
// handles it, in the order the components were added.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Sent to the drag target when the pointer is pressed, before any movement (stop inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The mouse wheel over an object; <see cref="PointerEventData.ScrollDelta"/> is positive upwards.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
