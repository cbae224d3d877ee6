/*
 * Tests video playback by stepping a world whose clock advances 0.1 s per frame, which moves a 10
 * frames per second clip on by exactly one picture per step. Clips are built in memory from
 * single-colour PNG images, so a frame can be recognised by its colour. A helper puts the player
 * and a raw image on one object, and tests then call Play, step the world and check the frame
 * number, the playing flag and the end event.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;
using PetHost.Engine.Video;

namespace PetHost.Engine.Tests.Video;

/// <summary>Playing a clip of frames into a raw image: the frame of the moment, pause, loop and the end event.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    // 0.1 s frames against a clip of 10 frames a second: one clip frame per game frame.
    private readonly World world = new(new ManualClock(0.1));
    /// <summary>
    /// Holds what MakeCurrent returned until Dispose, so the world stays current for the whole
    /// test.
    /// </summary>
    private readonly IDisposable current;

    public VideoPlayerTests() => current = world.MakeCurrent();

    public void Dispose()
    {
        world.Dispose();
        current.Dispose();
    }

    [Fact]
    public void A_clip_plays_frame_by_frame_pauses_where_it_is_and_ends_once_on_its_last_frame()
    {
        var (player, image) = Player(Clip(3));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        world.Step();

        player.Play();
        // The test never assigns the image's texture: the player has to hand its own texture to
        // the raw image on the same object.
        Assert.Same(image.Texture, player.Texture);
        Assert.Equal(0, player.Frame);
        world.Step();
        Assert.Equal(1, player.Frame);

        player.Pause();
        world.Step();
        Assert.Equal(1, player.Frame);

        player.Play();
        // Playback resumes at frame 1 of 0 to 2. One step reaches frame 2 and the next runs past
        // the end, so the remaining steps prove that the event is not raised again and the frame
        // does not move.
        world.Step(5);

        Assert.Equal((2, false, 1), (player.Frame, player.IsPlaying, ends));
        // Blue is the third colour of the clip, so the picture as well as the counter must be on
        // the last frame.
        Assert.Equal(Color.Blue, image.Texture!.GetPixel(0, 0));
    }

    [Fact]
    public void A_looping_clip_starts_again_and_reports_every_turn()
    {
        var (player, _) = Player(Clip(2));
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        world.Step();
        player.Play();

        var frames = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            frames.Add(player.Frame);
        }

        // With two frames, odd steps show frame 1 and even steps wrap to frame 0. Six steps
        // therefore contain three wraps, each raising the event once.
        Assert.Equal([1, 0, 1, 0, 1, 0], frames);
        Assert.Equal(3, ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_frame_that_is_no_image_stops_the_player_and_reports_the_end()
    {
        // The first frame is a valid PNG and the second is three bytes that cannot be decoded, so
        // the failure comes on the first step after Play. The frame number stays at 0, the last
        // picture that could be shown.
        var (player, _) = Player(new VideoClip("broken", [Png(Color.Red), [1, 2, 3]], 10));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        world.Step();
        player.Play();

        world.Step();

        Assert.Equal((false, 1, 0), (player.IsPlaying, ends, player.Frame));
    }

    [Fact]
    public void A_clip_needs_frames_and_a_positive_rate()
    {
        Assert.Throws<ArgumentException>(() => new VideoClip("empty", Array.Empty<byte[]>(), 10));
        // One valid frame is supplied so that the zero rate is the only reason to reject the clip.
        Assert.Throws<ArgumentException>(() => new VideoClip("still", [Png(Color.Red)], 0));
    }

    /// <summary>
    /// Take caps the clip at the three colours listed, so asking for more than three still gives
    /// three frames.
    /// </summary>
    private static VideoClip Clip(int frames) =>
        new("clip", [.. new[] { Color.Red, Color.Green, Color.Blue }.Take(frames).Select(Png)], 10);

    private static byte[] Png(Color color)
    {
        var texture = new Texture2D(2, 2);
        // A 2 x 2 texture needs four pixels, all alike here so that reading any one identifies the
        // frame.
        texture.SetPixels([color, color, color, color]);
        texture.Apply();
        return texture.EncodeToPng();
    }

    private (VideoPlayer Player, RawImage Image) Player(VideoClip clip)
    {
        var screen = world.CreateObject("Advert", rectTransform: true);
        var image = screen.AddComponent<RawImage>();
        var player = screen.AddComponent<VideoPlayer>();
        player.Clip = clip;
        return (player, image);
    }
}
