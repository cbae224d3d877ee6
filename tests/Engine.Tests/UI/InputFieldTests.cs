/*
 * Checks text entry: focus, the character limit, validation, deletion and the end of an edit. The
 * tests focus a field by a click or by ActivateInputField, feed it through the Type and Press
 * helpers, and compare its content with what its events or validator recorded. Typing reaches a
 * field only while it has focus, so the order of focusing and typing matters.
 */
using PetHost.Engine.Input;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void A_clicked_field_takes_typing_up_to_its_limit_and_shows_it()
    {
        using var s = new PointerScene();
        var field = s.Box("field", 0, 0, 400, 60).AddComponent<InputField>();
        var label = s.Box("text", 0, 0, 400, 60, field).AddComponent<PetHost.Engine.UI.Text>();
        var hint = s.Box("hint", 0, 0, 400, 60, field).GetComponent<Image>()!;
        field.TextComponent = label;
        field.Placeholder = hint;
        // The first four characters fit and only "c" of the next four does. Changes are reported
        // once per typed batch, not per character.
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        Type(s, "ignored");
        Assert.Equal(string.Empty, field.Content);
        Assert.True(hint.Enabled);

        s.Gesture((10, 10));
        Assert.True(field.IsFocused);
        Type(s, "宠物ab");
        Type(s, "cdef");

        Assert.Equal("宠物abc", field.Content);
        Assert.Equal("宠物abc", label.Content);
        Assert.False(hint.Enabled);
        Assert.Equal(["宠物ab", "宠物abc"], changes);
    }

    [Fact]
    public void The_validator_hook_can_refuse_or_replace_each_character()
    {
        using var s = new PointerScene();
        var field = s.Box("field", 0, 0, 400, 60).AddComponent<InputField>();
        var seen = new List<(string, int, char)>();
        field.OnValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        };
        field.ActivateInputField();

        Type(s, "a1b2");

        Assert.Equal("AB", field.Content);
        // Each call sees the text as accepted so far. The refused '1' leaves the text and index
        // alone, so 'b' also arrives at index 1.
        Assert.Equal([("", 0, 'a'), ("A", 1, '1'), ("A", 1, 'b'), ("AB", 2, '2')], seen);
    }

    [Fact]
    public void Backspace_removes_and_return_ends_the_edit()
    {
        using var s = new PointerScene();
        var field = s.Box("field", 0, 0, 400, 60).AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        Type(s, "pets");

        Press(s, KeyCode.Backspace);
        Press(s, KeyCode.Return);
        // Return has already taken the focus away, so this character must not arrive.
        Type(s, "x");

        Assert.Equal("pet", field.Content);
        Assert.False(field.IsFocused);
        Assert.Equal(["pet"], ended);
    }

    [Fact]
    public void A_subclass_can_validate_by_weighted_length()
    {
        using var s = new PointerScene();
        var field = s.Box("field", 0, 0, 400, 60).AddComponent<WideCountsDouble>();
        field.ActivateInputField();

        Type(s, "ab宠物c");

        Assert.Equal("ab宠c", field.Content);
    }

    /// <summary>Chinese characters count two towards a budget of five.</summary>
    private sealed class WideCountsDouble : InputField
    {
        protected override char Validate(string text, int index, char added)
        {
            // "ab宠" weighs 4; "物" would make 6 and is refused, while the "c" after it makes
            // exactly 5 and is accepted.
            var weight = text.Sum(c => c > 0x2E80 ? 2 : 1) + (added > 0x2E80 ? 2 : 1);
            return weight > 5 ? '\0' : base.Validate(text, index, added);
        }
    }

    /// <summary>
    /// The whole string arrives within a single step.
    /// </summary>
    private static void Type(PointerScene s, string text)
    {
        s.Scene.Input.Next.Typed.Append(text);
        s.Scene.World.Step();
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so no key remains down for what
    /// follows.
    /// </summary>
    private static void Press(PointerScene s, KeyCode key)
    {
        s.Scene.Input.Next.KeysHeld.Add(key);
        s.Scene.World.Step();
        s.Scene.Input.Next.KeysHeld.Remove(key);
        s.Scene.World.Step();
    }
}
