/*
 * Tests scene loading out of bundles, driven through the resource manager facade or straight
 * through the harness's loader. The constructor registers a callback that appends each scene
 * report to one list, and the tests read that list, the hold counts of the scene's three bundles
 * and the captured log. A load moves on as the harness steps frames, so a test starts one, steps
 * or runs until a report arrives, then asserts. The gated source and stream at the end stop one
 * bundle's reads so that progress can be seen standing still.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;
using pelk.qon.sdk;
using PetHost.Engine.Bundles;
using PetHost.Engine.Scenes;
using static com.pelk.plugin.res.callback.ResourceCallback;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;
using ScenePath = PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>Scene loads out of bundles: progress, holds of replaced scenes, and the three error codes.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    private const string GardenPath = ScenePath.Scene;
    private static readonly string[] SceneBundles = [ScenesBundle, SpritesBundle, TexturesBundle];
    private readonly LoaderHarness h = new();
    private readonly List<(string? Name, LoadSceneState State, float Progress, int Code)> reports = [];
    private readonly ConsoleCapture capture = new();

    public SceneLoaderTests() => h.Facade.RegisterSceneLoadedCallBack((name, state, progress, code) => reports.Add((name, state, progress, code)));

    public void Dispose()
    {
        capture.Dispose();
        h.Dispose();
    }

    [Fact]
    public void A_scene_opens_after_its_bundles_with_progress_rising_to_the_end_and_holds_its_bundles()
    {
        LoadScene(GardenPath, LoadSceneMode.Single);

        var progress = reports.Where(r => r.State == LoadSceneState.Progress).Select(r => r.Progress).ToList();
        Assert.Equal(progress.Order(), progress);
        // Progress reports stop at 0.9; the full 1 comes only with the Finished report.
        Assert.Equal(0.9f, progress[^1], 5);
        Assert.Equal((GardenPath, LoadSceneState.Finished, 1f, 0), reports[^1]);
        Assert.Equal(SceneName, SceneManager.For(h.World).ActiveScene!.Name);
        Assert.NotNull(h.World.Find("GardenRoot"));
        Assert.Equal([1, 1, 1], SceneBundles.Select(b => LoaderHarness.Holds(b)));
        Assert.Equal(SceneLoader.LoadState.Idle, h.Loader.SceneLoader!.CurrentState);
    }

    [Fact]
    public void Bundle_progress_counts_the_bundles_there_plus_the_progress_of_the_one_loading()
    {
        using var gate = new ManualResetEventSlim();
        // Swapped in before the load starts, so the request for the textures bundle meets the gate
        // while the other two load normally.
        ResourceManager.m_AssetBundleLoader = new GatedSource(h.BundleSource, TexturesBundle, gate);
        h.Facade.LoadSceneAsync(GardenPath, LoadSceneMode.Single);

        // Three bundles share 0.9, so one whole bundle is worth 0.3. Waiting for two reports at
        // that value shows the load standing there, with the gated bundle adding 0, and not just
        // passing through.
        h.RunUntil(() => reports.Count(r => Math.Abs(r.Progress - 0.3f) < 1e-6) >= 2);
        Assert.DoesNotContain(reports, r => r.Progress > 0.3f + 1e-6);

        gate.Set();
        h.RunUntil(() => reports.Count > 0 && reports[^1].State == LoadSceneState.Finished);
        // A busy machine may also show a bundle part-way read (say 0.57); the steps at each whole bundle must be there.
        var progress = reports.Select(r => MathF.Round(r.Progress, 4)).SkipWhile(p => p < 0.3f).ToList();
        Assert.Equal(progress.Order(), progress);
        // Intersect keeps the distinct values in the order they were reported, so repeats and
        // part-way values drop out: 0.3, 0.3, 0.57, 0.6, 0.9, 1 becomes 0.3, 0.6, 0.9, 1. The
        // rounding above makes the exact float match possible.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], progress.Intersect([0.3f, 0.6f, 0.9f, 1f]));
    }

    [Fact]
    public void A_single_load_gives_back_the_holds_of_every_scene_it_replaces_and_an_additive_one_keeps_them()
    {
        LoadScene(GardenPath, LoadSceneMode.Single);
        LoadScene(GardenPath, LoadSceneMode.Additive);
        Assert.Equal([2, 2, 2], SceneBundles.Select(b => LoaderHarness.Holds(b)));

        // Two loads hold each bundle at this point. The new load adds one hold and the two
        // replaced scenes give back theirs: 2 + 1 - 2 = 1.
        LoadScene(GardenPath, LoadSceneMode.Single);
        Assert.Equal([1, 1, 1], SceneBundles.Select(b => LoaderHarness.Holds(b)));

        // A forced clean-up must not unload bundles that the shown scene still holds.
        h.Facade.ForceMemClean();
        h.Step();
        Assert.Equal([ScenesBundle, SpritesBundle, TexturesBundle], h.LoadedBundles);
    }

    [Fact]
    public void A_scene_whose_main_bundle_cannot_be_located_fails_with_code_1_and_the_shown_scene_stays_held()
    {
        LoadScene(GardenPath, LoadSceneMode.Single);
        reports.Clear();

        h.Loader.LoadSceneAsync(LoaderHarness.Config("Nowhere", "nowhere", SpritesBundle), LoadSceneMode.Single);
        h.Step();

        Assert.Equal([("Nowhere", LoadSceneState.Error, 1f, 1)], reports);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[Error]:场景资源加载失败2 ！！nowhere ", StringComparison.Ordinal));
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("[Error]:Failed to load scene : sceneName,Nowhere, errorCode 1", StringComparison.Ordinal));
        // The sprites bundle is also named by the failed request, so it would read 2 if the
        // failure left a hold behind.
        Assert.Equal([1, 1, 1], SceneBundles.Select(b => LoaderHarness.Holds(b)));
    }

    [Fact]
    public void A_scene_record_is_queued_for_release_once_even_when_a_load_fails_in_between()
    {
        LoadScene(GardenPath, LoadSceneMode.Single);
        h.Loader.LoadSceneAsync(LoaderHarness.Config("Nowhere", "nowhere"), LoadSceneMode.Single);
        h.Step();

        // Each bundle goes from 1 to 2 and back to 1. Were the first scene's record queued by both
        // the failed load and this one, the release would run twice and leave 0.
        LoadScene(GardenPath, LoadSceneMode.Single);

        Assert.Equal([1, 1, 1], SceneBundles.Select(b => LoaderHarness.Holds(b)));
        Assert.Empty(h.Loader.SceneLoader!.m_NeedDestorySceneBundleDatas);
    }

    [Fact]
    public void A_missing_scene_record_at_the_progress_step_fails_with_code_2()
    {
        h.Facade.LoadSceneAsync(GardenPath, LoadSceneMode.Single);
        h.Step();
        Assert.Equal(SceneLoader.LoadState.TickLoadBundlesProgress, h.Loader.SceneLoader!.CurrentState);

        // Removing the record between two steps forces the error; the state check above makes sure
        // that the next step is the one that needs it.
        h.Loader.SceneLoader.m_CurrSceneBundleData = null;
        h.Step();

        Assert.Equal((GardenPath, LoadSceneState.Error, 1f, 2), reports[^1]);
        Assert.Equal(SceneLoader.LoadState.Idle, h.Loader.SceneLoader.CurrentState);
    }

    [Fact]
    public void A_scene_the_engine_refuses_fails_with_code_3_and_leaves_no_subscription_behind()
    {
        // The bundles are real but hold no scene of this name, so bundle loading succeeds and only
        // the opening of the scene fails.
        h.Loader.LoadSceneAsync(LoaderHarness.Config("Nowhere", SceneBundles), LoadSceneMode.Single);
        h.RunUntil(() => reports.Any(r => r.State == LoadSceneState.Error));
        Assert.Equal(("Nowhere", LoadSceneState.Error, 1f, 3), reports[^1]);

        // A scene opened by someone else afterwards is not taken for this load.
        reports.Clear();
        SceneManager.For(h.World).LoadSceneAsync(SceneName);
        h.Step();
        h.Step();
        Assert.Empty(reports);
        Assert.NotNull(h.World.Find("GardenRoot"));
    }

    [Fact]
    public void Requests_while_a_load_runs_or_without_a_name_or_bundles_are_refused_without_a_report()
    {
        h.Facade.LoadSceneAsync(GardenPath, LoadSceneMode.Single);
        h.Facade.LoadSceneAsync(GardenPath, LoadSceneMode.Additive);
        // Forced back to idle so that the next two requests get past the busy check and reach the
        // checks for a name and for bundles.
        h.Loader.SceneLoader!.m_CurrLoadState = SceneLoader.LoadState.Idle;
        h.Loader.LoadSceneAsync(new BundleResConfig { BundleNameArray = [ScenesBundle] }, LoadSceneMode.Single);
        h.Loader.LoadSceneAsync(new BundleResConfig { AssetPath = "NoBundles" }, LoadSceneMode.Single);

        Assert.Empty(reports);
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("One scene is loading,scene name " + GardenPath, StringComparison.Ordinal));
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("Failed to load sence ,scene name is null ", StringComparison.Ordinal));
        Assert.Contains(capture.Messages, m => m.Text.EndsWith("Failed to load sence : NoBundles ", StringComparison.Ordinal));
    }

    private void LoadScene(string path, LoadSceneMode mode)
    {
        // Reports pile up over a test, so the wait is for one more Finished than before: a second
        // load waits for two. An Error report does not end the wait, so use this only for loads
        // that should succeed.
        var before = reports.Count(r => r.State == LoadSceneState.Finished);
        h.Facade.LoadSceneAsync(path, mode);
        h.RunUntil(() => reports.Count(r => r.State == LoadSceneState.Finished) > before);
    }

    /// <summary>Holds one bundle's file reads until the gate opens, so its load stays at progress 0.</summary>
    private sealed class GatedSource(AssetBundlerLoader inner, string gated, ManualResetEventSlim gate) : IAssetBundlerLoader
    {
        public void Init() => inner.Init();

        public PetHost.Engine.Bundles.Bundle? LoadBundle(string bundleName) => inner.LoadBundle(bundleName);

        public BundleLoadRequest? LoadBundleAsync(string bundleName)
        {
            if (bundleName != gated)
            {
                return inner.LoadBundleAsync(bundleName);
            }

            // Opened here instead of through the inner loader so the stream can be wrapped; the
            // wrapper then owns the file and closes it on disposal.
            var file = inner.mFileManager!.Open(BundleSolutionSDK.Location.Initial, bundleName, FileMode.Open, FileAccess.Read);
            return BundleCatalog.Current.LoadFromStreamAsync(new GatedStream(file, gate));
        }
    }

    /// <summary>
    /// Read-only pass-through in which only reads wait; length, position and seeking answer at
    /// once.
    /// </summary>
    private sealed class GatedStream(Stream inner, ManualResetEventSlim gate) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => false;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The event stays set once opened, so later reads pass straight through. The time
            // limit makes a test that never opens the gate fail instead of hanging.
            Assert.True(gate.Wait(TimeSpan.FromSeconds(30)), "the gate never opened");
            return inner.Read(buffer, offset, count);
        }

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
