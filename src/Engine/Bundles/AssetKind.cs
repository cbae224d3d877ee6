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

    /// <summary>A sprite description (JSON) naming its texture by asset path.</summary>
    Sprite = 4,

    /// <summary>A mesh in its binary stored form.</summary>
    Mesh = 5,

    /// <summary>A material description (JSON) naming its textures by asset path.</summary>
    Material = 6,

    /// <summary>An object template (prefab) description (JSON).</summary>
    Template = 7,

    /// <summary>A scene description (JSON): its root objects.</summary>
    Scene = 8,

    /// <summary>A bone animation clip (JSON): keyframes per bone path.</summary>
    AnimationClip = 9,

    /// <summary>An animator controller (JSON): named states naming their clips by asset path.</summary>
    AnimatorController = 10,

    /// <summary>A video clip description (JSON): its frame rate and its frames' textures by asset path.</summary>
    VideoClip = 11,
}
