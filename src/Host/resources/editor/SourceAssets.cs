using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;
using PetHost.Engine.Serialization;

namespace com.pelk.plugin.res.loader.editor;

/// <summary>
/// The development mode's asset source: the engine's source asset database over
/// <see cref="EditorResourceSettings.SourceFolder"/>, with the names the content build gives panels and scenes.
/// </summary>
internal sealed class SourceAssets
{
    private const string PanelsFolder = "Panels/";
    private const string SceneExtension = ".scene";
    private readonly HashSet<string> loadableScenes = new(StringComparer.OrdinalIgnoreCase);
    private SourceAssetDatabase? database;
    private string? databaseFolder;
    private List<Bundle> generatedBundles = [];

    /// <summary>
    /// The asset at <paramref name="assetPath"/> as <paramref name="type"/>; a panel name ("shop" + the panel
    /// extension) is the source file "Panels/Shop.prefab" ("ui/bag" + the extension is "Panels/ui/Bag.prefab"), as the
    /// content build names it. None when missing.
    /// </summary>
    public EngineObject? Load(string? assetPath, Type type)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            return null;
        }

        var source = Database();
        return source.LoadAsset(assetPath, type) ?? (PanelSource(assetPath) is { } panel ? source.LoadAsset(panel, type) : null);
    }

    /// <summary>Takes in a changed source file (its path below the source folder): see <see cref="SourceAssetDatabase.Reload"/>.</summary>
    public void Reload(string assetPath) => database?.Reload(assetPath);

    /// <summary>Lets the scene manager open a source scene by its name or asset path; nothing when the source has no such scene.</summary>
    public void MakeSceneLoadable(SceneManager scenes, string sceneName)
    {
        var source = Database();
        var assetPath = sceneName.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase) ? sceneName : FindScenePath(sceneName);
        if (assetPath is null || loadableScenes.Contains(assetPath))
        {
            return;
        }

        if (source.LoadAsset<SceneAsset>(assetPath) is { } scene)
        {
            scenes.AddBuiltInScene(scene);
            loadableScenes.Add(assetPath);
        }
    }

    private static string? PanelSource(string assetPath)
    {
        var extension = AppConst.ExtName;
        if (extension.Length == 0 || !assetPath.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        return PanelsFolder + assetPath[..^extension.Length] + ".prefab";
    }

    /// <summary>The asset path of the first source scene named <paramref name="sceneName"/>, in ordinal path order.</summary>
    private string? FindScenePath(string sceneName)
    {
        var root = databaseFolder!;
        if (sceneName.IndexOfAny(['/', '\\', '*', '?']) >= 0 || !Directory.Exists(root))
        {
            return null;
        }

        return Directory.EnumerateFiles(root, sceneName + SceneExtension, new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseInsensitive })
            .Select(file => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>The database over the current source folder, made anew when the setting names another folder.</summary>
    private SourceAssetDatabase Database()
    {
        var folder = Path.GetFullPath(EditorResourceSettings.SourceFolder!);
        if (database is null || databaseFolder != folder)
        {
            LoadGeneratedBundles(folder);
            database = new SourceAssetDatabase(folder, EditorResourceSettings.RenderVectorArt, LoadGenerated);
            databaseFolder = folder;
            loadableScenes.Clear();
        }

        return database;
    }

    private Asset? LoadGenerated(string assetPath, Type? type) =>
        generatedBundles.Find(b => b.IsLoaded && b.Contains(assetPath))?.LoadAsset(assetPath, type);

    /// <summary>Replaces the generated bundles of the previous folder with those of <paramref name="folder"/>.</summary>
    private void LoadGeneratedBundles(string folder)
    {
        foreach (var bundle in generatedBundles)
        {
            bundle.Unload(unloadAllLoadedObjects: false);
        }

        generatedBundles = [];
        if (EditorResourceSettings.BuildGeneratedBundles is not { } build)
        {
            return;
        }

        var catalog = BundleCatalog.Current;
        foreach (var bytes in build(folder))
        {
            if (catalog.LoadFromStream(new MemoryStream(bytes, writable: false)) is { } bundle)
            {
                generatedBundles.Add(bundle);
            }
        }
    }
}
