using PetHost.Engine.Assets;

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
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <exception cref="InvalidDataException">The payload does not decode.</exception>
    public static Asset Decode(AssetKind kind, string name, byte[] payload) => kind switch
    {
        AssetKind.Text => new TextAsset(name, payload),
        AssetKind.Texture => Texture2D.FromPng(name, payload),
        AssetKind.AudioClip => AudioDecoder.Decode(name, payload),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>An asset's name: the file name of its path without the extension.</summary>
    public static string NameOf(string assetPath) => Path.GetFileNameWithoutExtension(assetPath);
}
