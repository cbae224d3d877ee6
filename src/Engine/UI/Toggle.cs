using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.UI;

/// <summary>
/// An on/off control: a click or submit flips <see cref="IsOn"/>; every change runs the
/// <see cref="OnValueChanged"/> listeners with the new state and shows or hides <see cref="Graphic"/> (the check mark).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [PersistentField]
    private UIEvent<bool> onValueChanged = new();

    [PersistentField]
    private bool isOn;

    [PersistentField]
    private Graphic? graphic;

    /// <summary>The listeners of state changes, called with the new state.</summary>
    public UIEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The state; setting a different one notifies the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    /// <inheritdoc/>
    public void OnSubmit(BaseEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (graphic is not null && graphic.IsAlive)
        {
            graphic.Enabled = isOn;
        }
    }
}
