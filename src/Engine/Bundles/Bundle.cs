using System.IO.Hashing;
using System.Runtime.InteropServices;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Bundles;

/// <summary>
/// A loaded bundle: its table of contents in memory and its stream open, payloads read and decoded when an
/// asset is first asked for.
/// </summary>
/// <remarks>
/// Asset paths compare with "\" and "/" alike and case ignored, as the build database and the panel
/// loader (which lower-cases panel paths) ask for them. Loading a path again gives the same asset object
/// for as long as anything still holds it; the bundle itself keeps only weak references, so an asset that
/// nothing references can be collected (<see cref="BundleCatalog.UnloadUnusedAssets"/>).
/// </remarks>
public sealed class Bundle : IDisposable
{
    private readonly BundleCatalog catalog;
    private readonly BundleTableOfContents toc;
    private readonly Dictionary<int, WeakGCHandle<Asset>> loaded = [];
    private readonly object gate = new();
    private PayloadReader? reader;

    internal Bundle(BundleCatalog catalog, BundleTableOfContents toc, Stream stream)
    {
        this.catalog = catalog;
        this.toc = toc;
        reader = new PayloadReader(stream, toc.Length);
        AssetPaths = Array.ConvertAll(toc.Entries, e => e.Path);
    }

    /// <summary>The name the bundle was built under; unique among loaded bundles.</summary>
    public string Name => toc.Name;

    /// <summary>False once the bundle has been unloaded.</summary>
    public bool IsLoaded => Volatile.Read(ref reader) is not null;

    /// <summary>Every asset path in the bundle, in table order.</summary>
    public IReadOnlyList<string> AssetPaths { get; }

    /// <summary>Whether the bundle holds an asset at this path.</summary>
    public bool Contains(string assetPath) => assetPath is not null && toc.IndexOf(assetPath) >= 0;

    /// <summary>
    /// Loads the asset at <paramref name="assetPath"/> if its type is <paramref name="type"/> or derives from
    /// it (null, <see cref="object"/> or <see cref="Asset"/> match every kind). None when the bundle has no
    /// such asset, or when its payload is corrupt (then an error is logged).
    /// </summary>
    public Asset? LoadAsset(string assetPath, Type? type = null)
    {
        if (assetPath is null)
        {
            return null;
        }

        var index = toc.IndexOf(assetPath);
        if (index < 0 || !Matches(type, toc.Entries[index].Kind))
        {
            return null;
        }

        lock (gate)
        {
            if (reader is null)
            {
                EngineLog.LogError($"Bundle '{Name}' is unloaded; cannot load '{assetPath}'.");
                return null;
            }

            if (loaded.TryGetValue(index, out var weak))
            {
                if (weak.TryGetTarget(out var cached) && cached.IsAlive)
                {
                    return cached;
                }

                loaded.Remove(index);
                weak.Dispose();
            }

            var asset = Decode(reader, toc.Entries[index]);
            if (asset is not null)
            {
                loaded[index] = new WeakGCHandle<Asset>(asset);
            }

            return asset;
        }
    }

    /// <summary>Loads the asset at <paramref name="assetPath"/> as <typeparamref name="T"/>; none when absent or of another type.</summary>
    public T? LoadAsset<T>(string assetPath)
        where T : Asset => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>Loads every asset of the type filter, in table order, leaving out the ones that fail to decode.</summary>
    public Asset[] LoadAllAssets(Type? type = null)
    {
        var assets = new List<Asset>();
        foreach (var entry in toc.Entries)
        {
            if (Matches(type, entry.Kind) && LoadAsset(entry.Path, type) is { } asset)
            {
                assets.Add(asset);
            }
        }

        return [.. assets];
    }

    /// <summary>
    /// Unloads the bundle and closes its stream. With <paramref name="unloadAllLoadedObjects"/> every asset
    /// loaded from it that is still alive is destroyed; otherwise those assets stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects) => catalog.Unload(this, unloadAllLoadedObjects);

    /// <summary>Unloads the bundle and closes its stream; the assets loaded from it stay usable.</summary>
    public void Dispose() => Unload(false);

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void Close(bool destroyLoadedObjects)
    {
        List<Asset> alive = [];
        lock (gate)
        {
            reader?.Dispose();
            reader = null;
            foreach (var weak in loaded.Values)
            {
                if (weak.TryGetTarget(out var asset))
                {
                    alive.Add(asset);
                }

                weak.Dispose();
            }

            loaded.Clear();
        }

        if (destroyLoadedObjects)
        {
            alive.ForEach(EngineObject.Destroy);
        }
    }

    /// <summary>Forgets cached assets that were collected or destroyed; answers how many.</summary>
    internal int ForgetUnused()
    {
        lock (gate)
        {
            var gone = loaded.Where(p => !p.Value.TryGetTarget(out var a) || !a.IsAlive).Select(p => p.Key).ToList();
            foreach (var index in gone)
            {
                loaded.Remove(index, out var weak);
                weak.Dispose();
            }

            return gone.Count;
        }
    }

    private static bool Matches(Type? filter, AssetKind kind) =>
        filter is null || filter.IsAssignableFrom(AssetDecoding.TypeOf(kind));

    private Asset? Decode(PayloadReader source, BundleEntry entry)
    {
        var payload = new byte[entry.Length];
        try
        {
            source.Read(entry.Offset, payload);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or ArgumentException)
        {
            EngineLog.LogError($"Bundle '{Name}': cannot read '{entry.Path}': {e.Message}");
            return null;
        }

        if (XxHash3.HashToUInt64(payload) != entry.Hash)
        {
            EngineLog.LogError($"Bundle '{Name}': asset '{entry.Path}' is corrupt (checksum mismatch).");
            return null;
        }

        try
        {
            return AssetDecoding.Decode(entry.Kind, entry.Path, payload, (path, type) => catalog.FindAsset(path, type, this));
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"Bundle '{Name}': asset '{entry.Path}' cannot be decoded: {e.Message}");
            return null;
        }
    }
}
