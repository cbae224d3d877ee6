/*
 * Drives the bundle loader into failure and checks how a request ends: with no report, with a
 * report of null, or with a report of an asset. Requests enter through the facade, or go straight
 * to the loader with a hand-made configuration, and Watch notes their reports in a map that starts
 * empty for each test. Queued requests advance as the harness steps, so a test either counts
 * single ticks or runs until the loader is idle. Hold counts in the static bundle pool then show
 * whether a failed request gave back what it took, and captured console lines show which errors
 * were logged.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Assets;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>Requests that fail, requests that are cancelled, and bundles that do not load.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LoaderFailureTests : IDisposable
{
    private const string MissingText = "Assets/_Resource/Texts/Missing.txt";
    /// <summary>
    /// Declared before the harness, so it is created first and also catches what the loader logs
    /// while starting up.
    /// </summary>
    private readonly ConsoleCapture capture = new();
    private readonly Dictionary<int, object?> reported = [];
    /// <summary>
    /// Not readonly, because one test replaces it with a harness that owns its content files.
    /// </summary>
    private LoaderHarness h = new();

    /// <summary>
    /// The harness goes first, while the console is still captured.
    /// </summary>
    public void Dispose()
    {
        h.Dispose();
        capture.Dispose();
    }

    [Fact]
    public void A_request_whose_main_bundle_cannot_be_located_ends_unreported_and_the_next_one_waits_a_tick()
    {
        // The hand-made configuration skips the facade's path lookup, so the request gets as far
        // as opening a bundle called "nowhere" and fails there.
        var bad = Watch(h.Loader.LoadResourceAsync(LoaderHarness.Config("Assets/Nowhere.txt", "nowhere"), 0));
        var good = Watch(h.Facade.LoadResourceAsync(Text, 0));

        // The failed request uses up this tick: its wave is over, yet the good request is not
        // taken until the next step.
        h.Step();
        Assert.Equal(["Failed to LoadBundleAsync: nowhere", "资源加载失败2 ！！nowhere ", "4Load Resource Failed!! resPath = Assets/Nowhere.txt"], ResMgrErrors());
        Assert.Empty(h.Loader.m_AsyncResourceDataList);

        h.Step();
        Assert.Equal([good], h.Loader.m_AsyncResourceDataList.Select(r => r.index));
        h.RunUntil(() => reported.ContainsKey(good));
        Assert.DoesNotContain(bad, reported.Keys);
    }

    [Fact]
    public void A_queued_instance_of_an_asset_that_is_not_a_scene_object_ends_unreported_with_its_holds_given_back()
    {
        // Both requests use priority 1 and so can share a wave, which lets the text's refusal be
        // checked beside an instance that succeeds.
        var text = Watch(h.Facade.InstantiateGameObjectAsync(Text, true, 1));
        var cat = Watch(h.Facade.InstantiateGameObjectAsync(CatPrefab, true, 1));

        h.RunUntil(() => reported.ContainsKey(cat));
        // The cat may be reported first, so the loader runs dry before the text's missing report
        // counts as final.
        h.RunUntilIdle();

        Assert.DoesNotContain(text, reported.Keys);
        // Zero, not null, means the bundle's record still exists and its hold was returned. The
        // one hold and the one object record that remain belong to the cat instance.
        Assert.Equal(0, LoaderHarness.Holds(TextsBundle));
        Assert.Equal(1, LoaderHarness.Holds(PetsBundle));
        Assert.Single(BundlePool.m_vAssetObjectBundleDataDic);
    }

    [Fact]
    public void Two_requests_of_one_wave_for_a_missing_asset_pool_their_shared_record_once_and_neither_is_reported()
    {
        // The recycle queue is static, so the test compares against its length at the start.
        var pooled = ResourceUtils.m_RecycleObjectBundleDataQueue.Count;
        var first = Watch(h.Loader.LoadResourceAsync(LoaderHarness.Config(MissingText, TextsBundle), 1));
        var second = Watch(h.Loader.LoadResourceAsync(LoaderHarness.Config(MissingText, TextsBundle), 1));
        h.Step();
        // Taken while the wave is still in the loader's list, because the list is empty once the
        // requests have ended.
        var shared = h.Loader.m_AsyncResourceDataList.Select(r => r.obData).Distinct().ToList();
        Assert.Single(shared);

        h.RunUntilIdle();

        Assert.Empty(reported);
        // Two requests ended but one record was shared, so the queue grows by one. Pooling it once
        // per request would give pooled + 2 and let two later users receive the same record.
        Assert.Equal(pooled + 1, ResourceUtils.m_RecycleObjectBundleDataQueue.Count);
        Assert.False(shared[0]!.isValid());
        Assert.Equal(0, shared[0]!.RefCount);
        Assert.Equal(0, LoaderHarness.Holds(TextsBundle));
        Assert.DoesNotContain(MissingText, h.Loader.m_vKeyBundleDataDic.Keys);
        // The message says a reference count fell below zero, which is what giving back the shared
        // record's holds too often would cause.
        Assert.DoesNotContain("资源引用计数小于0 ??", ResMgrErrors());
        Assert.Contains("texts 资源不存在 Assets/_Resource/Texts/Missing.txt ！！！", ResMgrErrors());
        _ = (first, second);
    }

    [Fact]
    public void An_array_with_a_missing_asset_ends_unreported_and_gives_back_what_it_took_for_the_others()
    {
        object?[]? assets = null;
        // The cat brings its own bundle and two dependencies, while the missing text brings only
        // the texts bundle, so four bundles are held by the time the array fails.
        var id = h.Loader.LoadResourceAsync([h.Config(CatPrefab)!, LoaderHarness.Config(MissingText, TextsBundle)], 0);
        h.Facade.RegisterArrayCallBack(id, (_, objects) => assets = objects);

        h.RunUntilIdle();

        Assert.Null(assets);
        // Each of the four records exists with zero holds. A null here would mean that the bundle
        // never got a record.
        Assert.Equal([0, 0, 0, 0], new[] { PetsBundle, SpritesBundle, TexturesBundle, TextsBundle }.Select(b => LoaderHarness.Holds(b)));
        Assert.Empty(BundlePool.m_vAssetObjectBundleDataDic);
    }

    [Fact]
    public void A_cancelled_queued_request_is_dropped_silently_and_one_in_the_wave_is_still_reported()
    {
        // Opens the bundle ahead of the asynchronous requests and keeps one hold, which is part of
        // the final count of two.
        h.Facade.LoadResource(Text);
        var queued = Watch(h.Facade.LoadResourceAsync(Text, 0));
        var inWave = Watch(h.Facade.LoadResourceAsync(Text, 1));
        // The step takes the priority 1 request into the wave and leaves the priority 0 request
        // queued, so the cancels below meet one of each.
        h.Step();
        Assert.Equal([inWave], h.Loader.m_AsyncResourceDataList.Select(r => r.index));

        h.Facade.StopLoading(queued);
        h.Facade.StopLoading(inWave);
        h.Facade.StopLoading(int.MaxValue);
        h.RunUntilIdle();

        Assert.Equal([inWave], reported.Keys);
        // The request in the wave is no longer in a queue, so its cancel is logged as not found.
        // The queued one leaves no warning, and neither does the id that was never issued.
        Assert.Equal([$"RemoveResource {inWave} Not Find!!"], ResMgrLines("[Warn]:").Where(l => l.StartsWith("Remove", StringComparison.Ordinal)));
        Assert.Equal(2, LoaderHarness.Holds(TextsBundle));
    }

    [Fact]
    public void A_burst_of_cancels_over_every_queue_drops_exactly_those_requests_in_one_tick_and_keeps_the_order_of_the_rest()
    {
        var queued = new[] { -1, 0, 1 }.ToDictionary(q => q, q => Enumerable.Range(0, 300).Select(_ => Watch(h.Facade.LoadResourceAsync(Text, q))).ToList());
        // Of every three requests the middle one stays: positions 1, 4, 7 and so on, which is 100
        // of the 300 in each queue.
        var cancelled = queued.Values.SelectMany(ids => ids.Where((_, i) => i % 3 != 1)).ToHashSet();
        foreach (var id in cancelled)
        {
            h.Facade.StopLoading(id);
        }

        // Called directly instead of through a step, so the queues can be compared before any wave
        // takes requests from them.
        h.Loader.TickRemoveResource();

        foreach (var (queue, ids) in queued)
        {
            Assert.Equal(ids.Where(id => !cancelled.Contains(id)), h.Loader.m_MultiPipeLoadResourceDic[queue].Values.Select(r => r.index));
        }

        Assert.DoesNotContain(ResMgrLines("[Warn]:"), l => l.StartsWith("Remove", StringComparison.Ordinal));
        h.RunUntilIdle();
        // Both sides are sorted, because reports do not come in request order.
        Assert.Equal(queued.Values.SelectMany(ids => ids).Where(id => !cancelled.Contains(id)).Order(), reported.Keys.Order());
    }

    [Fact]
    public void A_cancelled_ready_request_is_never_reported_and_gives_its_hold_and_instance_back()
    {
        var order = new List<int>();
        // Replaces the loader's report handler, and each report costs a full second of real time.
        // That exceeds the tick's budget, so one request is reported and the other stays ready.
        h.Loader.ResourceCallBack = (index, _) =>
        {
            order.Add(index);
            h.Clock.AdvanceRealTime(1);
        };
        var older = h.Facade.InstantiateGameObjectAsync(BadgePrefab, true, 1);
        var newer = h.Facade.InstantiateGameObjectAsync(BadgePrefab, true, 1);
        h.RunUntil(() => order.Count == 1);
        Assert.Equal([newer], order);
        // Reports go newest first, so the request left waiting is the older one, with its instance
        // already made.
        var waiting = Assert.Single(h.Loader.m_LoadedResourceDataList);
        var instance = waiting.gameObject!;

        h.Facade.StopLoading(older);
        h.RunUntilIdle();

        Assert.Equal([newer], order);
        Assert.False(instance.IsAlive);
        // The remaining hold is that of the newer instance, which was delivered and is still
        // alive.
        Assert.Equal(1, LoaderHarness.Holds(UiBundle));
    }

    [Fact]
    public void A_reported_object_that_died_before_its_report_goes_out_on_the_array_channel_with_none()
    {
        var arrays = new List<(int, object?[]?)>();
        // Spends the tick's budget on the first report, which leaves the older instance waiting
        // long enough to be destroyed.
        h.Loader.ResourceCallBack = (_, _) => h.Clock.AdvanceRealTime(1);
        h.Loader.ResourceArrayCallBack = (index, objects) => arrays.Add((index, objects));
        var older = h.Facade.InstantiateGameObjectAsync(BadgePrefab, true, 1);
        h.Facade.InstantiateGameObjectAsync(BadgePrefab, true, 1);
        h.RunUntil(() => h.Loader.m_LoadedResourceDataList.Count == 1 && h.Loader.m_AsyncResourceDataList.Count == 0);

        PetHost.Engine.Core.EngineObject.DestroyImmediate(h.Loader.m_LoadedResourceDataList[0].gameObject);
        h.RunUntilIdle();

        Assert.Equal([(older, null)], arrays);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_reports_go_on()
    {
        var first = h.Facade.LoadResourceAsync(Text, 1);
        var second = Watch(h.Facade.LoadResourceAsync(Text, 1));
        // The exception stays inside the tick. It surfaces as an error line that begins with its
        // message, not as a failure of the step.
        h.Facade.RegisterCallBack(first, (_, _) => throw new InvalidOperationException("handler broke"));

        h.RunUntilIdle();

        Assert.Contains(second, reported.Keys);
        Assert.Contains(ResMgrErrors(), l => l.StartsWith("handler broke ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_that_keeps_failing_ends_its_wave_with_no_asset_and_the_queue_behind_it_moves_on()
    {
        // The first harness is closed before the second starts, since both use the same static
        // loader state and the current world.
        h.Dispose();
        // The content is copied into the test's own folder, so overwriting a bundle does not
        // damage the fixture files other tests read.
        h = new LoaderHarness(ownInitial: true);
        var file = Path.Combine(h.Files.LocationToPath(BundleSolutionSDK.Location.Initial), TextsBundle);
        var good = File.ReadAllBytes(file);
        File.WriteAllBytes(file, [1, 2, 3, 4]);
        var broken = Watch(h.Facade.LoadResourceAsync(Text, 0));
        var behind = Watch(h.Facade.LoadResourceAsync(BadgePrefab, 0));

        h.RunUntil(() => reported.ContainsKey(behind));

        Assert.True(reported.ContainsKey(broken));
        Assert.Null(reported[broken]);
        // The first failure logs the line once and each permitted reload logs it again, hence the
        // limit plus one.
        Assert.Equal(BundleResourceLoader.BundleReloadLimit + 1, ResMgrErrors().Count(l => l == "Error!!6!! keytexts"));
        Assert.NotNull(reported[behind]);
        Assert.Equal(0, LoaderHarness.Holds(TextsBundle));

        // Given up is not remembered: once the file is whole again the next request loads it.
        File.WriteAllBytes(file, good);
        var again = Watch(h.Facade.LoadResourceAsync(Text, 0));
        h.RunUntil(() => reported.ContainsKey(again));
        Assert.Equal(TextContent, Assert.IsType<TextAsset>(reported[again]).Text);
    }

    [Fact]
    public void An_array_request_on_a_failing_bundle_ends_on_the_array_channel_with_none()
    {
        File.WriteAllBytes(Path.Combine(h.DownloadFolder, TextsBundle), [0x50, 0x48, 0x42, 0x00, 9, 9, 9]);
        var arrays = new Dictionary<int, object?[]?>();
        var id = h.Facade.LoadResourceAsync([Text, BadgePrefab], 0);
        h.Facade.RegisterArrayCallBack(id, (i, objs) => arrays[i] = objs);

        // Waits for the key and not for a value, since the expected report is null.
        h.RunUntil(() => arrays.ContainsKey(id));

        Assert.Null(arrays[id]);
        Assert.Empty(h.Loader.m_AsyncResourceDataList);
    }

    [Fact]
    public void A_corrupt_bundle_in_the_download_area_is_a_load_error_and_the_initial_copy_is_not_used_instead()
    {
        File.WriteAllBytes(Path.Combine(h.DownloadFolder, TextsBundle), [0x50, 0x48, 0x42, 0x00, 9, 9, 9]);

        Assert.Null(h.Facade.LoadResource(Text));
        var id = Watch(h.Facade.LoadResourceAsync(Text, 0));
        h.RunUntil(() => reported.ContainsKey(id));

        Assert.Null(reported[id]);
        // The intact initial copy would show up here if the loader fell back to it.
        Assert.Empty(h.LoadedBundles);
        Assert.Contains("Failed to AssetBundleLoader.LoadBundle: texts", ResMgrErrors());
        Assert.Contains("Error!!6!! keytexts", ResMgrErrors());
        // The logged path names the download folder, which proves which copy was tried.
        Assert.Contains(capture.Messages, m => m.Text.StartsWith("Cannot load bundle from " + Path.Combine(h.DownloadFolder, TextsBundle), StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the report under the request's index and returns that index, so a call can be
    /// wrapped in place. A refused request answers -1 and fails here at once.
    /// </summary>
    private int Watch(int index)
    {
        Assert.True(index >= 0);
        h.Facade.RegisterCallBack(index, (i, obj) => reported[i] = obj);
        return index;
    }

    private List<string> ResMgrErrors() => ResMgrLines("[Error]:");

    /// <summary>The texts of the resource manager's log lines of one level, without time stamp and tag.</summary>
    private List<string> ResMgrLines(string level)
    {
        // Text up to and including the marker is cut off, so a line ending in "[Error]:Error!!6!!
        // keytexts" comes back as "Error!!6!! keytexts".
        var marker = "[" + ResDefine.LOG_TAG + "]" + level;
        return [.. capture.Messages.Select(m => m.Text).Where(t => t.Contains(marker, StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..])];
    }
}
