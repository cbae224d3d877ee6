namespace com.pelk.plugin.res.loader.editor;

/// <summary>
/// The assets a content build generates from descriptions (meshes from shape files, the cat from its description),
/// made for a run from the source folder, so it shows them as a built game does and takes in a saved description.
/// </summary>
public interface IGeneratedContent
{
    /// <summary>Whether the source file (its path below the game folder, "/"-separated) is a description this builds from.</summary>
    bool IsDescription(string sourcePath);

    /// <summary>Builds every description of the game folder <paramref name="gameDir"/>; one that does not build is left out and named.</summary>
    GeneratedBundles Build(string gameDir);
}

/// <summary>What <see cref="IGeneratedContent.Build"/> made.</summary>
/// <param name="Bundles">The bundles, as bytes.</param>
/// <param name="Sources">The asset paths each description that built produced, by its path below the game folder.</param>
/// <param name="Errors">Why each description that did not build failed ("file: reason"), by its path below the game folder.</param>
public sealed record GeneratedBundles(
    IReadOnlyList<byte[]> Bundles,
    IReadOnlyDictionary<string, IReadOnlyList<string>> Sources,
    IReadOnlyDictionary<string, string> Errors);
