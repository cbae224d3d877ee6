namespace PetHost.Engine.EventSystems;

/// <summary>The base of every event handler interface; components implement the ones they answer.</summary>
// A marker interface: handler lookups test for it.
public interface IEventSystemHandler
{
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IPointerEnterHandler"/>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left the object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IPointerExitHandler"/>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press began over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IPointerDownHandler"/>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press that went down on this object was released (anywhere); <see cref="PointerEventData.Dragging"/> says whether it became a drag.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IPointerUpHandler"/>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press went down and up on this same object without becoming a drag away from it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IPointerClickHandler"/>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press went down on an object that can be dragged; the drag has not begun yet.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IInitializePotentialDragHandler"/>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IBeginDragHandler"/>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IDragHandler"/>
    void OnDrag(PointerEventData eventData);
}

/// <summary>The press that was dragging was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IEndDragHandler"/>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A drag was released over this object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IDropHandler"/>
    void OnDrop(PointerEventData eventData);
}

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IScrollHandler"/>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Every frame while the object is selected.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IUpdateSelectedHandler"/>
    void OnUpdateSelected(BaseEventData eventData);
}

/// <summary>The object became the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <inheritdoc cref="ISelectHandler"/>
    void OnSelect(BaseEventData eventData);
}

/// <summary>The object stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IDeselectHandler"/>
    void OnDeselect(BaseEventData eventData);
}

/// <summary>An arrow key moved while the object was selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    /// <inheritdoc cref="IMoveHandler"/>
    void OnMove(AxisEventData eventData);
}

/// <summary>The submit key (Return) went down while the object was selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    /// <inheritdoc cref="ISubmitHandler"/>
    void OnSubmit(BaseEventData eventData);
}

/// <summary>The cancel key (Escape) went down while the object was selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    /// <inheritdoc cref="ICancelHandler"/>
    void OnCancel(BaseEventData eventData);
}
