using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// Receives every pointer and selection event of its object and passes each to the entries with that event's
/// number, in list order.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    [PersistentField]
    private List<EventTriggerEntry> triggers = [];

    /// <summary>The entries, in firing order. Several may answer the same event.</summary>
    public List<EventTriggerEntry> Triggers => triggers;

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Fire(EventTriggerType.UpdateSelected, eventData);

    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    public void OnMove(AxisEventData eventData) => Fire(EventTriggerType.Move, eventData);

    public void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);

    public void OnCancel(BaseEventData eventData) => Fire(EventTriggerType.Cancel, eventData);

    private void Fire(EventTriggerType type, BaseEventData eventData)
    {
        // An entry's listener may change the list; fire the entries present when the event came.
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId == type)
            {
                entry.Callback.Invoke(eventData);
            }
        }
    }
}
