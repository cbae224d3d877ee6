using System.Globalization;
using System.Text;
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using pelk.qon.sdk;

namespace PetHost.Bench.Resources;

/// <summary>
/// 200 bundles on disk: 20 shared ones and 180 that each depend on two of them, ten text assets each,
/// with their "_build" database; and a resource manager started over them on a manual clock whose
/// configuration hook hands out prebuilt configurations.
/// </summary>
internal sealed class LoaderBenchContent : IDisposable
{
    public const int SharedBundles = 20;
    public const int Bundles = 200;
    public const int AssetsPerBundle = 10;

    private readonly Dictionary<string, BundleResConfig> configs = new(StringComparer.Ordinal);
    private IDisposable? current;

    public LoaderBenchContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "pethost-loader-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "StreamingAssets", "bundles");
        Directory.CreateDirectory(content);
        var build = new StringBuilder();
        for (var b = 0; b < Bundles; b++)
        {
            var name = BundleName(b);
            string[] dependencies = b < SharedBundles ? [] : [BundleName(b % SharedBundles), BundleName((b * 7) % SharedBundles)];
            dependencies = [.. dependencies.Distinct()];
            var writer = new BundleWriter(name);
            build.Append(name);
            if (dependencies.Length > 0)
            {
                build.Append(':').AppendJoin(',', dependencies);
            }

            build.Append('\n');
            for (var a = 0; a < AssetsPerBundle; a++)
            {
                var path = AssetPath(b, a);
                writer.AddText(path, "asset " + path);
                build.Append(' ').Append(path).Append('\n');
                configs[path] = new BundleResConfig { AssetPath = path, BundleNameArray = [name, .. dependencies] };
            }

            build.Append('\n');
            writer.WriteToFile(Path.Combine(content, name));
        }

        File.WriteAllText(Path.Combine(content, "_build"), build.ToString());
        File.WriteAllBytes(Path.Combine(Root, "app.apk"), []);
        Paths = [.. configs.Keys];
    }

    public string Root { get; }

    /// <summary>Every asset path, bundle by bundle.</summary>
    public string[] Paths { get; }

    public World? World { get; private set; }

    public ResourceManager Facade => ResourceManager.Singleton;

    public static string BundleName(int index) => "b" + index.ToString("D3", CultureInfo.InvariantCulture);

    public static string AssetPath(int bundle, int asset) =>
        string.Create(CultureInfo.InvariantCulture, $"Assets/_Resource/B{bundle:D3}/asset{asset}.txt");

    /// <summary>
    /// Starts the process's thread pool, which the game's boot has long used (web and file requests) before
    /// the loader's first tick; its one-time start, several milliseconds, would otherwise land in the first
    /// bundle load of the cold run.
    /// </summary>
    public static void StartThreadPool()
    {
        using var ran = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(static done => done.Set(), ran, preferLocal: false);
        ran.Wait(TimeSpan.FromSeconds(30));
    }

    /// <summary>A fresh world and a resource manager started for bundle loading over the content.</summary>
    public void Start()
    {
        EngineLog.Writer = TextWriter.Null;
        EngineLog.LogEnabled = false;
        ResourceManager.ResetForTests();
        BundlePool.m_vBundleDataDic.Clear();
        BundlePool.m_vAssetObjectBundleDataDic.Clear();
        BundlePool.m_vGameObjBundleDataDic.Clear();
        World = new World(new ManualClock(0.02));
        current = World.MakeCurrent();
        var device = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = Path.Combine(Root, "app.apk"),
            StreamingAssetsDirectory = Path.Combine(Root, "StreamingAssets"),
            DataDirectory = Path.Combine(Root, "data"),
        });
        var source = new AssetBundlerLoader { mFileManager = new FileManager(device) };
        ResourceManager.m_AssetBundleLoader = source;
        Facade.GetResConfig = path => configs[path];
        Facade.Init(true);

        // The game resolves every configuration through the build database before it queues the request, so
        // the database is always read before the loader's first tick; the prebuilt configurations skip that.
        source.GetBundleName(Paths[0]);
    }

    /// <summary>One frame and one facade tick.</summary>
    public void Step()
    {
        World!.Step();
        Facade.Tick(20);
    }

    /// <summary>Releases everything and drops the world.</summary>
    public void Stop()
    {
        Facade.Release();
        BundleCatalog.For(World!).UnloadAll(true);
        current?.Dispose();
        World!.Dispose();
        World = null;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
