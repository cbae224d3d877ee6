/*
 * Builds in-memory bundles from the shape mesh and cat descriptions found in a game folder. Build
 * runs ShapeMeshes and then GeneratedCat; each returns bundle bytes, or null when it has nothing
 * to add. Both fill two shared maps keyed by the description's path: sources, with the assets made
 * from it, and errors, with the reason it failed. A description that fails in one of the expected
 * ways is recorded there, so the rest still gets built.
 */
using com.pelk.plugin.res.loader.editor;
using PetHost.ContentBuild.Cat;
using PetHost.ContentBuild.Shapes;
using PetHost.Engine.Bundles;

namespace PetHost.ContentBuild;

/// <summary>
/// The assets a build generates from descriptions, for a run straight from the game's source folder: every shape
/// mesh ("NAME.mesh.json" as "NAME.mesh") and the cat, each kind as a bundle in memory.
/// </summary>
public sealed class SourceGeneratedBundles : IGeneratedContent
{
    private const string ShapeMeshBundle = "sourcemeshes";

    public bool IsDescription(string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        // The "/" after the folder name keeps out a sibling folder whose name merely begins the
        // same way.
        return string.Equals(sourcePath, CatBundle.DescriptionFile, StringComparison.OrdinalIgnoreCase)
            || (sourcePath.StartsWith(ContentLayout.AssetsFolder + "/", StringComparison.OrdinalIgnoreCase) && ShapeMeshFile.IsShapeMesh(sourcePath));
    }

    public GeneratedBundles Build(string gameDir)
    {
        ArgumentNullException.ThrowIfNull(gameDir);
        var bundles = new List<byte[]>();
        // Keys ignore case, as the comparisons in IsDescription do.
        var sources = new Dictionary<string, IReadOnlyList<string>>(StringComparer.OrdinalIgnoreCase);
        var errors = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (ShapeMeshes(gameDir, sources, errors) is { } meshes)
        {
            bundles.Add(meshes);
        }

        if (GeneratedCat(gameDir, sources, errors) is { } cat)
        {
            bundles.Add(cat);
        }

        return new GeneratedBundles(bundles, sources, errors);
    }

    private static byte[]? ShapeMeshes(string gameDir, Dictionary<string, IReadOnlyList<string>> sources, Dictionary<string, string> errors)
    {
        var assets = Path.Combine(gameDir, ContentLayout.AssetsFolder);
        if (!Directory.Exists(assets))
        {
            return null;
        }

        var writer = new BundleWriter(ShapeMeshBundle);
        // Directory listing order is not guaranteed, so sorting keeps the order of meshes in the
        // bundle stable.
        foreach (var file in Directory.EnumerateFiles(assets, "*" + ShapeMeshFile.Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Made relative and given forward slashes so that keys have the form IsDescription
            // tests, on Windows as well.
            var sourcePath = Path.GetRelativePath(gameDir, file).Replace(Path.DirectorySeparatorChar, '/');
            var assetPath = ShapeMeshFile.AssetPathOf(sourcePath);
            try
            {
                // For "props/Lamp.mesh.json" the asset path is "props/Lamp.mesh" and the mesh is
                // named "Lamp".
                writer.AddMesh(assetPath, ShapeMeshFile.Build(Path.GetFileNameWithoutExtension(assetPath), File.ReadAllBytes(file)));
                // Set only after AddMesh succeeds, so a file that failed to build is listed in
                // errors alone.
                sources[sourcePath] = [assetPath];
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
            {
                errors[sourcePath] = $"{file}: the shape mesh does not build: {e.Message}";
            }
        }

        // With no mesh added, the caller gets null and leaves the bundle out.
        return writer.Count > 0 ? writer.ToArray() : null;
    }

    private static byte[]? GeneratedCat(string gameDir, Dictionary<string, IReadOnlyList<string>> sources, Dictionary<string, string> errors)
    {
        var file = Path.Combine(gameDir, CatBundle.DescriptionFile);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var (writer, assets) = CatBundle.Build(CatDescription.Load(file), file);
            sources[CatBundle.DescriptionFile] = assets;
            return writer.ToArray();
        }
        catch (ContentBuildException e)
        {
            errors[CatBundle.DescriptionFile] = e.Message;
            return null;
        }
        catch (IOException e)
        {
            // An IOException's message may not name the file, so it is put in front.
            errors[CatBundle.DescriptionFile] = $"{file}: {e.Message}";
            return null;
        }
    }
}
