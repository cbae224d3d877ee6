/*
 * Checks the order in which the bundle loader takes, loads and reports requests. A request waits
 * in one of three queues keyed 1, 0 and -1, a tick moves some into the current wave, and finished
 * requests wait in a ready list until a later tick reports them. The tests stop between steps to
 * inspect these lists on the loader itself, using the harness's manual clock to control the time a
 * tick believes it has spent. Watch collects the reports by request index.
 */
using PetHost.Engine.Serialization;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>Queues, waves and reports of the bundle loader over the built fixture content.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LoaderQueueTests : IDisposable
{
    private readonly LoaderHarness h = new();
    private readonly Dictionary<int, object?> reported = [];

    public void Dispose() => h.Dispose();

    [Fact]
    public void Dependencies_load_first_and_each_bundle_is_requested_once_however_many_requests_share_it()
    {
        var ids = new[] { CatPrefab, DogPrefab, CatPrefab, DogPrefab }.Select(p => Watch(h.Facade.LoadResourceAsync(p, 1))).ToList();
        h.RunUntil(() => reported.Count == 4);

        // The configuration names the pets bundle first, yet it is requested last, after the
        // bundles it depends on. Four requests cause three loads.
        Assert.Equal([SpritesBundle, TexturesBundle, PetsBundle], h.Source.AsyncLoads);
        Assert.All(reported.Values, asset => Assert.IsType<ObjectTemplate>(asset));
        Assert.Same(reported[ids[0]], reported[ids[2]]);
        Assert.NotSame(reported[ids[0]], reported[ids[1]]);

        // A later request needing a loaded dependency asks only for its own bundle.
        Watch(h.Facade.LoadResourceAsync(BadgePrefab, 0));
        h.RunUntil(() => reported.Count == 5);
        Assert.Equal([SpritesBundle, TexturesBundle, PetsBundle, UiBundle], h.Source.AsyncLoads);
    }

    [Theory]
    [InlineData(5, -1)]
    [InlineData(-7, -1)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_priority_selects_its_queue_and_anything_outside_the_range_waits_in_the_background_queue(int priority, int queue)
    {
        // No step follows, so the request is still in the queue it was given.
        var id = h.Facade.LoadResourceAsync(Text, priority);

        Assert.Contains(h.Loader.m_MultiPipeLoadResourceDic[queue].Values, r => r.index == id);
        // A total of one over all queues rules out a second entry elsewhere.
        Assert.Equal(1, h.Loader.m_MultiPipeLoadResourceDic.Values.Sum(q => q.Count));
    }

    [Fact]
    public void The_priority_queue_is_taken_six_at_a_time_and_the_others_only_after_it_and_the_previous_wave()
    {
        var priority = Enumerable.Range(0, 10).Select(_ => Watch(h.Facade.LoadResourceAsync(Text, 1))).ToList();
        var background = Watch(h.Facade.LoadResourceAsync(Text, -1));
        var normal = Watch(h.Facade.LoadResourceAsync(Text, 0));
        var queues = h.Loader.m_MultiPipeLoadResourceDic;

        h.Step();
        // Ten are waiting, so the first wave takes six in request order and leaves four. The other
        // two queues are untouched.
        Assert.Equal(priority.Take(6), h.Loader.m_AsyncResourceDataList.Select(r => r.index));
        Assert.Equal((4, 1, 1), (queues[1].Count, queues[0].Count, queues[-1].Count));

        // Stops on the tick that takes the last four priority requests, while they are still in
        // the wave.
        h.RunUntil(() => queues[1].Count == 0);
        Assert.Equal(priority.Skip(6), h.Loader.m_AsyncResourceDataList.Select(r => r.index));
        Assert.Equal((1, 1), (queues[0].Count, queues[-1].Count));

        h.RunUntil(() => queues[0].Count == 0);
        // The normal queue gets its turn once the priority queue is empty, and the background
        // request still waits behind it.
        Assert.Equal([normal], h.Loader.m_AsyncResourceDataList.Select(r => r.index));
        Assert.Equal([background], queues[-1].Values.Select(r => r.index));

        // Ten priority requests, one normal and one background make twelve.
        h.RunUntil(() => reported.Count == 12);
        Assert.Contains(background, reported.Keys);
    }

    [Fact]
    public void A_completion_is_reported_at_the_earliest_on_the_tick_after_the_one_that_took_it()
    {
        // With the bundle already open there is nothing to load, so the delay seen below comes
        // from the ticks alone.
        h.Facade.LoadResource(Text);
        var id = Watch(h.Facade.LoadResourceAsync(Text, 0));

        // This tick takes the request, and the next one reports it.
        h.Step();
        Assert.Empty(reported);
        h.Step();
        Assert.Equal(TextContent, Assert.IsType<TextAsset>(reported[id]).Text);
    }

    [Fact]
    public void Reports_go_newest_first_and_stop_once_the_tick_has_spent_its_budget()
    {
        // Seconds of real time added by each report. At 1.0 a single report uses up a tick's
        // budget, so ready requests pile up faster than they are reported.
        var slowness = 1.0;
        var order = new List<int>();
        h.Loader.ResourceCallBack = (index, _) =>
        {
            order.Add(index);
            h.Clock.AdvanceRealTime(slowness);
        };
        for (var i = 0; i < 50; i++)
        {
            h.Facade.LoadResourceAsync(Text, 1);
        }

        h.RunUntil(() => h.Loader.m_MultiPipeLoadResourceDic[1].Count == 0 && h.Loader.m_AsyncResourceDataList.Count == 0);
        // Copied before the measured step, which shortens the list.
        var ready = h.Loader.m_LoadedResourceDataList.Select(r => r.index).ToList();
        Assert.True(ready.Count >= 30, $"only {ready.Count} ready");

        // Each report now takes 2 ms of the 5 ms budget: three fit, checked before each one.
        slowness = 0.002;
        order.Clear();
        // The slow reports have moved the clock on by many seconds. Resetting the sample time
        // keeps the periodic tick that leaves the queues alone from falling on this step.
        h.Loader.SampTime = h.Clock.RealTimeSinceStartup;
        using var capture = new ConsoleCapture();
        h.Step();

        // The newest requests are at the end of the list, so reports run backwards from there.
        Assert.Equal(Enumerable.Reverse(ready).Take(3), order);
        Assert.Equal(ready.Count - 3, h.Loader.m_LoadedResourceDataList.Count);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[ResMgr][Info]:回调队列长度:" + ready.Count, StringComparison.Ordinal));
    }

    [Fact]
    public void An_array_request_reports_every_asset_in_request_order_on_the_array_channel()
    {
        object?[]? assets = null;
        var id = h.Facade.LoadResourceAsync([CatPrefab, Text, DogPrefab], 0);
        h.Facade.RegisterArrayCallBack(id, (_, objects) => assets = objects);

        h.RunUntil(() => assets is not null);

        Assert.Equal(["Cat", "Hello", "Dog"], assets!.Select(a => ((Asset)a!).Name));
        Assert.Equal(1, LoaderHarness.Holds(TextsBundle));
        // The cat and the dog each hold the pets bundle, although one request asked for both.
        Assert.Equal(2, LoaderHarness.Holds(PetsBundle));
    }

    [Fact]
    public void Instantiating_requests_report_scene_objects_made_active_or_inactive_as_asked()
    {
        var active = Watch(h.Facade.InstantiateGameObjectAsync(CatPrefab, true, 0));
        var inactive = Watch(h.Facade.InstantiateGameObjectAsync(DogPrefab, false, 1));

        h.RunUntil(() => reported.Count == 2);

        Assert.True(Assert.IsType<SceneObject>(reported[active]).ActiveSelf);
        Assert.False(Assert.IsType<SceneObject>(reported[inactive]).ActiveSelf);
        // The instance brings the prefab's children with it.
        Assert.Equal("Face", ((SceneObject)reported[active]!).Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Moving_a_waiting_request_to_a_lower_key_takes_it_first()
    {
        var first = h.Facade.LoadResourceAsync(Text, 0);
        var second = h.Facade.LoadResourceAsync(Text, 0);
        var third = h.Facade.LoadResourceAsync(Text, 0);
        var queue = h.Loader.m_MultiPipeLoadResourceDic[0];

        // The arguments are the queue, the waiting request's key and its new key. Nothing waits
        // under 99, so the answer is false.
        Assert.False(h.Facade.LoadingQueueReplace(0, 99, 5));
        // Key 1 belongs to the first request. The move throws, and the third request must still be
        // in its place afterwards.
        Assert.Throws<ArgumentException>(() => h.Facade.LoadingQueueReplace(0, 3, 1));
        Assert.Equal([first, second, third], queue.Values.Select(r => r.index));

        // Key 0 sorts ahead of 1 and 2, so the next tick takes the third request.
        Assert.True(h.Facade.LoadingQueueReplace(0, 3, 0));
        h.Step();
        Assert.Equal([third], h.Loader.m_AsyncResourceDataList.Select(r => r.index));
        Assert.Equal([first, second], queue.Values.Select(r => r.index));
    }

    [Fact]
    public void Once_in_ten_seconds_of_real_time_a_tick_leaves_the_queues_alone()
    {
        h.Clock.AdvanceRealTime(9);
        var id = h.Facade.LoadResourceAsync(Text, 1);

        h.Step();
        Assert.Single(h.Loader.m_MultiPipeLoadResourceDic[1]);
        // The sample time moving to the present marks this as the tick that skipped the queues.
        // The next one takes the request as usual.
        Assert.Equal(h.Clock.RealTimeSinceStartup, h.Loader.SampTime);

        h.Step();
        Assert.Equal([id], h.Loader.m_AsyncResourceDataList.Select(r => r.index));
    }

    [Fact]
    public void A_request_before_init_answers_minus_one()
    {
        // Built outside the facade, so nothing has initialised it.
        var loader = new BundleResourceLoader();

        Assert.Equal(-1, loader.LoadResourceAsync(LoaderHarness.Config(Text, TextsBundle), 0));
    }

    [Fact]
    public void An_array_holding_another_kind_of_configuration_is_refused_before_anything_is_queued()
    {
        // The first configuration is valid, so the empty queues below show that no part of the
        // array was accepted before the cast failed.
        Assert.Throws<InvalidCastException>(() =>
            h.Loader.LoadResourceAsync([LoaderHarness.Config(Text, TextsBundle), new com.pelk.plugin.res.EditorResConfig { AssetPath = Text }], 0));
        Assert.All(h.Loader.m_MultiPipeLoadResourceDic.Values, q => Assert.Empty(q));
    }

    /// <summary>
    /// Returns the index it registers, so requests can be wrapped inside a Select. The check stops
    /// a test early if the loader answered -1.
    /// </summary>
    private int Watch(int index)
    {
        Assert.True(index >= 0);
        h.Facade.RegisterCallBack(index, (i, obj) => reported[i] = obj);
        return index;
    }
}
