/*
 * Pins how AudioClip stores samples: a new clip is silent, offsets count frames rather than single
 * values, reads and writes wrap at the end, and bad offsets or a destroyed clip give false.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Assets;

public sealed class AudioClipTests
{
    [Fact]
    public void Created_clip_is_silent_with_its_shape()
    {
        var clip = AudioClip.Create("rec", samples: 44100, channels: 1, frequency: 44100);

        Assert.Equal(("rec", 44100, 1, 44100, 1f), (clip.Name, clip.Samples, clip.Channels, clip.Frequency, clip.Length));
        var data = new float[10];
        Assert.True(clip.GetData(data, 100));
        Assert.All(data, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Data_written_at_an_offset_reads_back_and_wraps_around_the_end()
    {
        var clip = AudioClip.Create("ring", samples: 4, channels: 2, frequency: 8000);

        // Six values are three stereo frames, landing in frames 2, 3 and then 0, so frame 1 stays
        // silent.
        Assert.True(clip.SetData([1, 2, 3, 4, 5, 6], offsetSamples: 2));

        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal([5, 6, 0, 0, 1, 2, 3, 4], all);
        var wrapped = new float[4];
        // Starts at the last frame (3, 4) and goes on at frame 0 (5, 6).
        clip.GetData(wrapped, 3);
        Assert.Equal([3, 4, 5, 6], wrapped);
    }

    /// <summary>
    /// With four samples the valid offsets are 0 to 3, so these lie just outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Offsets_outside_the_clip_are_refused(int offset)
    {
        var clip = AudioClip.Create("c", samples: 4, channels: 1, frequency: 8000);

        Assert.False(clip.GetData(new float[1], offset));
        Assert.False(clip.SetData([1f], offset));
    }

    [Fact]
    public void Destroyed_clip_has_no_data()
    {
        var clip = AudioClip.Create("c", samples: 4, channels: 1, frequency: 8000);

        EngineObject.Destroy(clip);

        Assert.False(clip.IsAlive);
        Assert.False(clip.GetData(new float[1], 0));
    }
}
