using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Refuses typed characters once the field's weighted length would pass <see cref="MaxLimit"/>: a Chinese
/// character counts 2, a Latin one 1, so 12 holds six Chinese characters or twelve letters.
/// </summary>
public sealed class InputLimit : Behaviour
{
    public InputField? inputField;
    public int MaxLimit = 12;

    /// <summary>Code units of each kind in the text the last check saw.</summary>
    public int numChinese;
    public int numChar;
    public int numOther;

    /// <summary>The weighted length of a text, counting each kind into the counters.</summary>
    public int WeightedLength(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        (numChinese, numChar, numOther) = (0, 0, 0);
        var weight = 0;
        foreach (var c in text)
        {
            if (c is >= '\u4e00' and <= '\u9fa5')
            {
                numChinese++;
            }
            else if (c < 256)
            {
                numChar++;
            }
            else
            {
                numOther++;
            }

            weight += InputWeights.LimitWeight(c);
        }

        return weight;
    }

    /// <summary>The validator: the character, or nothing ('\0') when it would pass the limit.</summary>
    public char Validate(string text, int index, char added) =>
        WeightedLength((text ?? string.Empty) + added) > MaxLimit ? '\0' : added;

    protected override void OnCreate()
    {
        inputField ??= GetComponent<InputField>();
        if (inputField != null)
        {
            inputField.OnValidateInput = Validate;
        }
    }
}
