/*
 * Steps a manual clock through a tween sequence to check that two number rolls added to it play
 * back to back and only ever show digits in the label.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.Host.Util;

public sealed class UtilTextRollTests
{
    [Fact]
    public void Rolls_append_to_the_sequence_and_write_whole_numbers_one_after_another()
    {
        using var world = new World(new ManualClock(0.1));
        using var scope = world.MakeCurrent();
        var label = world.CreateObject("Coins", rectTransform: true).AddComponent<Text>();
        var sequence = Tweens.For(world).Sequence().SetAutoKill(false);

        LuaFramework.Util.TextRollAnim(sequence, label, vibrate: true, 0, 100, 0.4f);
        LuaFramework.Util.TextRollAnim(sequence, label, vibrate: false, 100, 50, 0.4f);
        var seen = new List<string>();
        // At 0.1 s a frame each 0.4 s roll takes four frames, so index 3 is the end of the first
        // roll, and twelve frames leave a margin after the second.
        for (var frame = 0; frame < 12; frame++)
        {
            world.Step();
            seen.Add(label.Content);
        }

        Assert.All(seen, text => Assert.Matches("^[0-9]+$", text));
        Assert.Contains(seen, text => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) is > 0 and < 100);
        Assert.Equal("100", seen[3]);
        Assert.Equal("50", seen[^1]);
    }
}
