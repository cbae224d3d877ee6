using LuaFramework;
using System.Text.Json;

namespace PetHost.ContentBuild;

/// <summary>
/// Where the build finds things in the game folder and which bundle each asset goes to.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>"Assets/": every file is an asset under its path from the game folder ("Assets/_Resource/Config/BuildConfig.txt");
/// a shape mesh "NAME.mesh.json" is built into the mesh "NAME.mesh".
/// It goes to the bundle named after its first folder below "Assets/_Resource/" (or below "Assets/"), in lower
/// case: "Assets/_Resource/Panel/X.prefab" is in the bundle "panel". Files with no such folder go to "common".
/// An ".svg" file ships as the PNG and sprite rendered from it (<see cref="SvgArt"/>).</item>
/// <item>"bundles.json" (optional) overrides that: a JSON object from asset path prefixes to bundle names;
/// the longest matching prefix wins.</item>
/// <item>"Panels/NAME.prefab" (NAME may hold sub-folders: "ui/Bag"): a panel template, built under the asset path
/// the panel manager asks for (NAME in lower case followed by the panel extension) in a bundle of the same name,
/// "/" made "_" ("ui_bag.ab").</item>
/// <item>"FirstScene/NAME.scene": the first scene, packaged outside the bundles.</item>
/// <item>"lua/": the scripts. "settings.json": the settings the host shares.</item>
/// </list>
/// Files and folders whose names start with "." are skipped.
/// </remarks>
internal static class ContentLayout
{
    public const string AssetsFolder = "Assets";
    public const string PanelsFolder = "Panels";
    public const string FirstSceneFolder = "FirstScene";
    public const string ScriptsFolder = "lua";
    public const string ManifestFile = "bundles.json";
    public const string BuildConfigAssetPath = "Assets/_Resource/Config/BuildConfig.txt";
    public const string FirstSceneAssetFolder = "Assets/Scenes/";
    private const string ResourcePrefix = "Assets/_Resource/";
    private const string DefaultBundle = "common";

    /// <summary>The assets and panels of the game folder, in asset path order.</summary>
    public static List<SourceAsset> FindAssets(string gameDir, GameSettings settings)
    {
        var manifest = ReadManifest(Path.Combine(gameDir, ManifestFile));
        var assets = new List<SourceAsset>();
        foreach (var (file, relative) in Files(Path.Combine(gameDir, AssetsFolder)))
        {
            var assetPath = AssetsFolder + "/" + relative;
            if (Shapes.ShapeMeshFile.IsShapeMesh(assetPath))
            {
                assetPath = Shapes.ShapeMeshFile.AssetPathOf(assetPath);
            }

            CheckAssetPath(assetPath, file);
            var bundle = BundleFor(assetPath, manifest);
            CheckBundleName(bundle, manifest.Count > 0 ? Path.Combine(gameDir, ManifestFile) : file);
            if (SvgArt.IsSvg(assetPath))
            {
                assets.AddRange(SvgArt.AssetsFor(file, assetPath, bundle));
                continue;
            }

            assets.Add(new SourceAsset(file, assetPath, bundle, IsPanel: false));
        }

        var panelBundles = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (file, relative) in Files(Path.Combine(gameDir, PanelsFolder)))
        {
            if (!relative.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase))
            {
                throw new ContentBuildException(file, "the Panels folder holds only NAME.prefab files (in sub-folders too: \"ui/Bag.prefab\")");
            }

            var panelPath = relative[..^".prefab".Length].ToLowerInvariant() + settings.PanelBundleExtension;
            var bundle = PanelBundleName(panelPath);
            CheckBundleName(bundle, file);
            if (!panelBundles.TryAdd(bundle, file))
            {
                throw new ContentBuildException(file, $"the panel bundle \"{bundle}\" is taken by {panelBundles[bundle]}");
            }

