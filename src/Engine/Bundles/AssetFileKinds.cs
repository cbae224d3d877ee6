namespace PetHost.Engine.Bundles;

/// <summary>
/// Which asset kind a source file becomes, by its extension: images are textures, sounds are audio clips,
/// ".prefab" templates, ".scene" scenes, ".mat" materials, ".sprite" sprites, ".mesh" meshes, ".anim" animation
/// clips, ".controller" animator controllers, ".video" video clips, and every
/// other file a text asset (its bytes as they are).
/// </summary>
public static class AssetFileKinds
{
    private static readonly Dictionary<string, AssetKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetKind.Texture,
        [".jpg"] = AssetKind.Texture,
        [".jpeg"] = AssetKind.Texture,
        [".tga"] = AssetKind.Texture,
        [".bmp"] = AssetKind.Texture,
        [".wav"] = AssetKind.AudioClip,
        [".ogg"] = AssetKind.AudioClip,
        [".prefab"] = AssetKind.Template,
        [".scene"] = AssetKind.Scene,
        [".mat"] = AssetKind.Material,
        [".sprite"] = AssetKind.Sprite,
        [".mesh"] = AssetKind.Mesh,
        [".anim"] = AssetKind.AnimationClip,
        [".controller"] = AssetKind.AnimatorController,
        [".video"] = AssetKind.VideoClip,
    };

    /// <summary>The kind a file at this asset path is stored as.</summary>
    public static AssetKind ForPath(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        return ByExtension.GetValueOrDefault(Path.GetExtension(assetPath), AssetKind.Text);
    }
}
