using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;

namespace PetHost.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters are appended (Backspace
/// removes the last one, Return ends editing), each one passing <see cref="Validate"/> first: the character
/// limit, then the <see cref="OnValidateInput"/> hook, which can replace a character or refuse it by
/// returning '\0'. The text is shown in <see cref="TextComponent"/>, and <see cref="Placeholder"/> while empty.
/// Subclasses can override <see cref="Validate"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    [PersistentField]
    private UIEvent<string> onValueChanged = new();

    [PersistentField]
    private UIEvent<string> onEndEdit = new();

    [PersistentField]
    private string content = string.Empty;

    [PersistentField]
    private int characterLimit;

    [PersistentField]
    private Text? textComponent;

    [PersistentField]
    private Graphic? placeholder;

    /// <summary>Called with the new text after every change.</summary>
    public UIEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Called with the text when editing ends (Return, or the field losing the selection).</summary>
    public UIEvent<string> OnEndEdit => onEndEdit;

    /// <summary>
    /// The per-character hook: given the text, the index the character goes to and the character, it returns
    /// the character to insert, or '\0' to refuse it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>The text; a longer one than the character limit is cut to it.</summary>
    public string Content
    {
        get => content;
        set => SetContent(value ?? string.Empty);
    }

    /// <summary>The most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetContent(content);
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    /// <summary>Whether typing goes into this field.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Focuses the field (and selects it in the current event system).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsFocused = true;
        EventSystem.Current?.SetSelectedObject(SceneObject);
    }

    /// <summary>Ends editing: the field loses focus and the end-edit listeners get the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(content);
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            ActivateInputField();
        }
    }

    /// <summary>Return: ends the edit of a focused field, focuses one that is not.</summary>
    public void OnSubmit(BaseEventData eventData)
    {
        if (IsFocused)
        {
            DeactivateInputField();
        }
        else
        {
            ActivateInputField();
        }
    }

    /// <inheritdoc/>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || UISystem.For(SceneObject.World).Input is not { } input)
        {
            return;
        }

        if (input.GetKeyDown(KeyCode.Backspace) && content.Length > 0)
        {
            SetContent(content[..^1]);
        }

        var typed = new StringBuilder(content);
        foreach (var c in input.InputString)
        {
            if (c is '\n' or '\r')
            {
                Commit(typed);
                DeactivateInputField();
                return;
            }

            if (c == '\b')
            {
                if (typed.Length > 0)
                {
                    typed.Length--;
                }

                continue;
            }

            if (char.IsControl(c))
            {
                continue;
            }

            var accepted = Validate(typed.ToString(), typed.Length, c);
            if (accepted != '\0')
            {
                typed.Append(accepted);
            }
        }

        // Return ends the edit through the submit event that follows.
        Commit(typed);
    }

    /// <inheritdoc/>
    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    /// <summary>
    /// Decides what a typed character becomes at an index of the text: '\0' refuses it. The base refuses
    /// characters past the limit, then asks <see cref="OnValidateInput"/>.
    /// </summary>
    protected virtual char Validate(string text, int index, char added)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return '\0';
        }

        return OnValidateInput is { } hook ? hook(text, index, added) : added;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    private void Commit(StringBuilder typed)
    {
        if (typed.Length != content.Length || !string.Equals(typed.ToString(), content, StringComparison.Ordinal))
        {
            SetContent(typed.ToString());
        }
    }

    private void SetContent(string value)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }

        if (string.Equals(value, content, StringComparison.Ordinal))
        {
            Show();
            return;
        }

        content = value;
        Show();
        OnValueChanged.Invoke(content);
    }

    private void Show()
    {
        if (textComponent is not null && textComponent.IsAlive)
        {
            textComponent.Content = content;
        }

        if (placeholder is not null && placeholder.IsAlive)
        {
            placeholder.Enabled = content.Length == 0;
        }
    }
}
