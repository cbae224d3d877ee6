using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Bundles;

/// <summary>Turns a stored payload into the asset of its kind.</summary>
internal static class AssetDecoding
{
    /// <summary>The asset type a kind decodes to, for type filters that are checked before decoding.</summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.Material => typeof(Material),
        AssetKind.Template => typeof(ObjectTemplate),
        AssetKind.Scene => typeof(SceneAsset),
        AssetKind.AnimationClip => typeof(AnimationClip),
        AssetKind.AnimatorController => typeof(AnimatorController),
        AssetKind.VideoClip => typeof(VideoClip),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <exception cref="InvalidDataException">The payload does not decode.</exception>
    /// <param name="kind">The entry's kind.</param>
    /// <param name="assetPath">The entry's asset path, for messages; the asset is named after it.</param>
    /// <param name="payload">The stored bytes.</param>
    /// <param name="resolve">Finds the assets the payload refers to; none while only checking a payload.</param>
    public static Asset Decode(AssetKind kind, string assetPath, byte[] payload, AssetResolver? resolve)
    {
        var name = NameOf(assetPath);
        Asset asset = kind switch
        {
            AssetKind.Text => new TextAsset(name, payload),
            AssetKind.Texture => Texture2D.FromPng(assetPath, payload),
            // A check decodes every sample; a load decodes music when it is first read or streamed.
            AssetKind.AudioClip => resolve is null ? AudioDecoder.Decode(assetPath, payload) : AudioDecoder.Open(assetPath, payload),
            AssetKind.Sprite => SpriteCodec.Decode(assetPath, payload, resolve),
            AssetKind.Mesh => MeshCodec.Decode(name, payload),
            AssetKind.Material => MaterialCodec.Decode(assetPath, name, payload, resolve),
            AssetKind.Template => ObjectTemplate.Parse(assetPath, payload, resolve is null ? null : (path, type) => resolve(path, type)),
            AssetKind.Scene => SceneAsset.Parse(assetPath, payload, resolve is null ? null : (path, type) => resolve(path, type)),
            AssetKind.AnimationClip => AnimationJson.ReadClip(name, payload),
            AssetKind.AnimatorController => AnimationJson.ReadController(
                name,
                payload,
                // Checking a payload without bundles: any clip path stands for an empty clip.
                resolve is null ? path => new AnimationClip(path, []) : path => resolve(path, typeof(AnimationClip)) as AnimationClip),
            AssetKind.VideoClip => VideoClipCodec.Decode(assetPath, name, payload, resolve),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        asset.Name = name;
        asset.AssetPath = assetPath;
        return asset;
    }

    /// <summary>An asset's name: the file name of its path without the extension.</summary>
    public static string NameOf(string assetPath) => Path.GetFileNameWithoutExtension(assetPath);
}
