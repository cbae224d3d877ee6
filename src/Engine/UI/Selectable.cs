using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>
/// The base of the controls: whether it takes input (<see cref="Interactable"/>), and its pressed, hovered and
/// selected state. A press selects it in the current event system. Its <see cref="TargetGraphic"/> (the
/// graphic on its own object unless another is set) is tinted by state: highlighted under the pointer, darker
/// while pressed, faded when it takes no input.
/// </summary>
[RequiresRectTransform]
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [PersistentField]
    private bool interactable = true;

    [PersistentField]
    private Graphic? targetGraphic;

    [PersistentField]
    private bool colorTint = true;

    private bool pressed;
    private bool hovered;

    [PersistentField]
    private Color highlightedColor = new(0.96f, 0.96f, 0.96f);

    [PersistentField]
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);

    [PersistentField]
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether it reacts to input; a control that is not reacts to nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ShowState();
        }
    }

    /// <summary>The graphic that shows the control (optional).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.IsAlive)
            {
                targetGraphic.StateTint = Color.White;
            }

            targetGraphic = value;
            ShowState();
        }
    }

    /// <summary>Whether the target graphic is tinted by state.</summary>
    public bool ColorTint
    {
        get => colorTint;
        set
        {
            colorTint = value;
            ShowState();
        }
    }

    /// <summary>Whether the left button or a finger is held down on it.</summary>
    public bool IsPressed
    {
        get => pressed;
        private set
        {
            pressed = value;
            ShowState();
        }
    }

    /// <summary>Whether a pointer is over it.</summary>
    public bool IsHovered
    {
        get => hovered;
        private set
        {
            hovered = value;
            ShowState();
        }
    }

    /// <summary>Whether it is the selected object.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Whether it takes input now: interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <inheritdoc/>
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

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            IsPressed = false;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <inheritdoc/>
    public virtual void OnSelect(BaseEventData eventData) => IsSelected = true;

    /// <inheritdoc/>
    public virtual void OnDeselect(BaseEventData eventData) => IsSelected = false;

    /// <inheritdoc/>
    protected internal override void OnCreate() => targetGraphic ??= GetComponent<Graphic>();

    /// <inheritdoc/>
    protected internal override void OnEnable() => ShowState();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (targetGraphic is not null && targetGraphic.IsAlive)
        {
            targetGraphic.StateTint = Color.White;
        }
    }

    private void ShowState()
    {
        if (targetGraphic is null || !targetGraphic.IsAlive)
        {
            return;
        }

        targetGraphic.StateTint = !colorTint ? Color.White
            : !IsInteractable() ? disabledColor
            : pressed ? pressedColor
            : hovered ? highlightedColor
            : Color.White;
    }
}
