/*
 * Checks that a video clip stored as JSON finds its frame textures in another loaded bundle, and
 * that malformed clips are refused while the bundle is being written. The first test writes two
 * bundles in memory and loads both into one catalog, since the clip names its frames only by asset
 * path.
 */
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Tests.Bundles;

namespace PetHost.Engine.Tests.Assets;

/// <summary>".video" assets: a frame rate and frame textures by asset path, found in the loaded bundles.</summary>
public sealed class VideoClipBundleTests
{
    [Fact]
    public void A_video_clip_takes_its_frames_from_another_bundle()
    {
        var catalog = new BundleCatalog();
        var frames = new BundleWriter(BundleFixture.UniqueName("frames"));
        foreach (var (name, color) in new[] { ("0", Color.Red), ("1", Color.Blue) })
        {
            var texture = new Texture2D(2, 2);
            texture.SetPixels([color, color, color, color]);
            frames.AddTexture($"Assets/Ads/Frames/{name}.png", texture);
        }

        var videos = new BundleWriter(BundleFixture.UniqueName("videos"));
        videos.AddFile("Assets/Ads/Cat.video", Encoding.UTF8.GetBytes("""{"frameRate": 12, "frames": ["Assets/Ads/Frames/0.png", "Assets/Ads/Frames/1.png"]}"""));
        // The result isn't needed: loading registers the frames in the catalog, where the clip
        // looks them up.
        catalog.LoadFromStream(new MemoryStream(frames.ToArray()));
        var bundle = catalog.LoadFromStream(new MemoryStream(videos.ToArray()))!;

        var clip = bundle.LoadAsset<VideoClip>("Assets/Ads/Cat.video")!;

        Assert.Equal(("Cat", 12.0, 2), (clip.Name, clip.FrameRate, clip.FrameCount));
        // Blue is the second path in the JSON, so this also checks that frames keep their listed
        // order.
        Assert.Equal(Color.Blue, clip.Frame(1).GetPixel(0, 0));
    }

    /// <summary>
    /// The cases are a missing frame rate, an empty frame list, and a frame that is a number
    /// instead of a path. AddFile itself throws, before any bundle bytes are produced.
    /// </summary>
    [Theory]
    [InlineData("""{"frames": ["Assets/a.png"]}""")]
    [InlineData("""{"frameRate": 12, "frames": []}""")]
    [InlineData("""{"frameRate": 12, "frames": [3]}""")]
    public void A_malformed_video_clip_is_refused_when_the_bundle_is_written(string json)
    {
        var writer = new BundleWriter(BundleFixture.UniqueName("bad"));

        Assert.Throws<InvalidDataException>(() => writer.AddFile("Assets/Ads/Bad.video", Encoding.UTF8.GetBytes(json)));
    }
}
