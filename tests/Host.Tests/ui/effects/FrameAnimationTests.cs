using System.Numerics;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.Ui.Effects;

public sealed class FrameAnimationTests
{
    /// <summary>Frame lengths, the frame times of successive updates, and the frame shown after each.</summary>
    public static TheoryData<float[], float[], int[]> Sequences() => new()
    {
        // Two frames pass in one long update, and the remainder carries on.
        { [0.1f, 0.1f, 0.1f, 0.1f], [0.25f, 0.06f], [2, 3] },
        // Uneven lengths and uneven updates, looping past the end; the last update (0.51 s in frame 0)
        // goes a whole round (0.45 s) and 0.06 s into frame 0 again.
        { [0.1f, 0.3f, 0.05f], [0.05f, 0.06f, 0.2f, 0.1f, 0.05f, 0.5f], [0, 1, 1, 2, 0, 0] },
        // Exactly reaching a frame's length does not pass it yet.
        { [0.25f, 0.25f], [0.25f, 0.01f], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sprite_sequence_advances_by_the_time_each_frame_stays(float[] lengths, float[] updates, int[] shown)
    {
        using var world = new World(new ManualClock());
        using var scope = world.MakeCurrent();
        var (gif, sprites) = Gif(world, lengths);

        var seen = updates.Select(dt =>
        {
            gif.Step(dt);
            return Array.IndexOf(sprites, gif.GetComponent<Image>()!.Sprite);
        });

        Assert.Equal(shown, seen.ToArray());
        Assert.True(gif.playing);
    }

    [Fact]
    public void Without_looping_it_stops_on_the_last_frame_and_keeps_the_remainder_of_an_update()
    {
        using var world = new World(new ManualClock(0.25));
        using var scope = world.MakeCurrent();
        var (gif, sprites) = Gif(world, [0.1f, 0.1f, 0.1f]);
        gif.Loop = false;

        world.Step();
        Assert.Equal(2, gif.index);
        Assert.Equal(0.05f, gif.time, 4);
        world.Step();

        Assert.False(gif.playing);
        Assert.Same(sprites[2], gif.GetComponent<Image>()!.Sprite);
        // Each sprite sizes the element to its pixels: the last is 30 wide.
        Assert.Equal(new Vector2(30, 8), gif.GetComponent<Image>()!.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(0.0, 0f, 0.75f)] // cell 0
    [InlineData(0.3, 0.75f, 0.5f)] // 7.2 → cell 7, the end of the second row
    [InlineData(0.65, 0.75f, 0f)] // 15.6 → cell 15, the last
    [InlineData(0.75, 0.5f, 0.75f)] // 18 → cell 2 of the next round
    public void A_sprite_sheet_shows_its_cells_left_to_right_from_the_top_row_at_24_a_second(double seconds, float x, float y)
    {
        using var world = new World(new ManualClock());
        using var scope = world.MakeCurrent();
        var sheet = world.CreateObject("Sheet", rectTransform: true);
        sheet.AddComponent<RawImage>();
        var animation = sheet.AddComponent<RawImageAnimation>();

        var cell = animation.CellAt(seconds);

        Assert.Equal(new Rect(x, y, 0.25f, 0.25f), cell);
    }

    private static (SpriteGIF Gif, Sprite[] Sprites) Gif(World world, float[] lengths)
    {
        var obj = world.CreateObject("Gif", rectTransform: true);
        obj.AddComponent<Image>();
        var texture = new Texture2D(64, 8);
        var sprites = lengths.Select((_, i) => Sprite.Create(texture, new Rect(0, 0, 10 * (i + 1), 8), new Vector2(0.5f, 0.5f))).ToArray();
        var gif = obj.AddComponent<SpriteGIF>();
        gif.frames = lengths.Select((t, i) => new SpriteGIF.Frame { sprite = sprites[i], time = t }).ToList();
        gif.Reset();
        return (gif, sprites);
    }
}
