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
    private IReadOnlyDictionary<string, IReadOnlyList<string>> generatedSources = new Dictionary<string, IReadOnlyList<string>>();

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

    /// <summary>
    /// Takes in a changed source file (its path below the source folder): see <see cref="SourceAssetDatabase.Reload"/>.
    /// Returns the asset paths whose loaded assets went stale with it.
    /// </summary>
    public IReadOnlyList<string> Reload(string assetPath) => database?.Reload(assetPath) ?? [];

    /// <summary>Why the source file at <paramref name="assetPath"/> does not load (the file and the reason); null when it loads or is no asset.</summary>
    public string? LoadError(string assetPath)
    {
        Database().TryLoadAsset(assetPath, null, out var error);
        return error;
    }

    /// <summary>Whether the changed source file is a description the generated assets are built from.</summary>
    public static bool IsGeneratedSource(string sourcePath) => EditorResourceSettings.GeneratedContent?.IsDescription(sourcePath) == true;

    /// <summary>
    /// Builds the generated assets again for a saved description: the new bundles replace the old ones and the
    /// assets made from that description are forgotten (returned as stale, with what referenced them). When the
    /// saved description does not build, its reason is returned and the assets built before stay.
    /// </summary>
    public (IReadOnlyList<string> Stale, string? Error) Regenerate(string sourcePath)
    {
        var source = Database();
        if (EditorResourceSettings.GeneratedContent is not { } content)
        {
            return ([], null);
        }

        var built = content.Build(databaseFolder!);
        if (built.Errors.TryGetValue(sourcePath, out var error))
        {
            return ([], error);
        }

        var made = generatedSources.GetValueOrDefault(sourcePath, []).Concat(built.Sources.GetValueOrDefault(sourcePath, [])).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        UseGeneratedBundles(built);
        return (made.SelectMany(source.Reload).Distinct(StringComparer.OrdinalIgnoreCase).ToList(), null);
    }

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
        if (EditorResourceSettings.GeneratedContent?.Build(folder) is not { } built)
        {
            UseGeneratedBundles(new GeneratedBundles([], new Dictionary<string, IReadOnlyList<string>>(), new Dictionary<string, string>()));
            return;
        }

        foreach (var error in built.Errors.Values)
        {
            EngineLog.LogError(error);
        }

        UseGeneratedBundles(built);
    }

    private void UseGeneratedBundles(GeneratedBundles built)
    {
        // Objects already made from the old ones keep their assets: only the bundles' own hold goes.
        foreach (var bundle in generatedBundles)
        {
            bundle.Unload(unloadAllLoadedObjects: false);
        }

        generatedBundles = [];
        generatedSources = built.Sources;
        var catalog = BundleCatalog.Current;
        foreach (var bytes in built.Bundles)
        {
            if (catalog.LoadFromStream(new MemoryStream(bytes, writable: false)) is { } bundle)
            {
                generatedBundles.Add(bundle);
            }
        }
    }
}
