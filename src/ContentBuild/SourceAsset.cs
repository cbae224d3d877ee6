namespace PetHost.ContentBuild;

/// <summary>One source file of the game folder and where the build puts it.</summary>
/// <param name="SourcePath">The file in the game folder.</param>
/// <param name="AssetPath">The asset path it loads under.</param>
/// <param name="Bundle">The bundle that holds it.</param>
/// <param name="IsPanel">Whether it is a panel template, stored under its panel asset path.</param>
internal sealed record SourceAsset(string SourcePath, string AssetPath, string Bundle, bool IsPanel)
{
    /// <summary>For an asset made from SVG art: which one (see <see cref="SvgArt"/>); none for a file shipped as it is.</summary>
    public SvgOutput? Art { get; init; }
}
