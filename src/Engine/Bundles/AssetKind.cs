namespace PetHost.Engine.Bundles;

/// <summary>The type tag of a bundle entry: which asset kind its payload decodes to. Stored as one byte.</summary>
public enum AssetKind : byte
{
    /// <summary>Raw bytes, read as a text asset.</summary>
    Text = 1,

    /// <summary>An image file (PNG), decoded into a texture.</summary>
    Texture = 2,

    /// <summary>A WAV or OGG Vorbis file, decoded into an audio clip.</summary>
    AudioClip = 3,
}
