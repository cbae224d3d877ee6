/*
 * Checks that LabelWrap.Wrap breaks messages into lines no wider than a label, measuring them with
 * TextLayout at the label's font size. The messages mix English, Chinese and existing line breaks,
 * and a second test covers a word exactly as wide as the label.
 */
using LuaFramework;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.boot;

[Collection(ConsoleCollection.Name)]
public sealed class LabelWrapTests
{
    [Theory]
    [InlineData("short", 1)]
    [InlineData("The password of the script archive /data/download/kvt.zip is wrong (it does not open the entry 'Main.lua').", 3)]
    [InlineData("报告铲屎官！有12MB的内容需要更新！您正使用移动网络，是否继续下载？", 3)]
    [InlineData("解压脚本失败：\nThe archive is cut short", 2)]
    public void Messages_are_broken_into_lines_that_fit_the_label(string message, int atLeastLines)
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var label = boot.World.CreateObject("Text", rectTransform: true).AddComponent<Text>();
        label.FontSize = 38;
        label.SceneObject.RectTransform!.SizeDelta = new System.Numerics.Vector2(500, 200);

        var lines = LabelWrap.Wrap(label, message).Split('\n');

        Assert.True(lines.Length >= atLeastLines, string.Join(" | ", lines));
        // A line of one character may be too wide, since it cannot be broken further.
        Assert.All(lines, line => Assert.True(TextLayout.PreferredWidth(label.Font ?? Font.Default, line, 38) <= 500 || line.Length == 1, line));
        // Spaces and line breaks are removed from both sides, because a break may replace a space.
        // Any other lost, repeated or reordered character fails the comparison.
        Assert.Equal(message.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal),
            string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.StartsWith(' ') || line.EndsWith(' '));
    }

    [Fact]
    public void A_word_that_just_fits_breaks_at_the_space_after_it()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var label = boot.World.CreateObject("Text", rectTransform: true).AddComponent<Text>();
        label.FontSize = 38;
        var width = TextLayout.PreferredWidth(Font.Default, "password", 38);
        // The label is exactly as wide as password, so the space after it no longer fits. That
        // space must become the break, without splitting the word or starting the next line.
        label.SceneObject.RectTransform!.SizeDelta = new System.Numerics.Vector2(width, 200);

        Assert.Equal("password\nis wrong", LabelWrap.Wrap(label, "password is wrong"));
    }
}
