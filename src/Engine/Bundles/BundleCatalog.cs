using System.Runtime.CompilerServices;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Bundles;

/// <summary>
/// The bundles loaded in one engine world: loading from files and streams, synchronously or
/// asynchronously, listing, unloading, and resolving asset paths across every loaded bundle.
/// </summary>
/// <remarks>
/// A stream handed to a load belongs to the catalog from then on: it is read for the bundle's whole
/// lifetime and closed when the bundle unloads, or at once when the load fails. A failed load (missing,
/// truncated or corrupt file, or a bundle name that is already loaded) answers none and logs an error.
/// Each world has its own catalog (<see cref="For"/>), stepped in the world's update phase; a catalog made
/// on its own is stepped by calling <see cref="Update"/>.
/// </remarks>
public sealed class BundleCatalog
{
    private static readonly ConditionalWeakTable<World, BundleCatalog> ByWorld = [];
    private readonly object gate = new();
    private readonly List<Bundle> bundles = [];
    private readonly List<BundleLoadRequest> pending = [];

    /// <summary>The catalog of the current world.</summary>
    public static BundleCatalog Current => For(World.Require());

    /// <summary>
    /// The catalog of a world, made on first use and handing finished asynchronous loads over in the
    /// world's update phase, so routines waiting on them resume in the same frame.
    /// </summary>
    public static BundleCatalog For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ByWorld.GetValue(world, static w =>
        {
            var catalog = new BundleCatalog { Owner = w };
            w.AddSystem(FramePhase.Update, catalog.Update);
            return catalog;
        });
    }

    /// <summary>The world whose catalog this is (its pending work counts the loads); none for a free-standing one.</summary>
    internal World? Owner { get; private init; }

    /// <summary>The loaded bundles, in load order.</summary>
    public IReadOnlyList<Bundle> LoadedBundles
    {
        get
        {
            lock (gate)
            {
                return [.. bundles];
            }
        }
    }

    /// <summary>The names of the loaded bundles, in load order.</summary>
    public IReadOnlyList<string> LoadedBundleNames
    {
        get
        {
            lock (gate)
            {
                return [.. bundles.Select(b => b.Name)];
            }
        }
    }

    /// <summary>Loads a bundle file during the call; none (and a logged error) when it cannot be loaded.</summary>
    public Bundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Load(() => OpenFile(path), path);
    }

    /// <summary>
    /// Loads a bundle from a readable, seekable stream whose position 0 is the bundle's first byte, during
    /// the call. The catalog owns the stream from now on.
    /// </summary>
    public Bundle? LoadFromStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Load(() => stream, "a stream");
    }

    /// <summary>Starts loading a bundle file; the request always comes back, its bundle none on failure.</summary>
    public BundleLoadRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return StartAsync(() => OpenFile(path), path);
    }

    /// <summary>Starts loading a bundle from a stream, which the catalog owns from now on.</summary>
    public BundleLoadRequest LoadFromStreamAsync(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return StartAsync(() => stream, "a stream");
    }

    /// <summary>
    /// Starts loading a bundle from the stream that <paramref name="open"/> makes on the loading thread, so a
    /// slow file system does not hold the caller's frame; the catalog owns the stream from then on. When the
    /// stream cannot be opened (an I/O or access error) the request ends with none and a logged error naming
    /// <paramref name="source"/>.
    /// </summary>
    public BundleLoadRequest LoadFromStreamAsync(Func<Stream> open, string source)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(source);
        return StartAsync(open, source);
    }

    /// <summary>The loaded bundle of that name (exact), or none.</summary>
    public Bundle? GetLoadedBundle(string name)
    {
        lock (gate)
        {
            return bundles.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Finds the asset at <paramref name="assetPath"/> in the loaded bundles: first in
    /// <paramref name="preferred"/>, then in load order. This is how references between bundles resolve.
    /// </summary>
    public Asset? FindAsset(string assetPath, Type? type = null, Bundle? preferred = null)
    {
        if (preferred is { IsLoaded: true } && preferred.LoadAsset(assetPath, type) is { } own)
        {
            return own;
        }

        foreach (var bundle in LoadedBundles)
        {
            if (bundle != preferred && bundle.Contains(assetPath) && bundle.LoadAsset(assetPath, type) is { } asset)
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>Unloads every loaded bundle, destroying their loaded assets when asked.</summary>
    public void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in LoadedBundles)
        {
            Unload(bundle, unloadAllLoadedObjects);
        }
    }

    /// <summary>
    /// Lets go of every loaded asset that nothing references any more: the bundles hold their assets only
    /// weakly, so this collects garbage and then forgets what was collected or destroyed. Answers how many
    /// assets were let go.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return LoadedBundles.Sum(b => b.ForgetUnused());
    }

    /// <summary>
    /// Hands finished asynchronous loads over; the frame loop calls this once a frame on the main thread. A load
    /// started during a frame is handed over in a later frame at the earliest, whether or not its thread was
    /// quicker than the frame: that way the frame it completes in does not depend on the machine's speed.
    /// </summary>
    public void Update()
    {
        // Called every frame: nothing is allocated unless a load is ready.
        List<BundleLoadRequest>? ready = null;
        var frame = Owner?.Clock.FrameCount ?? int.MaxValue;
        lock (gate)
        {
            foreach (var request in pending)
            {
                if (request.IsOpened && request.StartFrame < frame)
                {
                    (ready ??= []).Add(request);
                }
            }
        }

        if (ready is null)
        {
            return;
        }

        foreach (var request in ready)
        {
            Finish(request);
        }
    }

    internal void Unload(Bundle bundle, bool unloadAllLoadedObjects)
    {
        lock (gate)
        {
            bundles.Remove(bundle);
        }

        bundle.Close(unloadAllLoadedObjects);
    }

    internal void Finish(BundleLoadRequest request)
    {
        lock (gate)
        {
            pending.Remove(request);
            if (!request.MarkDone(Register(request.Stream, request.Contents, request.Source, request.Error)))
            {
                return;
            }
        }

        request.RaiseCompleted();
    }

    /// <summary>Opens the stream and reads the table of contents; never throws.</summary>
    internal static (Stream? Stream, BundleTableOfContents? Contents, string? Error) ReadContents(
        Func<Stream> open, string source, Action<float>? progress)
    {
        Stream? stream = null;
        try
        {
            stream = open();
            return (stream, BundleTableOfContents.Read(stream, progress), null);
        }
        // ArgumentException: an opener that refuses its path. This runs on the loading thread, where anything
        // escaping would end the process.
        catch (Exception e) when (e is BundleFormatException or IOException or UnauthorizedAccessException
                                      or NotSupportedException or ObjectDisposedException or ArgumentException)
        {
            stream?.Dispose();
            return (null, null, $"Cannot load bundle from {source}: {e.Message}");
        }
    }

    private Bundle? Load(Func<Stream> open, string source)
    {
        var (stream, contents, error) = ReadContents(open, source, null);
        lock (gate)
        {
            return Register(stream, contents, source, error);
        }
    }

    private BundleLoadRequest StartAsync(Func<Stream> open, string source)
    {
        var request = new BundleLoadRequest(this, open, source);
        lock (gate)
        {
            pending.Add(request);
        }

        request.Start();
        return request;
    }

    /// <summary>Adds an opened bundle to the loaded ones; called under the gate.</summary>
    private Bundle? Register(Stream? stream, BundleTableOfContents? contents, string source, string? error)
    {
        if (stream is null || contents is null)
        {
            EngineLog.LogError(error ?? $"Cannot load bundle from {source}.");
            return null;
        }

        if (bundles.Exists(b => string.Equals(b.Name, contents.Name, StringComparison.Ordinal)))
        {
            stream.Dispose();
            EngineLog.LogError($"Cannot load bundle '{contents.Name}' from {source}: a bundle of that name is already loaded.");
            return null;
        }

        var bundle = new Bundle(this, contents, stream);
        bundles.Add(bundle);
        return bundle;
    }

    private static FileStream OpenFile(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096, FileOptions.RandomAccess);
}
