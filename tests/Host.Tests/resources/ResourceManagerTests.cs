/*
 * Exercises ResourceManager with a RecordingLoader in place of a real one, so a test sees exactly
 * which calls and configurations get through. Requests go from id to path to configuration through
 * the facade's hooks and then to the loader; completions travel back when a test invokes the
 * loader's callback delegates itself. The facade and several settings are static, so the
 * constructor and Dispose both reset them. The last tests call Init and work with the real bundle
 * and editor loaders instead.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader;
using com.pelk.plugin.res.loader.bundle;
using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Bundle;
using static com.pelk.plugin.res.callback.ResourceCallback;

namespace PetHost.Host.Tests.Resources;

/// <summary>The facade's resolving, routing tables and tick, over a loader that records what reaches it.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.02));
    private readonly IDisposable current;
    private readonly RecordingLoader loader = new();
    private readonly ResourceManager facade;
    private readonly ConsoleCapture capture = new();

    public ResourceManagerTests()
    {
        current = world.MakeCurrent();
        ResourceStatics.Reset();
        facade = ResourceManager.Singleton;
        // The loader is put in place without calling Init, so its three callbacks have to be tied
        // to the facade's default handlers by hand.
        facade.m_ResourceLoader = loader;
        loader.ResourceCallBack = facade.DefaultResourceCallBack;
        loader.ResourceArrayCallBack = facade.DefaultResourceArrayCallBack;
        loader.SceneLoadedCallBack = facade.DefaultSceneLoadedCallBack;
        // The hooks define what counts as resolvable: a negative id and an empty id array give
        // null, and so does a path that does not begin with "path". Id 3 becomes "path3" and then
        // a configuration with that AssetPath.
        facade.IdToPath = id => id < 0 ? null : "path" + id;
        facade.IdToPathArray = ids => ids.Length == 0 ? null : ids.Select(i => "path" + i).ToArray();
        facade.GetResConfig = path => path.StartsWith("path", StringComparison.Ordinal) ? new BundleResConfig { AssetPath = path } : null;
        facade.GetResConfigArray = paths => paths.Select(p => (IResConfig)new BundleResConfig { AssetPath = p }).ToArray();
    }

    public void Dispose()
    {
        capture.Dispose();
        ResourceStatics.Reset();
        current.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Requests_by_id_and_path_reach_the_loader_with_the_hook_configurations()
    {
        // 7 is the fixed answer of RecordingLoader, so getting it back shows that the facade
        // returns the loader's index unchanged.
        Assert.Equal(7, facade.LoadResourceAsync(3, 1));
        Assert.Equal(7, facade.InstantiateGameObjectAsync("path4", true, 0));
        Assert.Equal(7, facade.LoadResourceAsync("path5", typeof(TextAsset), -1));
        Assert.Equal(7, facade.LoadResourceAsync(["path6", "path7"], typeof(Texture2D), 0));
        Assert.Equal(7, facade.InstantiateGameObjectAsync([8, 9], false, 1));
        facade.LoadSceneAsync(10, LoadSceneMode.Additive);

        Assert.Equal(
            ["LoadResourceAsync path3 1", "InstantiateGameObjectAsync path4 True 0", "LoadResourceAsync path5 -1",
             "LoadResourceAsync[] path6,path7 0", "InstantiateGameObjectAsync[] path8,path9 False 1", "LoadSceneAsync path10 Additive"],
            loader.Calls);
        // Configs holds one entry per configuration in call order: path3 at 0, path4 at 1, path5
        // at 2, path6 and path7 at 3 and 4. The requested type is written into LoadType, and a
        // request without a type ends up with EngineObject.
        Assert.Equal(typeof(TextAsset), loader.Configs[2].LoadType);
        Assert.All(loader.Configs.Skip(3).Take(2), c => Assert.Equal(typeof(Texture2D), c.LoadType));
        Assert.Equal(typeof(EngineObject), loader.Configs[0].LoadType);
    }

    [Fact]
    public void Ids_or_paths_the_hooks_cannot_resolve_make_no_request()
    {
        // Each failure stops at a different hook: -1 in IdToPath, the empty array in IdToPathArray
        // and "unknown" in GetResConfig. Asynchronous requests then answer -1 and synchronous ones
        // null.
        Assert.Equal(-1, facade.LoadResourceAsync(-1, 0));
        Assert.Equal(-1, facade.InstantiateGameObjectAsync(-1, true, 0));
        Assert.Equal(-1, facade.LoadResourceAsync(Array.Empty<int>(), 0));
        Assert.Equal(-1, facade.LoadResourceAsync("unknown", 0));
        Assert.Null(facade.LoadResource(-1));
        Assert.Null(facade.InstantiateGameObject("unknown", true));
        facade.LoadSceneAsync(-1, LoadSceneMode.Single);

        Assert.Empty(loader.Calls);
    }

    [Fact]
    public void A_completion_without_an_object_still_reaches_its_handler_and_is_logged()
    {
        var seen = new List<(int, object?)>();
        facade.RegisterCallBack(4, (i, o) => seen.Add((i, o)));

        loader.ResourceCallBack!(4, null);
        loader.ResourceCallBack!(4, "again");

        // The handler is used up by the first completion even though that carried null, so "again"
        // finds nobody.
        Assert.Equal([(4, null)], seen);
        Assert.Contains(capture.Messages, m => m is { Channel: LogChannel.Error, Text: "obj == null" });
    }

    [Fact]
    public void Both_tables_run_for_one_index_first_table_first_and_are_emptied()
    {
        var order = new List<string>();
        facade.RegisterCallBack(1, (_, _) => order.Add("first"));
        // A second registration for an index is refused with the error asserted at the end; the
        // first handler stays in place.
        facade.RegisterCallBack(1, (_, _) => order.Add("ignored"));
        facade.RegisterDontDestroyCallBack(1, (_, _) => order.Add("second"));
        facade.RegisterArrayCallBack(2, (_, _) => order.Add("array first"));
        facade.RegisterArrayDontDestroyCallBack(2, (_, _) => order.Add("array second"));
        facade.RegisterArrayDontDestroyCallBack(2, (_, _) => order.Add("array ignored"));

        loader.ResourceCallBack!(1, "x");
        loader.ResourceArrayCallBack!(2, []);
        // These repeats find the tables already emptied, and 99 was never registered, so none of
        // the three adds to the order.
        loader.ResourceCallBack!(1, "x");
        loader.ResourceArrayCallBack!(2, []);
        loader.ResourceCallBack!(99, "nobody");

        Assert.Equal(["first", "second", "array first", "array second"], order);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[ResMgr][Error]:已经注册回调的索引不能再次注册！", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_handler_stays_for_every_later_report_until_replaced()
    {
        var seen = new List<string?>();
        facade.RegisterSceneLoadedCallBack((name, state, _, _) => seen.Add($"{name} {state}"));

        loader.SceneLoadedCallBack!("a", LoadSceneState.Finished, 1, 0);
        loader.SceneLoadedCallBack!("b", LoadSceneState.Error, 1, 3);
        // Registering null takes the handler away; the report for "c" is then dropped with a
        // warning rather than an exception.
        facade.RegisterSceneLoadedCallBack(null);
        loader.SceneLoadedCallBack!("c", LoadSceneState.Progress, 0.5f, 0);

        Assert.Equal(["a Finished", "b Error"], seen);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[ResMgr][Warn]:no scene loaded callback", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loader_steps_once_per_rendered_frame_and_a_failing_step_is_logged()
    {
        facade.Tick(16);
        facade.Tick(16);
        // Both ticks fall in the same rendered frame, so only the first reaches the loader.
        Assert.Equal(1, loader.Ticks);

        world.Step();
        loader.FailNextTick = true;
        facade.Tick(16);
        // The failed step still counts as this frame's step and is not tried again, so the loader
        // reaches 2 here and 3 after the next world step.
        facade.Tick(16);
        world.Step();
        facade.Tick(16);

        Assert.Equal(3, loader.Ticks);
        Assert.Contains(capture.Messages, m => m.Text.Contains("[ResMgr][Error]:ResourceManager:Tick,Error : step broke\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Memory_calls_go_to_the_loaders_scheduled_clean_and_the_callback()
    {
        var callbacks = 0;
        facade.MemCleanCallBack = () => callbacks++;

        // ForceMemClean ends up in the loader's MemClean, not in its ForceMemClean, as the
        // recorded calls show.
        facade.ForceMemClean();
        facade.ForceAsyncEnd();
        facade.OnMemClean();
        // A null array is accepted and produces no loader call, whereas the array below gives one
        // call per element.
        facade.DestroyResourceArray(null);
        facade.DestoryGameObjectArray(["a", "b"]);

        Assert.Equal(["MemClean", "ForceAsyncEnd", "DestoryGameObject a", "DestoryGameObject b"], loader.Calls);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Request_indexes_rise_by_one_and_running_out_fails_every_later_request()
    {
        // The counter is static and shared with other tests, so it is saved here and put right in
        // the finally block.
        var saved = ResourceUtils.m_nIndexCounter;
        try
        {
            var first = ResourceUtils.GetCounter();
            Assert.Equal(first + 1, ResourceUtils.GetCounter());

            // From int.MaxValue - 1 one more index can be handed out, int.MaxValue itself. The
            // next call throws, and so does the one after it, so the counter does not wrap round
            // to reused or negative indexes.
            ResourceUtils.m_nIndexCounter = int.MaxValue - 1;
            Assert.Equal(int.MaxValue, ResourceUtils.GetCounter());
            var error = Assert.Throws<InvalidOperationException>(() => ResourceUtils.GetCounter());
            Assert.Equal("GetCounter Resource Totals > 2147483647  ??????????????????", error.Message);
            Assert.Throws<InvalidOperationException>(() => ResourceUtils.GetCounter());
        }
        finally
        {
            // Two indexes were handed out before the jump, so the counter resumes after them and
            // does not give them out twice.
            ResourceUtils.m_nIndexCounter = saved + 2;
        }
    }

    [Fact]
    public void Operations_before_init_are_a_clear_error_and_init_without_a_bundle_source_fails()
    {
        // Taking the loader away puts the facade back in the state before Init.
        facade.m_ResourceLoader = null;

        Assert.Throws<InvalidOperationException>(() => facade.StopLoading(1));
        var error = Assert.Throws<InvalidOperationException>(() => facade.Init(true));
        Assert.Contains("m_AssetBundleLoader", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Init_selects_the_bundle_or_the_editor_loader_and_each_call_makes_a_new_one()
    {
        // Init(true) only needs a bundle source to exist here, so one that finds no bundles is
        // enough.
        ResourceManager.m_AssetBundleLoader = new NoBundles();

        facade.Init(true);
        var first = Assert.IsType<BundleResourceLoader>(facade.Loader);
        Assert.True(facade.IsUseBundle());
        // The static Instance follows the loader that Init has just made.
        Assert.Same(first, BundleResourceLoader.Instance);

        facade.Init(false);
        Assert.IsType<EditorResourceLoader>(facade.Loader);
        Assert.False(facade.IsUseBundle());

        facade.Init(true);
        Assert.NotSame(first, facade.Loader);
        // Init wires the callbacks itself, unlike the constructor of this class, which had to do
        // it by hand.
        Assert.NotNull(facade.Loader!.ResourceCallBack);
    }

    [Fact]
    public void ShowDebuger_switches_one_overlay()
    {
        facade.ShowDebuger(true);
        Assert.True(com.pelk.plugin.res.debuger.ResDebuger.GetInstance().m_DebugShow);
        facade.ShowDebuger(false);

        Assert.False(com.pelk.plugin.res.debuger.ResDebuger.GetInstance().m_DebugShow);
        // Hiding the overlay only clears its flag; the scene object stays, and switching it on and
        // off has not made a second one.
        Assert.Single(world.RootObjects, o => o.Name == "ResDebuger");
    }

    private sealed class NoBundles : IAssetBundlerLoader
    {
        public void Init()
        {
        }

        public PetHost.Engine.Bundles.Bundle? LoadBundle(string bundleName) => null;

        public PetHost.Engine.Bundles.BundleLoadRequest? LoadBundleAsync(string bundleName) => null;
    }

    /// <summary>Answers 7 to every queued request and writes down each call.</summary>
    private sealed class RecordingLoader : ResourceLoader
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Filled in request order, with array requests adding one entry per element, so tests can
        /// find a configuration by position.
        /// </summary>
        public List<IResConfig> Configs { get; } = [];

        public int Ticks { get; private set; }

        /// <summary>
        /// Applies to one tick only: Tick clears it before throwing, so the following step
        /// succeeds.
        /// </summary>
        public bool FailNextTick { get; set; }

        public override void Init() => Calls.Add("Init");

        public override void Release() => Calls.Add("Release");

        public override void Tick(uint uDeltaTimeMS)
        {
            // Counted before the possible exception, so a failing step is included in the total.
            Ticks++;
            if (FailNextTick)
            {
                FailNextTick = false;
                throw new InvalidOperationException("step broke");
            }
        }

        /// <summary>
        /// The type argument is spelled out because it cannot be inferred from a null answer.
        /// </summary>
        public override EngineObject? LoadResource(IResConfig rc) => Note<EngineObject?>($"LoadResource {rc.AssetPath}", null, rc);

        public override SceneObject? InstantiateGameObject(IResConfig rc, bool isActive) => Note<SceneObject?>($"InstantiateGameObject {rc.AssetPath}", null, rc);

        /// <summary>
        /// The 0 is a dummy answer that is thrown away; going through Note records the
        /// configuration as well as the call.
        /// </summary>
        public override void LoadSceneAsync(IResConfig res, LoadSceneMode mode) => Note($"LoadSceneAsync {res.AssetPath} {mode}", 0, res);

        public override void StopLoading(int index) => Calls.Add($"StopLoading {index}");

        public override bool LoadingQueueReplace(int priority, ulong srcIndex, ulong destIndex) => Note("LoadingQueueReplace", true);

        public override int InstantiateGameObjectAsync(IResConfig rc, bool isActive, int priority) =>
            Note($"InstantiateGameObjectAsync {rc.AssetPath} {isActive} {priority}", 7, rc);

        public override int LoadResourceAsync(IResConfig rc, int priority) => Note($"LoadResourceAsync {rc.AssetPath} {priority}", 7, rc);

        public override int InstantiateGameObjectAsync(IResConfig[] rcArray, bool isActive, int priority) =>
            Note($"InstantiateGameObjectAsync[] {string.Join(',', rcArray.Select(r => r.AssetPath))} {isActive} {priority}", 7, rcArray);

        public override int LoadResourceAsync(IResConfig[] rcArray, int priority) =>
            Note($"LoadResourceAsync[] {string.Join(',', rcArray.Select(r => r.AssetPath))} {priority}", 7, rcArray);

        public override void DestroyResource(object? obj) => Calls.Add($"DestroyResource {obj}");

        public override void DestoryGameObject(object? obj) => Calls.Add($"DestoryGameObject {obj}");

        public override void MemClean() => Calls.Add("MemClean");

        public override void ForceMemClean() => Calls.Add("ForceMemClean");

        public override void ForceAsyncEnd() => Calls.Add("ForceAsyncEnd");

        /// <summary>
        /// Writes down the call and its configurations, then hands back the given answer. The
        /// params array lets single and array requests share it, and a call without configurations
        /// adds none.
        /// </summary>
        private T Note<T>(string call, T answer, params IResConfig[] configs)
        {
            Calls.Add(call);
            Configs.AddRange(configs);
            return answer;
        }
    }
}
