/*
 * Exercises the typewriter, the rolling number and the scrolling notice by stepping a world frame
 * by frame and sampling the displayed text. Three tests build a world on a ManualClock with a
 * chosen frame length, so durations can be asserted as frame counts; the skip test uses a world
 * with a Lua state instead, because its end handler is a script function. The world must be
 * current before objects are created and the effect started before the first step. Console output
 * is captured for the whole test, as some assertions read log lines.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;
using PetHost.Host.Tests.Ui.Events;

namespace PetHost.Host.Tests.Ui.Effects;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps their console
/// captures from mixing.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class TextEffectTests : IDisposable
{
    private const string Message = "铲屎官你好！Feed the cat."; // 19 characters
    private readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    [Fact]
    public void The_typewriter_shows_fSpeed_characters_a_second_and_calls_its_finish_once()
    {
        // At 0.02 s a frame, fSpeed 10 adds 0.2 characters a frame, so 25 characters take about
        // 125 frames. The loop below runs 140, and the spare frames would expose a second call of
        // onFinish.
        using var world = new World(new ManualClock(0.02));
        using var scope = world.MakeCurrent();
        // AddComponent returns the component, so going back through SceneObject puts the writer on
        // the same object as its Text.
        var writer = world.CreateObject("Dialog", rectTransform: true).AddComponent<Text>().SceneObject.AddComponent<TypeTextWriter>();
        writer.fSpeed = 10f;
        var finished = 0;
        writer.onFinish = () => finished++;
        const string text = "Twenty-five characters ok"; // 25

        writer.StartEffect(text);
        var lengths = new List<int>();
        for (var frame = 0; frame < 140; frame++)
        {
            // Sampling after the step makes lengths[i] the state after update i + 1.
            world.Step();
            lengths.Add(writer.Showtext!.Content.Length);
        }

        // The n-th update shows floor(10 × 0.02 × (n - 1)) characters: one more about every five frames.
        Assert.InRange(lengths.IndexOf(1), 5, 6);
        // Sample 60 follows update 61: 10 × 0.02 × 60 = 12. The range also admits 11, for a
        // product that rounds to just under 12.
        Assert.InRange(lengths[60], 11, 12);
        Assert.True(lengths.SequenceEqual(lengths.Order()), "characters only ever appear");
        var full = lengths.IndexOf(25);
        // The index is zero-based, hence the + 1. Update 126 is the first to reach 25 characters,
        // which gives 126 × 0.02 = 2.52 s.
        Assert.InRange((full + 1) * 0.02, 2.48, 2.54);
        Assert.Equal(1, finished);
        Assert.False(writer.isActive);
        Assert.Equal(text, writer.Showtext!.Content);
        Assert.Contains(console.Messages, m => m.Text == "lenth++25");
    }

    [Fact]
    public void A_skipped_typewriter_shows_everything_at_once_and_a_script_hears_the_end_through_AddTextWriterFinish()
    {
        using var world = new UtilWorld(startLua: true);
        var dialog = world.World.CreateObject("Dialog", rectTransform: true);
        dialog.AddComponent<Text>();
        var writer = dialog.AddComponent<TypeTextWriter>();
        var behaviour = world.World.CreateObject("Panel").AddComponent<LuaBehaviour>();
        LuaRecorder.Install(world);
        // The second call passes nil as the object. It must neither raise an error nor register
        // 'x', which would show up in the recorded calls.
        world.Run("function Bind(b, go) b:AddTextWriterFinish(go, Handler('done')) b:AddTextWriterFinish(nil, Handler('x')) end");
        world.Lua!.CallFunction("Bind", behaviour, dialog);

        writer.StartEffect(Message);
        world.World.Step();
        world.World.Step();
        // Ends the effect by hand after two frames. The step that follows gives a second end call
        // the chance to appear, and the expected string allows just one.
        writer.OnFinish();
        world.World.Step();

        Assert.Equal(Message, writer.Showtext!.Content);
        Assert.Equal("done data", LuaRecorder.Calls(world));
    }

    [Fact]
    public void Rolling_numbers_go_up_and_down_through_whole_numbers_one_roll_after_another()
    {
        using var world = new World(new ManualClock(0.05));
        using var scope = world.MakeCurrent();
        var roll = world.CreateObject("Coins", rectTransform: true).AddComponent<Text>().SceneObject.AddComponent<TextRollAnimal>();

        // Both rolls are requested before any frame runs, so newScore is already 20 when the first
        // roll starts to show. Reaching 120 proves that the first target outlives the overwrite.
        roll.newScore = 120;
        roll.RollAnim();
        roll.newScore = 20;
        roll.RollAnim();
        var seen = new List<int>();
        for (var frame = 0; frame < 20; frame++)
        {
            world.Step();
            // int.Parse throws on a fraction or an empty text, so this line also checks that the
            // label holds a whole number in every frame.
            seen.Add(int.Parse(roll.currentScoreText!.Content, System.Globalization.CultureInfo.InvariantCulture));
        }

        var top = seen.IndexOf(120);
        // Indexes 6 to 8 are the 7th to 9th frames, that is 0.35 to 0.45 s for the first roll at
        // 0.05 s a frame.
        Assert.InRange(top, 6, 8);
        Assert.True(seen.Take(top + 1).SequenceEqual(seen.Take(top + 1).Order()), "the first roll only goes up");
        // The peak belongs to both slices: Take(top + 1) ends with the 120 and Skip(top) starts
        // with it.
        Assert.True(seen.Skip(top).SequenceEqual(seen.Skip(top).OrderDescending()), "the second only goes down");
        // Rules out a jump straight from one score to the other, which the two order checks alone
        // would accept.
        Assert.Contains(seen, n => n is > 20 and < 120);
        Assert.Equal(20, seen[^1]);
        Assert.Equal(20, roll.mOldScore);
    }

    [Fact]
    public void Two_notices_scroll_one_after_the_other_and_then_the_banner_hides()
    {
        using var world = new World(new ManualClock(0.1));
        using var scope = world.MakeCurrent();
        var banner = world.CreateObject("Notice", rectTransform: true);
        var label = world.CreateObject("Msg", rectTransform: true).AddComponent<Text>();
        label.Transform.SetParent(banner.Transform, false);
        label.FontSize = 30;
        var notice = banner.AddComponent<NoticeController>();
        // The banner is hidden before the messages arrive, so AddMessage itself has to activate
        // it; otherwise the loop below would end without a sample.
        banner.SetActive(false);
        world.Step();

        notice.AddMessage("猫咪饿了");
        notice.AddMessage("Coins +3");
        var shown = new List<(string Text, float X)>();
        // The loop normally ends when the banner hides. The cap of 200 frames (20 s) turns a
        // banner that never hides into a failed assertion instead of a hang.
        for (var frame = 0; frame < 200 && banner.ActiveSelf; frame++)
        {
            world.Step();
            shown.Add((label.Content, label.Transform.LocalPosition.X));
        }

        Assert.False(banner.ActiveSelf);
        Assert.False(notice.isScrolling);
        Assert.Equal(["猫咪饿了", "Coins +3"], shown.Select(s => s.Text).Distinct());
        // Each crosses from x = 780 leftwards, taking (its width + 1180) / 200 seconds.
        var first = shown.Where(s => s.Text == "猫咪饿了").ToList();
        // At 200 units a second a 0.1 s frame moves 20 units, so the first sample lies a little
        // left of 780.
        Assert.True(first[0].X < 780f && first[0].X > 700f, $"starts at {first[0].X}");
        Assert.True(first.Zip(first.Skip(1)).All(p => p.Second.X < p.First.X), "moves left every frame");
        // Four characters, each one font size wide, make 4 × 30 = 120, so the crossing takes (120
        // + 1180) / 200 = 6.5 s, or 65 frames. The tolerance leaves two frames on either side.
        var expectedSeconds = (label.FontSize * 4 * 1f + 1180f) / 200f;
        Assert.InRange(first.Count * 0.1, expectedSeconds - 0.25, expectedSeconds + 0.25);

        // A message after the queue has run dry must reactivate the banner within the call, while
        // the label gets its text by the next step.
        notice.AddMessage("again");
        Assert.True(banner.ActiveSelf);
        Assert.Contains(console.Messages, m => m.Text == "不存在激活@@@@@@@@@@@@@@@@@@@@@@@@");
        world.Step();
        Assert.Equal("again", label.Content);
    }
}
