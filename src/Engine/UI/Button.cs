using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace PetHost.Engine.UI;

/// <summary>A control that runs its <see cref="OnClick"/> listeners when clicked with the left button or a finger, or submitted.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [PersistentField]
    private UIEvent onClick = new();

    /// <summary>The click listeners, in the order added.</summary>
    public UIEvent OnClick => onClick;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <inheritdoc/>
    public void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
