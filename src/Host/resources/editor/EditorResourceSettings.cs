using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>
/// The development mode of the resource manager: on the <c>desktop</c> profile with <see cref="SourceFolder"/>
/// set, assets are served straight from the game's source folder, so a game developer can run without
/// building bundles.
/// </summary>
public static class EditorResourceSettings
{
    private static readonly WorldSlot<string> SourceFolderSlot = new();

    /// <summary>The game's source content folder (the one holding "Assets/"); none leaves the mode off. Per host.</summary>
    public static string? SourceFolder
    {
        get => SourceFolderSlot.Value;
        set => SourceFolderSlot.Value = value;
    }

    private static readonly WorldSlot<Func<string, byte[]>> VectorArtSlot = new();

    /// <summary>
    /// Renders an SVG file of the source folder to PNG, so its art serves the texture and sprite it stands for
    /// (see <see cref="PetHost.Engine.Assets.VectorArt"/>); none serves SVG files only as they are. Per host.
    /// </summary>
    public static Func<string, byte[]>? RenderVectorArt
    {
        get => VectorArtSlot.Value;
        set => VectorArtSlot.Value = value;
    }

    private static readonly WorldSlot<IGeneratedContent> GeneratedContentSlot = new();

    /// <summary>
    /// Builds, from a source folder, the bundles of the assets the content build generates from descriptions, so a
    /// source run shows them as a built game does; none leaves them out. Per host.
    /// </summary>
    public static IGeneratedContent? GeneratedContent
    {
        get => GeneratedContentSlot.Value;
        set => GeneratedContentSlot.Value = value;
    }

    /// <summary>Whether assets come from <see cref="SourceFolder"/>: it is set and the run is on the <c>desktop</c> profile.</summary>
    public static bool InsideEditor =>
        !string.IsNullOrEmpty(SourceFolder) && DeviceProfile.Current.Kind == DeviceProfileKind.Desktop;
}
