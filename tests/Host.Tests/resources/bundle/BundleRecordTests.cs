/*
 * Tests the bookkeeping beneath the bundle loader without running a loader. BundleData counts the
 * holds on one bundle, ObjectBundleData joins a main bundle with its dependencies and passes loads
 * and releases on to them, and BundlePool finds records by name. The last test covers the
 * recycling queues for request and object records. Most checks compare the logged errors as a
 * whole list, so their order and number matter as much as their text.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Fixtures;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>Bundle and object-bundle records, the bundle pool and the record pools on their own.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class BundleRecordTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.02));
    private readonly IDisposable current;
    private readonly ConsoleCapture capture = new();

    public BundleRecordTests()
    {
        current = world.MakeCurrent();
        ResourceStatics.Reset();
    }

    public void Dispose()
    {
        capture.Dispose();
        // The catalog belongs to this world, so its bundles are unloaded before the world is
        // disposed.
        BundleCatalog.For(world).UnloadAll(true);
        ResourceStatics.Reset();
        current.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_bundle_record_never_counts_below_zero_and_an_object_record_reports_going_negative()
    {
        var bundle = new BundleData { BundleName = TextsBundle };
        bundle.DecrRef();
        Assert.Equal(0, bundle.RefCount);

        var set = ResourceUtils.NewObjectBundleData();
        set.MainBundle = bundle;
        // A null record stands for a dependency that has been lost.
        set.AddDepBundleData("gone", null);
        // The set drops to -1 and logs it, then passes the release on: the main bundle, already at
        // 0, logs its own error and stays at 0, and the lost dependency is logged last. With the
        // earlier direct DecrRef that makes four messages.
        set.DecrRef();

        Assert.Equal(-1, set.RefCount);
        Assert.Equal(0, bundle.RefCount);
        Assert.Equal(["引用计数出错！！！0 texts ", "资源引用计数小于0 ??", "引用计数出错！！！0 texts ", "DecrRef关联资源丢失????"], Errors());
    }

    [Fact]
    public void Loading_a_path_twice_answers_the_same_asset_and_a_missing_dependency_is_only_logged()
    {
        var texts = Record(TextsBundle);
        var set = ResourceUtils.NewObjectBundleData();
        set.MainBundle = texts;
        // This dependency has a record but no opened Bundle, so Load logs it as lost and still
        // returns the main asset.
        set.AddDepBundleData(SpritesBundle, new BundleData { BundleName = SpritesBundle });

        var first = set.Load(Text, IResConfig.DefaultLoadType);
        Assert.IsType<TextAsset>(first);
        // The asset was first loaded through the set with the default type; asking the bundle
        // directly with another type must give the same object.
        Assert.Same(first, texts.Load(Text, typeof(TextAsset)));
        Assert.Null(texts.Load("Assets/none.txt", IResConfig.DefaultLoadType));
        Assert.Null(texts.Load("", IResConfig.DefaultLoadType));
        Assert.Equal(["依赖包丢失， DependBundle:sprites, Load asset: Assets/_Resource/Texts/Hello.txt ", "texts 资源不存在 Assets/none.txt ！！！", "name不存在@！！！！texts  "], Errors());
    }

    [Fact]
    public void A_clean_with_holds_forgets_released_assets_and_one_without_unloads_and_leaves_the_pool()
    {
        var texts = Record(TextsBundle);
        BundlePool.AddBundleData(TextsBundle, texts);
        texts.DestroyResource(texts.Load(Text, IResConfig.DefaultLoadType)!);
        // This one hold separates the two cleans: with it, the first clean may only forget the
        // released asset; without it, the second unloads the bundle and removes the record from
        // the pool.
        texts.IncrRef();

        texts.CleanBundleData();
        Assert.Empty(texts.m_vRemoveResObjDic);
        Assert.NotNull(texts.Bundle);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[Info]:卸载资源:BundleName:texts ,asset path:" + Text + " ", StringComparison.Ordinal));

        texts.DecrRef();
        texts.CleanBundleData();
        Assert.Null(texts.Bundle);
        Assert.False(BundlePool.ContainBundleData(TextsBundle));
        Assert.Empty(BundleCatalog.For(world).LoadedBundles);
    }

    [Fact]
    public void The_pool_keeps_the_first_record_of_a_name_and_logs_removing_an_unknown_one()
    {
        var first = new BundleData();
        BundlePool.AddBundleData("a", first);
        BundlePool.AddBundleData("a", new BundleData());
        BundlePool.RemoveBundleData("b");

        Assert.Same(first, BundlePool.GetBundleData("a"));
        // This is the only error, so adding "a" twice was ignored without one.
        Assert.Equal(["Cann't find bundle from pool ,bundleName b"], Errors());
    }

    [Fact]
    public void Pooled_records_come_back_cleared_and_are_pooled_only_once()
    {
        var request = ResourceData.InstantiateResourceData();
        request.index = 5;
        request.config = new BundleResConfig();
        request.obData = ResourceUtils.NewObjectBundleData();
        request.assetArray = [];
        request.isInstantiate = request.isActive = true;
        ResourceData.RecycleResourceData(request);
        // If the second recycling queued the record again, the queue would still hold it after the
        // single take below, and two later requests could share one record.
        ResourceData.RecycleResourceData(request);

        var again = ResourceData.InstantiateResourceData();
        Assert.Same(request, again);
        Assert.Equal((-1, false, false), (again.index, again.isInstantiate, again.isActive));
        Assert.True(again is { config: null, obData: null, assetArray: null, gameObject: null, asset: null });
        Assert.Empty(ResourceData.m_RecycleResourceDataQueue);

        ObjectBundleData? set = ResourceUtils.NewObjectBundleData();
        // DeleteObjectBundleData sets the caller's variable to null, so a second reference is
        // needed to look at the record afterwards.
        var kept = set;
        set.Key = "k";
        set.IncrRef();
        ResourceUtils.DeleteObjectBundleData(ref set);
        Assert.Null(set);
        // Imitates a caller that kept an old reference and deletes the record again; the queue
        // must still hold it once.
        ObjectBundleData? stale = kept;
        ResourceUtils.DeleteObjectBundleData(ref stale);

        Assert.Single(ResourceUtils.m_RecycleObjectBundleDataQueue);
        Assert.True(kept is { Key: "", RefCount: 0, MainBundle: null, Valid: false });
    }

    /// <summary>
    /// Opens the bundle from the plain fixture build. The record is not put in the pool; a test
    /// that needs it there adds it.
    /// </summary>
    private static BundleData Record(string name) => new()
    {
        BundleName = name,
        Bundle = BundleCatalog.Current.LoadFromFile(FixtureContent.Plain.ContentFile(name)),
    };

    /// <summary>
    /// Keeps the facade's error lines in the order they were logged and cuts off everything up to
    /// and including the marker, so expected texts hold only the message.
    /// </summary>
    private List<string> Errors()
    {
        const string marker = "[ResMgr][Error]:";
        return [.. capture.Messages.Select(m => m.Text).Where(t => t.Contains(marker, StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..])];
    }
}
