using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.UI;

/// <summary>
/// The base of the controls: whether it takes input (<see cref="Interactable"/>), and its pressed, hovered and
/// selected state. A press selects it in the current event system.
/// </summary>
[RequiresRectTransform]
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [PersistentField]
    private bool interactable = true;

    [PersistentField]
    private Graphic? targetGraphic;

    /// <summary>Whether it reacts to input; a control that is not reacts to nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the control (optional).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    /// <summary>Whether the left button or a finger is held down on it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a pointer is over it.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Whether it is the selected object.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Whether it takes input now: interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        IsPressed = true;
        eventData.EventSystem?.SetSelectedObject(SceneObject, eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            IsPressed = false;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnSelect(BaseEventData eventData) => IsSelected = true;

    public virtual void OnDeselect(BaseEventData eventData) => IsSelected = false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
