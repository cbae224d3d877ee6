/*
 * Turns the pointer events delivered to a scene object into short strings, so that a test can
 * compare a whole sequence with one list. The handlers all go through one formatting method.
 * Implementing so many handler interfaces also makes the object a target for presses, drags, drops
 * and scrolling, which affects where events are routed.
 */
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.Tests.EventSystems;

/// <summary>Writes "object:event" for every pointer event it gets (with the pointer id, and the drag flag on up).</summary>
public sealed class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Replaceable, so that several recorders can write into one shared list and the order between
    /// objects is kept.
    /// </summary>
    [Transient]
    public List<string> Log = [];

    /// <summary>Whether to log the pointer id with each event.</summary>
    [Transient]
    public bool WithIds;

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

    /// <summary>
    /// The drag flag is read while the release is delivered, so a release that ends a drag logs
    /// "up(dragged)".
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => Add(eventData.Dragging ? "up(dragged)" : "up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Add("init", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Add("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("end", eventData);

    public void OnDrop(PointerEventData eventData) => Add("drop", eventData);

    public void OnScroll(PointerEventData eventData) => Add($"scroll {eventData.ScrollDelta.Y}", eventData);

    /// <summary>
    /// Gives "a:down", or "a:down#-1" with ids on.
    /// </summary>
    private void Add(string what, PointerEventData data) =>
        Log.Add(WithIds ? $"{Name}:{what}#{data.PointerId}" : $"{Name}:{what}");
}
