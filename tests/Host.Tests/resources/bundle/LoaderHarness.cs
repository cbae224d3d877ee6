using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using pelk.qon.sdk;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Fixtures;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>
/// A headless world on a manual clock with the resource manager started for bundle loading over the
/// fixture content: the real bundle source (<see cref="AssetBundlerLoader"/> and its file manager) behind a
/// counting wrapper, and a configuration hook that asks the build database as the host does.
/// </summary>
internal sealed class LoaderHarness : IDisposable
{
    private readonly IDisposable current;

    /// <param name="content">The build to serve.</param>
    /// <param name="kind">The device profile: <c>android</c> reads <c>Initial</c> from the package.</param>
    /// <param name="ownInitial">Copy the content files into a folder of the test's own, so it can change them.</param>
    public LoaderHarness(FixtureContent? content = null, DeviceProfileKind kind = DeviceProfileKind.Desktop, bool ownInitial = false)
    {
        content ??= FixtureContent.Plain;
        ResourceStatics.Reset();

        // The process's working set may well be above the default threshold; memory-caused cleans would
        // make hold tests depend on the machine. The clean-up tests set it themselves.
        CleanupTask.MemCleanSize = int.MaxValue;
        Root = FixtureContent.NewScratchFolder();
        var streamingAssets = content.StreamingAssets;
        if (ownInitial)
        {
            streamingAssets = Path.Combine(Root, "StreamingAssets");
            content.CopyContentTo(Path.Combine(streamingAssets, "bundles"));
        }

        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = content.Package,
            StreamingAssetsDirectory = streamingAssets,
            DataDirectory = Path.Combine(Root, "data"),
        });
        Clock = new ManualClock(0.02);
        World = new World(Clock);
        current = World.MakeCurrent();

        Files = new FileManager(Device);
        BundleSource = new AssetBundlerLoader { mFileManager = Files };
        Source = new CountingBundleSource(BundleSource);
        ResourceManager.m_AssetBundleLoader = Source;
        Facade = ResourceManager.Singleton;
        Facade.GetResConfig = path => Config(path);
        Facade.GetResConfigArray = paths => [.. paths.Select(p => (IResConfig)Config(p)!)];
        Facade.Init(true);
        Loader = (BundleResourceLoader)Facade.Loader!;
    }

    public string Root { get; }

    public DeviceProfile Device { get; }

    public ManualClock Clock { get; }

    public World World { get; }

    public FileManager Files { get; }

    public AssetBundlerLoader BundleSource { get; }

    public CountingBundleSource Source { get; }

    public ResourceManager Facade { get; }

    public BundleResourceLoader Loader { get; }

    public BundleCatalog Catalog => BundleCatalog.For(World);

    /// <summary>The names of the bundles the engine has loaded, sorted.</summary>
    public IEnumerable<string> LoadedBundles => Catalog.LoadedBundleNames.Order(StringComparer.Ordinal);

    /// <summary>The download folder of the run.</summary>
    public string DownloadFolder => Files.LocationToPath(BundleSolutionSDK.Location.Download);

    /// <summary>A configuration as the host builds it: the asset's bundle, then every bundle it depends on.</summary>
    public BundleResConfig? Config(string path)
    {
        var bundle = BundleSource.GetBundleName(path);
        return bundle is null ? null : Config(path, [bundle, .. BundleSource.GetBundleDependencies(bundle)]);
    }

    public static BundleResConfig Config(string path, params string[] bundles) => new() { AssetPath = path, BundleNameArray = bundles };

    /// <summary>The hold count of a bundle record, or null when the pool has none.</summary>
    public static int? Holds(string bundle) => BundlePool.m_vBundleDataDic.TryGetValue(bundle, out var record) ? record.RefCount : null;

    /// <summary>One frame, then one facade tick.</summary>
    public void Step()
    {
        World.Step();
        Facade.Tick(20);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 400)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done())
            {
                return;
            }

            Step();

            // Bundle files are opened on the thread pool; give it a moment between frames.
            Thread.Sleep(1);
        }

        Assert.True(done(), $"not done after {maxFrames} frames");
    }

    /// <summary>Steps until the loader has nothing queued, loading, pending or waiting to be reported.</summary>
    public void RunUntilIdle(int maxFrames = 400) => RunUntil(
        () => Loader.m_MultiPipeLoadResourceDic.Values.All(q => q.Count == 0) && Loader.m_AsyncResourceDataList.Count == 0
              && Loader.m_vBundleAsyncDataDic.Count == 0 && Loader.m_InstantiateSceneAsyncResourceList.Count == 0
              && Loader.m_LoadedResourceDataList.Count == 0,
        maxFrames);

    public void Dispose()
    {
        Catalog.UnloadAll(true);
        current.Dispose();
        World.Dispose();
        ResourceStatics.Reset();
    }
}
