using PetHost.ContentBuild.Cat;
using PetHost.ContentBuild.Shapes;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;

namespace PetHost.ContentBuild;

/// <summary>
/// The assets a build generates from descriptions, for a run straight from the game's source folder: every shape
/// mesh ("NAME.mesh.json" as "NAME.mesh") and the cat, each as a bundle in memory. A description that does not
/// build is logged and left out, so the rest of the game still runs.
/// </summary>
public static class SourceGeneratedBundles
{
    private const string ShapeMeshBundle = "sourcemeshes";

    public static IReadOnlyList<byte[]> Build(string gameDir)
    {
        var bundles = new List<byte[]>();
        if (ShapeMeshes(gameDir) is { } meshes)
        {
            bundles.Add(meshes);
        }

        if (GeneratedCat(gameDir) is { } cat)
        {
            bundles.Add(cat);
        }

        return bundles;
    }

    private static byte[]? ShapeMeshes(string gameDir)
    {
        var assets = Path.Combine(gameDir, ContentLayout.AssetsFolder);
        if (!Directory.Exists(assets))
        {
            return null;
        }

        var writer = new BundleWriter(ShapeMeshBundle);
        foreach (var file in Directory.EnumerateFiles(assets, "*" + ShapeMeshFile.Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var assetPath = ShapeMeshFile.AssetPathOf(Path.GetRelativePath(gameDir, file).Replace(Path.DirectorySeparatorChar, '/'));
            try
            {
                writer.AddMesh(assetPath, ShapeMeshFile.Build(Path.GetFileNameWithoutExtension(assetPath), File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
            {
                EngineLog.LogError($"{file}: the shape mesh does not build: {e.Message}");
            }
        }

        return writer.Count > 0 ? writer.ToArray() : null;
    }

    private static byte[]? GeneratedCat(string gameDir)
    {
        var file = Path.Combine(gameDir, CatBundle.DescriptionFile);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            return CatBundle.Build(CatDescription.Load(file), file).Writer.ToArray();
        }
        catch (ContentBuildException e)
        {
            EngineLog.LogError(e.Message);
            return null;
        }
    }
}
