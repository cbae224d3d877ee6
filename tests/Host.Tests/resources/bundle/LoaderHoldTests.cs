/*
 * Follows the reference counts that decide when a bundle may be unloaded. Loads and instances add
 * a hold to the asset's record and to each bundle it needs, and giving them back through the
 * facade removes those holds. A count of zero does not unload anything by itself: the record stays
 * until Clean forces a clean-up and steps once. The tests therefore alternate between changing
 * holds, reading the static BundlePool tables and cleaning.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>Hold counts on object-bundle and bundle records through load, instantiate, give back and clean.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LoaderHoldTests : IDisposable
{
    /// <summary>
    /// The bundle of both prefabs and its two dependencies. Their counts move together, because
    /// each cat or dog holds all three.
    /// </summary>
    private static readonly string[] PetBundles = [PetsBundle, SpritesBundle, TexturesBundle];
    private readonly LoaderHarness h = new();
    private readonly Dictionary<int, object?> reported = [];

    public void Dispose() => h.Dispose();

    [Fact]
    public void Holds_follow_every_asset_and_instance_and_only_unheld_bundles_are_cleaned()
    {
        var cats = new[] { Watch(h.Facade.LoadResourceAsync(CatPrefab, 0)), Watch(h.Facade.LoadResourceAsync(CatPrefab, 1)) };
        var dog = Watch(h.Facade.InstantiateGameObjectAsync(DogPrefab, true, 1));
        var text = Watch(h.Facade.LoadResourceAsync(Text, -1));
        h.RunUntil(() => reported.Count == 4);

        var cat = reported[cats[0]]!;
        var catRecord = BundlePool.m_vAssetObjectBundleDataDic[(EngineObject)cat];
        Assert.Same(cat, reported[cats[1]]);
        // Both cat loads return the same object and share one record, so it counts two.
        Assert.Equal(2, catRecord.RefCount);
        // Two cat loads and one dog instance make three.
        Assert.Equal([3, 3, 3], PetBundles.Select(b => LoaderHarness.Holds(b)));
        Assert.Equal(1, LoaderHarness.Holds(TextsBundle));

        var copy = h.Facade.InstantiateGameObject(CatPrefab, true)!;
        // An instance also holds the asset it was made from, so the cat record goes from two to
        // three and the bundles from three to four.
        Assert.Equal(3, catRecord.RefCount);
        Assert.Equal([4, 4, 4], PetBundles.Select(b => LoaderHarness.Holds(b)));

        Clean();
        Assert.Equal([PetsBundle, SpritesBundle, TextsBundle, TexturesBundle], h.LoadedBundles);

        h.Facade.DestroyResource(reported[text]);
        // The same object is listed twice and gives back two holds, taking the bundles from four
        // to two. The text's single hold goes too, so the next clean unloads its bundle.
        h.Facade.DestroyResourceArray([cat, cat]);
        Assert.Equal([2, 2, 2], PetBundles.Select(b => LoaderHarness.Holds(b)));
        Clean();
        Assert.Equal([PetsBundle, SpritesBundle, TexturesBundle], h.LoadedBundles);

        // The cat copy and the dog instance are the last two holders.
        h.Facade.DestoryGameObjectArray([copy, reported[dog]]);
        Assert.False(copy.IsAlive);
        Assert.Equal([0, 0, 0], PetBundles.Select(b => LoaderHarness.Holds(b)));
        Clean();
        Assert.Empty(h.LoadedBundles);
        Assert.Empty(BundlePool.m_vBundleDataDic);
        Assert.Empty(BundlePool.m_vAssetObjectBundleDataDic);
        Assert.Empty(BundlePool.m_vGameObjBundleDataDic);
    }

    [Fact]
    public void A_given_back_asset_comes_back_from_its_bundle_until_the_next_clean()
    {
        var first = h.Facade.LoadResource(Text)!;
        h.Facade.DestroyResource(first);
        // The asset is handed out again as the same object, and the count returns to one instead
        // of growing to two.
        Assert.Same(first, h.Facade.LoadResource(Text));
        Assert.Equal(1, LoaderHarness.Holds(TextsBundle));
    }

    [Fact]
    public void The_second_to_last_instance_leaves_its_asset_handed_out_and_the_last_gives_it_back()
    {
        var one = h.Facade.InstantiateGameObject(BadgePrefab, true)!;
        var two = h.Facade.InstantiateGameObject(BadgePrefab, true)!;
        var ui = BundlePool.m_vBundleDataDic[UiBundle];

        // The other instance still needs the asset, so it stays in the handed-out table. It moves
        // to the table of returned assets with the last instance.
        h.Facade.DestoryGameObject(one);
        Assert.Single(ui.m_vLoadedResObjDic);
        Assert.Empty(ui.m_vRemoveResObjDic);

        h.Facade.DestoryGameObject(two);
        Assert.Empty(ui.m_vLoadedResObjDic);
        Assert.Single(ui.m_vRemoveResObjDic);
        Assert.Equal(0, ui.RefCount);

        // Destroyed instances are forgotten, so a bundle kept loaded does not keep dead objects alive.
        Assert.Empty(ui.m_vInstanceGoAssetMap);
    }

    [Fact]
    public void Objects_the_loader_did_not_hand_out_are_left_alone()
    {
        var text = h.Facade.LoadResource(Text)!;
        var stranger = h.World.CreateObject("Stranger");

        // Neither object has a record in the pool, so the calls must leave the stranger alive and
        // the text's hold at one.
        h.Facade.DestroyResource(new TextAsset("other", "x"));
        h.Facade.DestroyResource(stranger);
        h.Facade.DestoryGameObject(stranger);
        h.Facade.DestroyResource(null);

        Assert.True(stranger.IsAlive);
        Assert.Equal(1, LoaderHarness.Holds(TextsBundle));
        Assert.True(text.IsAlive);
    }

    [Fact]
    public void Release_unloads_every_bundle_and_waiting_requests_are_never_reported()
    {
        h.Facade.LoadResource(Text);
        // Eight requests exceed the six that one tick takes from this queue, so the release meets
        // requests in the wave as well as in the queue.
        for (var i = 0; i < 8; i++)
        {
            Watch(h.Facade.LoadResourceAsync(i % 2 == 0 ? CatPrefab : Text, 1));
        }

        h.Step();
        h.Facade.Release();
        Assert.Empty(h.LoadedBundles);
        Assert.Empty(BundlePool.m_vBundleDataDic);

        // Gives bundle files that were still being opened time to finish, so a late completion
        // would show up as a report.
        for (var i = 0; i < 20; i++)
        {
            h.Step();
        }

        Assert.Empty(reported);

        // The loader keeps working after a release.
        var id = Watch(h.Facade.LoadResourceAsync(Text, 0));
        h.RunUntil(() => reported.ContainsKey(id));
    }

    [Fact]
    public void A_synchronous_instance_of_an_asset_that_is_not_a_scene_object_is_refused_and_gives_its_hold_back()
    {
        Assert.Null(h.Facade.InstantiateGameObject(Text, true));
        // Zero instead of null shows that the bundle was loaded and its hold returned.
        Assert.Equal(0, LoaderHarness.Holds(TextsBundle));
    }

    [Fact]
    public void A_synchronous_load_waits_for_a_bundle_that_is_loading_instead_of_opening_it_twice()
    {
        var id = Watch(h.Facade.LoadResourceAsync(Text, 0));
        // One step starts the asynchronous load without finishing it, so the synchronous call
        // arrives in between.
        h.Step();
        Assert.Contains(TextsBundle, h.Loader.m_vBundleAsyncDataDic.Keys);

        var text = h.Facade.LoadResource(Text);

        Assert.IsType<TextAsset>(text);
        Assert.Equal([TextsBundle], h.Source.AsyncLoads);
        // The counting source saw no synchronous request, so the call was served by the load
        // already under way.
        Assert.Empty(h.Source.SyncLoads);
        h.RunUntil(() => reported.ContainsKey(id));
        Assert.Same(text, reported[id]);
    }

    /// <summary>
    /// The forced clean is followed by one tick, so the assertions see the bundles as they are
    /// afterwards.
    /// </summary>
    private void Clean()
    {
        h.Facade.ForceMemClean();
        h.Step();
    }

    /// <summary>
    /// The asserted index is never the -1 of a refused request, and the report is stored under it.
    /// </summary>
    private int Watch(int index)
    {
        Assert.True(index >= 0);
        ResourceManager.Singleton.RegisterCallBack(index, (i, obj) => reported[i] = obj);
        return index;
    }
}
