using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>An input field whose character limit counts wide characters twice (<see cref="SplitType"/>).</summary>
public sealed class CustomInputField : InputField
{
    public SplitType splitType = SplitType.ASCII;

    /// <summary>Replaces the text with its longest prefix whose weighted length stays within the character limit.</summary>
    public void CheckLimit()
    {
        if (CharacterLimit <= 0)
        {
            return;
        }

        Content = InputWeights.LimitedPrefix(Content, CharacterLimit, splitType);
    }
}
