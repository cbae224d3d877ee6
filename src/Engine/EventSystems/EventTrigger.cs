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

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    /// <inheritdoc/>
    public void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    /// <inheritdoc/>
    public void OnUpdateSelected(BaseEventData eventData) => Fire(EventTriggerType.UpdateSelected, eventData);

    /// <inheritdoc/>
    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    /// <inheritdoc/>
    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    /// <inheritdoc/>
    public void OnMove(AxisEventData eventData) => Fire(EventTriggerType.Move, eventData);

    /// <inheritdoc/>
    public void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);

    /// <inheritdoc/>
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
