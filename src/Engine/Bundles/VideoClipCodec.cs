using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Bundles;

/// <summary>
/// The stored form of a video clip, a JSON object: <c>{"frameRate": 12, "frames": ["Assets/Ads/Video/0.png", ...]}</c>,
/// its frames textures found by asset path in the loaded bundles (the content build makes their bundles
/// dependencies).
/// </summary>
internal static class VideoClipCodec
{
    /// <exception cref="InvalidDataException">The description is malformed, or a frame is not in any loaded bundle.</exception>
    public static VideoClip Decode(string assetPath, string name, byte[] payload, AssetResolver? resolve)
    {
        var what = $"Video clip '{assetPath}'";
        using var document = JsonPayload.Parse(what, payload);
        var root = document.RootElement;
        var frameRate = JsonPayload.Number(root, "frameRate", what, 0);
        if (!(frameRate > 0))
        {
            throw JsonPayload.Bad(what, "frameRate", "a positive number of frames a second");
        }

        if (!root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0
            || frames.EnumerateArray().Any(f => f.ValueKind != JsonValueKind.String))
        {
            throw JsonPayload.Bad(what, "frames", "a list of texture asset paths");
        }

        var paths = frames.EnumerateArray().Select(f => f.GetString()!).ToList();

        // Checking a payload without bundles: the shape is all there is to check.
        var textures = paths.Select(path => resolve is null ? new Texture2D(1, 1) { Name = path }
            : resolve(path, typeof(Texture2D)) as Texture2D ?? throw new InvalidDataException($"{what}: frame '{path}' is not in any loaded bundle")).ToList();
        return new VideoClip(name, textures, frameRate);
    }
}
