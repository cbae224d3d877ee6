namespace PetHost.Engine.EventSystems;

/// <summary>The events an <see cref="EventTrigger"/> entry can answer; scripts pass these numbers.</summary>
public enum EventTriggerType
{
    /// <inheritdoc cref="IPointerEnterHandler"/>
    PointerEnter = 0,

    /// <inheritdoc cref="IPointerExitHandler"/>
    PointerExit = 1,

    /// <inheritdoc cref="IPointerDownHandler"/>
    PointerDown = 2,

    /// <inheritdoc cref="IPointerUpHandler"/>
    PointerUp = 3,

    /// <inheritdoc cref="IPointerClickHandler"/>
    PointerClick = 4,

    /// <inheritdoc cref="IDragHandler"/>
    Drag = 5,

    /// <inheritdoc cref="IDropHandler"/>
    Drop = 6,

    /// <inheritdoc cref="IScrollHandler"/>
    Scroll = 7,

    /// <inheritdoc cref="IUpdateSelectedHandler"/>
    UpdateSelected = 8,

    /// <inheritdoc cref="ISelectHandler"/>
    Select = 9,

    /// <inheritdoc cref="IDeselectHandler"/>
    Deselect = 10,

    /// <inheritdoc cref="IMoveHandler"/>
    Move = 11,

    /// <inheritdoc cref="IInitializePotentialDragHandler"/>
    InitializePotentialDrag = 12,

    /// <inheritdoc cref="IBeginDragHandler"/>
    BeginDrag = 13,

    /// <inheritdoc cref="IEndDragHandler"/>
    EndDrag = 14,

    /// <inheritdoc cref="ISubmitHandler"/>
    Submit = 15,

    /// <inheritdoc cref="ICancelHandler"/>
    Cancel = 16,
}
