using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Bundles;

/// <summary>
/// Loads assets straight from a content source folder by asset path, without bundles: the development
/// asset database. Each file decodes as the kind its extension names (<see cref="AssetFileKinds"/>), and
/// references between assets resolve through the same folder.
/// </summary>
/// <remarks>
/// Asset paths are relative to the folder and compare with "\" and "/" alike and case ignored, as they do
/// in bundles. Only files inside the folder can be reached: a path that leads outside it finds nothing.
/// A loaded asset is kept and given again for the same path until <see cref="Refresh"/>.
/// </remarks>
public sealed class SourceAssetDatabase
{
    private readonly string root;
    private readonly Func<string, byte[]>? renderVectorArt;
    private readonly Func<string, Type?, Asset?>? generated;
    private readonly object gate = new();
    private readonly Dictionary<string, Asset> loaded = new(StringComparer.OrdinalIgnoreCase);
    // Which loaded assets resolved each path (templates do when instantiated): they hold what they got, so they go stale with it.
    private readonly Dictionary<string, HashSet<string>> dependents = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, string>? files;

    /// <summary>
    /// Serves the files under <paramref name="rootFolder"/>. With <paramref name="renderVectorArt"/> (the SVG
    /// file in, PNG bytes out, <see cref="InvalidDataException"/> when it does not render) SVG art also serves
    /// the texture and sprite it stands for (<see cref="VectorArt"/>), as it does in the built bundles.
    /// <paramref name="generated"/> (asset path and type in, the asset or none out) serves the assets a content build
    /// generates from descriptions, which the folder holds under other names or not at all; it is asked only for
    /// paths the folder has no file for, references from the folder's own assets included.
    /// </summary>
    public SourceAssetDatabase(string rootFolder, Func<string, byte[]>? renderVectorArt = null, Func<string, Type?, Asset?>? generated = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        root = Path.GetFullPath(rootFolder);
        this.renderVectorArt = renderVectorArt;
        this.generated = generated;
    }

    /// <summary>
    /// Loads the asset at <paramref name="assetPath"/> if its type is <paramref name="type"/> or derives from
    /// it (null matches every kind); none when there is no such file or it does not decode (then an error
    /// is logged).
    /// </summary>
    public Asset? LoadAsset(string assetPath, Type? type = null)
    {
        var asset = TryLoadAsset(assetPath, type, out var error);
        if (error is not null)
        {
            EngineLog.LogError(error);
        }

        return asset;
    }

    /// <summary>
    /// Loads like <see cref="LoadAsset(string, Type?)"/>, but hands back why a file that exists does not decode in
    /// <paramref name="error"/> (the path and the reason) instead of logging it; null when it loaded or is not there.
    /// </summary>
    public Asset? TryLoadAsset(string assetPath, Type? type, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(assetPath))
        {
            return null;
        }

        var key = BundleFormat.NormalizePath(assetPath).TrimStart('/');
        var kind = AssetFileKinds.ForPath(key);
        if (type is not null && !type.IsAssignableFrom(AssetDecoding.TypeOf(kind)))
        {
            return null;
        }

        lock (gate)
        {
            if (loaded.TryGetValue(key, out var cached) && cached.IsAlive && (type is null || type.IsInstanceOfType(cached)))
            {
                return cached;
            }

            if (Source(key) is not var (canonical, read))
            {
                // Kept like a file's asset, so a reload of the generated path can tell what was made from it.
                var made = generated?.Invoke(key, type);
                if (made is not null)
                {
                    loaded[key] = made;
                }

                return made;
            }

            try
            {
                var asset = AssetDecoding.Decode(kind, canonical, read(), (path, t) => LoadReference(key, path, t));
                loaded[key] = asset;
                return asset;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                error = $"Asset '{assetPath}' in {root} cannot be loaded: {e.Message}";
                return null;
            }
        }
    }

    /// <summary>Loads the asset at <paramref name="assetPath"/> as <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>(string assetPath)
        where T : Asset => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>
    /// Takes in a changed file, or a changed generated asset: a loaded texture gets the new pixels in place (so what
    /// draws it shows them and backends upload them again); any other loaded asset at the path is forgotten, so its
    /// next load reads the file, and so is every loaded asset that referenced a forgotten one. The file list is read
    /// anew too, for files that came or went.
    /// </summary>
    /// <returns>The path and the paths (as they were loaded by) of the loaded assets forgotten with it: what a live
    /// object made from them no longer matches. Empty when the path's asset changed in place or was not loaded.</returns>
    public IReadOnlyList<string> Reload(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var key = BundleFormat.NormalizePath(assetPath).TrimStart('/');
        lock (gate)
        {
            files = null;
            if (loaded.TryGetValue(key, out var cached) && cached is Texture2D texture && cached.IsAlive && ReloadPixels(key, texture))
            {
                return [];
            }

            var stale = new List<string>();
            Forget(key, stale);
            return stale;
        }
    }

    /// <summary>Forgets loaded assets and the file list, so changed files load anew.</summary>
    public void Refresh()
    {
        lock (gate)
        {
            loaded.Clear();
            dependents.Clear();
            files = null;
        }
    }

    private Asset? LoadReference(string referrer, string path, Type? type)
    {
        var key = BundleFormat.NormalizePath(path).TrimStart('/');
        // Templates resolve their references when instantiated, outside the decoding's hold of the gate.
        lock (gate)
        {
            if (!dependents.TryGetValue(key, out var referrers))
            {
                dependents[key] = referrers = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            }

            referrers.Add(referrer);
            return LoadAsset(path, type);
        }
    }

    private bool ReloadPixels(string key, Texture2D texture)
    {
        if (Source(key) is not var (_, read))
        {
            return false;
        }

        try
        {
            return texture.LoadImage(read());
        }
        catch (IOException e)
        {
            EngineLog.LogError($"Asset '{key}' in {root} cannot be reloaded: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets key and, through the references recorded at decoding, whatever was built from it.</summary>
    private void Forget(string key, List<string> stale)
    {
        var wasLoaded = loaded.Remove(key);
        var hadDependents = dependents.Remove(key, out var referrers);
        if (!wasLoaded && !hadDependents)
        {
            return;
        }

        stale.Add(key);
        foreach (var referrer in referrers ?? [])
        {
            if (!stale.Contains(referrer, StringComparer.OrdinalIgnoreCase))
            {
                Forget(referrer, stale);
            }
        }
    }

    /// <summary>
    /// Where the asset at key comes from: its asset path as spelled on disk (whatever case the request used)
    /// and how to read its bytes; a file, else SVG art standing for it; none when neither exists.
    /// </summary>
    private (string Canonical, Func<byte[]> Read)? Source(string key)
    {
        if (Files().TryGetValue(key, out var file))
        {
            return (Relative(file), () => File.ReadAllBytes(file));
        }

        if (renderVectorArt is null || !Files().TryGetValue(Path.ChangeExtension(key, VectorArt.Extension), out var svg))
        {
            return null;
        }

        var svgPath = Relative(svg);
        if (key.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return (VectorArt.TexturePath(svgPath), () => renderVectorArt(svg));
        }

        return key.EndsWith(".sprite", StringComparison.OrdinalIgnoreCase)
            ? (VectorArt.SpritePath(svgPath), () => VectorArt.WholeSprite(VectorArt.TexturePath(svgPath)))
            : null;
    }

    private string Relative(string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');

    private Dictionary<string, string> Files()
    {
        if (files is not null)
        {
            return files;
        }

        files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                files.TryAdd(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'), file);
            }
        }

        return files;
    }
}
