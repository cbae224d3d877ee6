/*
 * Checks input limits that count characters by weight. The first two tests cover the prefix helper
 * and a field that cuts its own text; the third calls the validation hook that InputLimit installs
 * on an InputField.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.Ui.Widgets;

/// <summary>The weighted lengths of the two input limits.</summary>
public sealed class InputLimitTests
{
    /// <summary>
    /// For ASCII a Chinese character weighs 2, so "ab中文" reaches 4 after 1 + 1 + 2. The UTF8
    /// weights are not byte counts: "中a" fits into 3, though 中 alone encodes to three bytes. An
    /// undefined split type keeps nothing.
    /// </summary>
    [Theory]
    [InlineData("ab中文", 4, SplitType.ASCII, "ab中")]
    [InlineData("abcdef", 4, SplitType.ASCII, "abcd")]
    [InlineData("中文字", 4, SplitType.ASCII, "中文")]
    [InlineData("é中", 2, SplitType.ASCII, "é")]
    [InlineData("é中", 2, SplitType.Unicode, "é")]
    [InlineData("éa", 2, SplitType.UTF8, "é")]
    [InlineData("ÿÿ", 2, SplitType.Unicode, "ÿÿ")]
    [InlineData("中a", 3, SplitType.UTF8, "中a")]
    [InlineData("", 4, SplitType.ASCII, "")]
    [InlineData("abc", 4, (SplitType)9, "")]
    public void The_longest_prefix_within_the_weighted_limit(string text, int limit, SplitType type, string kept)
    {
        Assert.Equal(kept, InputWeights.LimitedPrefix(text, limit, type));
    }

    [Fact]
    public void CheckLimit_cuts_the_field_to_its_weighted_limit()
    {
        using var world = new World(new ManualClock());
        using var current = world.MakeCurrent();
        var field = world.CreateObject("Name").AddComponent<CustomInputField>();
        field.CharacterLimit = 4;
        // Four characters would pass a plain count of 4; their weight of 6 forces the cut.
        field.Content = "ab中文";

        field.CheckLimit();

        Assert.Equal("ab中", field.Content);
    }

    [Fact]
    public void Twelve_holds_six_Chinese_characters_and_refuses_anything_more()
    {
        using var world = new World(new ManualClock());
        using var current = world.MakeCurrent();
        var field = world.CreateObject("Name").AddComponent<InputField>();
        // Adding the component is enough to find the field and install the hook, without a world
        // step.
        var limit = field.SceneObject.AddComponent<InputLimit>();

        Assert.Same(field, limit.inputField);
        Assert.Equal('猫', field.OnValidateInput!("小猫小猫小", 5, '猫'));
        Assert.Equal('\0', field.OnValidateInput("小猫小猫小猫", 6, '猫'));
        Assert.Equal('\0', field.OnValidateInput("小猫小猫小猫", 6, 'a'));
        Assert.Equal('b', field.OnValidateInput("小猫小猫小a", 6, 'b'));
        Assert.Equal('\0', field.OnValidateInput("小猫小猫小a", 6, 'ね'));
        // The counts describe the last call only and include the refused character: 5 x 2 + 1 is
        // 11, and ね goes past 12.
        Assert.Equal((5, 1, 1), (limit.numChinese, limit.numChar, limit.numOther));
    }
}
