/*
 * Tests the loader that serves assets and scenes straight from the fixture game's source folder.
 * Asynchronous requests are given an index, wait in priority queues and are worked off by ticks;
 * the test world records each report, and its frame is one loader tick followed by one engine
 * step. Finished, failed and cancelled requests must leave the loader's dictionary, and the tests
 * check that along with the recycle queue. Scene loads run beside this, one at a time, through a
 * state of their own. Several tests reach into the loader's queues and state fields, so changes to
 * those break them.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.callback;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Scenes;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Resources.Fixtures;

namespace PetHost.Host.Tests.Resources.Editor;

/// <summary>The editor loader serving the fixture game's source folder, and answering none outside that mode.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class EditorResourceLoaderTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    private static EditorResConfig Config(string path) => new() { AssetPath = path };

    private bool Logged(string text) => console.Messages.Any(m => m.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Inside_the_editor_assets_instances_and_arrays_come_from_the_source_files_on_the_next_tick()
    {
        using var world = new EditorLoaderWorld();
        var text = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);
        var cat = world.Loader.InstantiateGameObjectAsync(Config(FixtureAssets.CatPrefab), true, 1);
        // An array is one request with one index and one report, whatever its length.
        var pair = world.Loader.LoadResourceAsync([Config(FixtureAssets.Texture), Config(FixtureAssets.Sprite)], 0);
        // Nothing is reported from inside the request call, so a caller has the index before its
        // report arrives.
        Assert.Empty(world.Reports);

        world.Frame();
        world.Frame();

        Assert.Equal(FixtureAssets.TextContent, Assert.IsType<TextAsset>(world.Reports.Single(r => r.Index == text).Obj).Text);
        var instance = Assert.IsType<SceneObject>(world.Reports.Single(r => r.Index == cat).Obj);
        Assert.True(instance.ActiveSelf);
        var face = instance.Transform.Find("Face")!.GetComponent<Image>()!;
        Assert.Equal("Paw", face.Sprite!.Texture!.Name);
        var (_, objs) = world.ArrayReports.Single(r => r.Index == pair);
        Assert.IsType<Texture2D>(objs![0]);
        // The sprite must use the very texture object that was loaded by its own path, not a
        // second copy.
        Assert.Same(((Sprite)objs[1]!).Texture, objs[0]);
        Assert.Equal(3, world.Loader.m_RecycleResourceDataQueue.Count);
        Assert.Empty(world.Loader.m_ResouceDic);
    }

    [Fact]
    public void Synchronous_calls_serve_panels_by_their_panel_name_and_instantiate_only_prefabs()
    {
        using var world = new EditorLoaderWorld();

        var shop = world.Loader.InstantiateGameObject(Config(FixtureAssets.ShopPanel), isActive: false);
        Assert.NotNull(shop);
        Assert.False(shop.ActiveSelf);
        Assert.NotNull(shop.Transform.Find("Title"));
        // The path is a bundle name here and no source file path; the panel is found from it by
        // name.
        Assert.Equal("Bag", world.Loader.InstantiateGameObject(Config("ui/bag.bundle"), isActive: true)?.Name);
        Assert.Null(world.Loader.InstantiateGameObject(Config(FixtureAssets.Texture), isActive: true));
        Assert.IsType<Texture2D>(world.Loader.LoadResource(Config(FixtureAssets.Texture)));
        // The file exists but is a texture, so a request for a text asset gets null.
        Assert.Null(world.Loader.LoadResource(new EditorResConfig { AssetPath = FixtureAssets.Texture, LoadType = typeof(TextAsset) }));
        Assert.Null(world.Loader.LoadResource(Config("Assets/_Resource/Missing.png")));
        // This path leaves the source folder and comes back in to a file that exists, and it still
        // yields null.
        Assert.Null(world.Loader.LoadResource(Config("../" + Path.GetFileName(FixtureContent.Plain.SourceGame) + "/" + FixtureAssets.Texture)));
    }

    /// <summary>
    /// Either condition alone puts the loader outside the editor: no source folder on a desktop, or
    /// a source folder on an Android profile.
    /// </summary>
    public static TheoryData<bool, DeviceProfileKind> OutsideTheEditor => new()
    {
        { false, DeviceProfileKind.Desktop },
        { true, DeviceProfileKind.Android },
    };

    [Theory]
    [MemberData(nameof(OutsideTheEditor))]
    public void Outside_the_editor_every_asset_request_fails_with_a_log_line_and_no_report(bool sourceFolderSet, DeviceProfileKind kind)
    {
        using var world = new EditorLoaderWorld(sourceFolderSet, kind);

        var index = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);
        world.Loader.InstantiateGameObjectAsync(Config(FixtureAssets.CatPrefab), true, 0);
        world.Frame();

        // The index is handed out even though the load fails, so a valid one does not mean that a
        // report will follow.
        Assert.True(index >= 0);
        Assert.Empty(world.Reports);
        Assert.True(Logged("Load Resource Failed!! resPath = " + FixtureAssets.Text));
        Assert.True(Logged("Load Resource Failed!! resPath = " + FixtureAssets.CatPrefab));
        Assert.Null(world.Loader.LoadResource(Config(FixtureAssets.Text)));
        Assert.Empty(world.Loader.m_ResouceDic);
    }

    /// <summary>
    /// With 21 waiting, one tick reports all; with 20 it reports two. In the last row three missing
    /// files come first and two good ones are still reported, so failures do not use up the tick's
    /// two places.
    /// </summary>
    [Theory]
    [InlineData(21, 0, 21)]
    [InlineData(20, 0, 2)]
    [InlineData(3, 3, 2)]
    public void A_tick_takes_every_default_request_past_twenty_and_otherwise_two_that_load(int requests, int failingFirst, int reportedFirstTick)
    {
        using var world = new EditorLoaderWorld();
        for (var i = 0; i < failingFirst; i++)
        {
            world.Loader.LoadResourceAsync(Config("Assets/_Resource/Missing" + i + ".txt"), 0);
        }

        for (var i = 0; i < requests; i++)
        {
            world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);
        }

        world.Frame();
        Assert.Equal(reportedFirstTick, world.Reports.Count);
        world.Frame();
        // The totals after the second tick are 21, 4 and 3.
        Assert.Equal(Math.Min(requests, reportedFirstTick + 2), world.Reports.Count);
    }

    [Fact]
    public void Reports_of_one_tick_come_newest_first_and_the_background_priority_shares_the_default_queue()
    {
        using var world = new EditorLoaderWorld();
        var first = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), (int)ResourcePriority.ResourcePriority_Async);
        var second = world.Loader.LoadResourceAsync(Config(FixtureAssets.Texture), 0);
        Assert.Equal(2, world.Loader.m_MultiPipeLoadResourceDic[0].Count);
        Assert.Empty(world.Loader.m_MultiPipeLoadResourceDic[-1]);

        world.Frame();

        Assert.Equal([second, first], world.Reports.Select(r => r.Index));
    }

    [Fact]
    public void A_priority_outside_the_queues_is_refused_after_the_index_was_drawn()
    {
        using var world = new EditorLoaderWorld();
        // The counter is static and keeps running across tests, so only the difference counts.
        var before = ResourceUtils.m_nIndexCounter;

        var error = Assert.Throws<ArgumentException>(() => world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 5));

        Assert.StartsWith("5资源加载优先级错误！！！", error.Message, StringComparison.Ordinal);
        Assert.Equal(before + 1, ResourceUtils.m_nIndexCounter);
        Assert.Empty(world.Loader.m_ResouceDic);
    }

    [Fact]
    public void A_cancelled_request_is_never_reported_nor_instantiated_and_its_record_goes_back_to_the_pool()
    {
        using var world = new EditorLoaderWorld();
        world.Loader.InstantiateGameObjectAsync(Config(FixtureAssets.DogPrefab), true, 0);
        world.Loader.InstantiateGameObjectAsync(Config(FixtureAssets.DogPrefab), true, 0);
        var third = world.Loader.InstantiateGameObjectAsync(Config(FixtureAssets.CatPrefab), true, 0);

        // Cancelled before any tick, so the request is still waiting in its queue. The second call
        // has an unknown index and must change nothing.
        world.Loader.StopLoading(third);
        world.Loader.StopLoading(12345678);
        world.Frame();
        world.Frame();

        Assert.Equal(2, world.Reports.Count);
        Assert.DoesNotContain(world.Reports, r => r.Index == third);
        Assert.DoesNotContain(world.World.RootObjects, o => o.Name.StartsWith("Cat", StringComparison.Ordinal));
        Assert.Equal(3, world.Loader.m_RecycleResourceDataQueue.Count);
        Assert.Empty(world.Loader.m_ResouceDic);
    }

    [Fact]
    public void A_burst_of_cancels_over_every_queue_drops_exactly_those_waiting_requests_and_keeps_the_order_of_the_rest()
    {
        using var world = new EditorLoaderWorld();
        // Makes 200 requests under each of three priorities, 600 in all; the lists are filled at
        // once, before any cancel.
        var queued = new[] { -1, 0, 1 }.ToDictionary(q => q, q => Enumerable.Range(0, 200).Select(_ => world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), q)).ToList());
        // Keeps positions 1, 4, 7 and so on up to 199: 67 of each 200 stay and 133 go, which makes
        // 399 cancels.
        var cancelled = queued.Values.SelectMany(ids => ids.Where((_, i) => i % 3 != 1)).ToHashSet();
        foreach (var id in cancelled)
        {
            world.Loader.StopLoading(id);
        }

        world.Frame();

        foreach (var (queue, ids) in queued)
        {
            var left = world.Loader.m_MultiPipeLoadResourceDic[queue].Values.Select(r => r.index).ToList();
            Assert.Empty(left.Intersect(cancelled));
            // Filtering the original order by what is left must give the same sequence, so the
            // cancels moved nothing.
            Assert.Equal(ids.Where(left.Contains), left);
        }

        Assert.DoesNotContain(world.Reports, r => cancelled.Contains(r.Index));
        // Each request is in one place only: cancelled, still tracked or reported. The three
        // counts add up to 600.
        Assert.Equal(cancelled.Count + world.Loader.m_ResouceDic.Count + world.Reports.Count, queued.Values.Sum(ids => ids.Count));
    }

    [Fact]
    public void Reordering_moves_a_waiting_request_and_refuses_a_taken_key_without_losing_it()
    {
        using var world = new EditorLoaderWorld();
        var first = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);
        var second = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);
        var third = world.Loader.LoadResourceAsync(Config(FixtureAssets.Text), 0);

        // Moves the third request from key 3 to key 0, ahead of keys 1 and 2; -1 reaches the same
        // default queue. Key 99 does not exist, which gives false. Key 2 is taken, which throws
        // and must leave the first request where it was.
        Assert.True(world.Loader.LoadingQueueReplace(-1, 3, 0));
        Assert.False(world.Loader.LoadingQueueReplace(0, 99, 100));
        Assert.Throws<ArgumentException>(() => world.Loader.LoadingQueueReplace(0, 1, 2));
        world.Frame();

        // A tick takes two requests, so the moved one now goes with the first and the second has
        // to wait.
        Assert.Equal([first, third], world.Reports.Select(r => r.Index).Order());
        world.Frame();
        Assert.Equal(second, world.Reports[^1].Index);
    }

    [Fact]
    public void A_source_scene_loads_by_name_and_reports_its_own_name_when_finished()
    {
        using var world = new EditorLoaderWorld();

        world.Loader.LoadSceneAsync(Config(FixtureAssets.SceneName), LoadSceneMode.Additive);
        // Sent while the first scene is still loading, so it is refused with a log line.
        world.Loader.LoadSceneAsync(Config("Other"), LoadSceneMode.Additive);
        world.Frame();
        world.Frame();

        Assert.True(Logged("One scene is loading,scene name Other"));
        var finished = world.SceneReports.Single(r => r.State == ResourceCallback.LoadSceneState.Finished);
        Assert.Equal((FixtureAssets.SceneName, 1f, 0), (finished.Name, finished.Progress, finished.Error));
        var root = world.World.Find("GardenRoot")!;
        Assert.Equal("Paw", root.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(EditorResourceLoaderStateIdle, world.Loader.m_CurrLoadState);

        world.Loader.LoadSceneAsync(Config(FixtureAssets.Scene), LoadSceneMode.Additive);
        world.Frame();
        Assert.Equal(2, world.SceneReports.Count(r => r.State == ResourceCallback.LoadSceneState.Finished));
    }

    [Fact]
    public void A_scene_that_no_source_holds_reports_an_error_and_the_loader_takes_the_next_one()
    {
        using var world = new EditorLoaderWorld();

        world.Loader.LoadSceneAsync(Config("NoSuchScene"), LoadSceneMode.Single);
        world.Frame();
        // A request without a path is only logged; the report list below still has just the one
        // error.
        world.Loader.LoadSceneAsync(new EditorResConfig(), LoadSceneMode.Single);

        Assert.Equal([("NoSuchScene", ResourceCallback.LoadSceneState.Error, 0f, 0)], world.SceneReports);
        Assert.True(Logged("Failed to load sence ,m_CurrSceneAsyncOperation is null "));
        Assert.True(Logged("Failed to load sence ,scene name is null "));
        Assert.Equal(EditorResourceLoaderStateIdle, world.Loader.m_CurrLoadState);
    }

    [Fact]
    public void A_scene_progress_that_jumps_is_reported_in_steps_of_at_most_five_hundredths_per_tick()
    {
        using var world = new EditorLoaderWorld();
        var operation = new SteppedOperation();
        // Puts the loader straight into its progress state with an operation that the test
        // controls, instead of starting a real scene load.
        world.Loader.m_CurrSceneName = FixtureAssets.SceneName;
        world.Loader.m_CurrSceneAsyncOperation = operation;
        world.Loader.m_CurrLoadState = com.pelk.plugin.res.loader.editor.EditorResourceLoader.LoadState.TickLoadSceneProgress;

        world.Loader.Tick(20);
        operation.Progress = 0.6f;
        for (var i = 0; i < 14; i++)
        {
            world.Loader.Tick(20);
        }

        operation.IsDone = true;
        world.Loader.Tick(20);

        var reported = world.SceneReports.Select(r => r.Progress).ToArray();
        // 0.6 in steps of 0.05 makes 12 reports from 16 ticks. The tick at progress 0, the spare
        // ticks after 0.6 and the tick that ends the operation add none.
        Assert.Equal(12, reported.Length);
        Assert.All(world.SceneReports, r => Assert.Equal((FixtureAssets.SceneName, ResourceCallback.LoadSceneState.Progress), (r.Name, r.State)));
        Assert.Equal(0.05f, reported[0], 5);
        Assert.Equal(0.6f, reported[^1], 5);
        Assert.All(reported.Zip(reported.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.049f, 0.051f));
    }

    /// <summary>
    /// Progress and completion are set apart from each other, so a jump can be staged before the
    /// end.
    /// </summary>
    private sealed class SteppedOperation : PetHost.Engine.Routines.IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress { get; set; }
    }

    private const com.pelk.plugin.res.loader.editor.EditorResourceLoader.LoadState EditorResourceLoaderStateIdle =
        com.pelk.plugin.res.loader.editor.EditorResourceLoader.LoadState.Idle;
}