            assets.Add(new SourceAsset(file, panelPath, bundle, IsPanel: true));
        }

        var byPath = new Dictionary<string, SourceAsset>(StringComparer.OrdinalIgnoreCase);
        foreach (var asset in assets)
        {
            if (!byPath.TryAdd(asset.AssetPath, asset))
            {
                throw new ContentBuildException(asset.SourcePath, $"the asset path \"{asset.AssetPath}\" is taken by {byPath[asset.AssetPath].SourcePath} (asset paths ignore case)");
            }
        }

        assets.Sort((a, b) => string.CompareOrdinal(a.AssetPath, b.AssetPath));
        return assets;
    }

    /// <summary>The first scene files, in name order.</summary>
    public static List<(string File, string AssetPath)> FindFirstScenes(string gameDir) =>
        [.. Files(Path.Combine(gameDir, FirstSceneFolder)).Select(f => (f.File, FirstSceneAssetFolder + f.Relative))];

    /// <summary>The scripts with their names relative to the script folder ("Logic/Game.lua"), in name order.</summary>
    public static List<(string File, string Name)> FindScripts(string gameDir) =>
        [.. Files(Path.Combine(gameDir, ScriptsFolder))];

    /// <summary>Every file below <paramref name="root"/> with its "/"-separated relative path, ordinal order; none when the folder is absent.</summary>
    public static IEnumerable<(string File, string Relative)> Files(string root)
    {
        if (!Directory.Exists(root))
        {
            return [];
        }

        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part.StartsWith('.')))
            {
                continue;
            }

            files.Add((file, relative));
        }

        files.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return files;
    }

    /// <summary>
    /// A bundle name must be a bare file name that "_list" and "_build" can carry: no "/", ":" or ",", no
    /// leading space or "@", and none of the build's own file names.
    /// </summary>
    public static void CheckBundleName(string name, string where)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':', ',', '\r', '\n']) >= 0 || name[0] is ' ' or '@'
            || name.Trim() != name || name is "." or ".."
            || OutputNames.Reserved.Contains(name, StringComparer.OrdinalIgnoreCase))
        {
            throw new ContentBuildException(where, $"\"{name}\" cannot be a bundle name (bare file names only: no \"/\", \":\", \",\", leading \"@\" or spaces, nor {string.Join(", ", OutputNames.Reserved)})");
        }
    }

    /// <summary>
    /// The bundle of a panel: its asset path, with the "/" of a sub-folder panel ("ui/bag.ab") made "_", since
    /// bundle names are bare file names in "_list" and the update set.
    /// </summary>
    public static string PanelBundleName(string panelPath) => panelPath.Replace('/', '_');

    /// <summary>"_build" trims asset lines and splits at line breaks, so a path must survive both.</summary>
    private static void CheckAssetPath(string assetPath, string file)
    {
        if (assetPath.Trim() != assetPath || assetPath.Split('/').Any(part => part.Trim() != part) || assetPath.IndexOfAny(['\r', '\n']) >= 0)
        {
            throw new ContentBuildException(file, $"the asset path \"{assetPath}\" has a name that starts or ends with white space or holds a line break");
        }
    }

    private static string BundleFor(string assetPath, List<KeyValuePair<string, string>> manifest)
    {
        foreach (var (prefix, bundle) in manifest)
        {
            if (assetPath.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                return bundle;
            }
        }

        var rest = assetPath.StartsWith(ResourcePrefix, StringComparison.OrdinalIgnoreCase)
            ? assetPath[ResourcePrefix.Length..]
            : assetPath[(AssetsFolder.Length + 1)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        return slash > 0 ? rest[..slash].ToLowerInvariant() : DefaultBundle;
    }

    /// <summary>The manifest's prefixes, longest first; empty when there is no manifest.</summary>
    private static List<KeyValuePair<string, string>> ReadManifest(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var document = JsonSource.Parse(path);
        JsonSource.RequireObject(path, document);
        var entries = new List<KeyValuePair<string, string>>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                throw new ContentBuildException(path, $"the bundle for \"{member.Name}\" must be a text");
            }

            entries.Add(new(member.Name.Replace('\\', '/'), member.Value.GetString()!));
        }

        entries.Sort((a, b) => b.Key.Length != a.Key.Length ? b.Key.Length - a.Key.Length : string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }
}
