/*
 * Relays each pointer call that EventSystem makes on this component to the matching public event,
 * handing listeners the same reused PointerEventData.
 */
namespace TarvelHero.Platform;

/// <summary>Forwards the pointer events of its object to lists of operations, for wiring handlers in a scene.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class TriggerEvent : UiEvent<PointerEventData> { }

    public readonly TriggerEvent onPointerEnter = new(), onPointerExit = new(), onPointerDown = new(), onPointerUp = new();
    public readonly TriggerEvent onPointerClick = new(), onBeginDrag = new(), onDrag = new(), onEndDrag = new();

    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke(e);
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke(e);
    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e);
    /// <summary>
    /// Having the interface is enough for FindHandler to stop here, even with no listeners: on a
    /// button's child, this takes the click and the button gets none.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke(e);
    /// <summary>
    /// A press makes this object pointerDrag, so a draggable parent gets no drag; wheel events
    /// still pass up, as IScrollHandler is not implemented.
    /// </summary>
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke(e);
}
