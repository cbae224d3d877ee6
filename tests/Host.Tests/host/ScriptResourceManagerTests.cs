/*
 * Loads fixture assets through the resource manager that scripts use and checks the events a Lua
 * callback receives. Started builds a world, runs the first frame, in which the manager
 * initialises, and then registers the callback. A test defines a Lua function with Run, starts it
 * with Call and reads the result as text: event code, request id, asset name. Events is read where
 * a report must already be there, PumpEvents where a load has to finish first. One test switches
 * to the editor loader, a static setting that it has to undo.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Resources.Fixtures;
using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace PetHost.Host.Tests.Host;

/// <summary>The script-facing resource manager over built fixture content, with a real Lua callback.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ScriptResourceManagerTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    /// <summary>
    /// The frame comes before Listen because the manager is set up during the first one. The caller
    /// owns the returned world and disposes it.
    /// </summary>
    private static ScriptResourceWorld Started(string? streamingAssets = null)
    {
        var world = new ScriptResourceWorld(streamingAssets);
        world.World.Step();
        world.Call("Listen", world.Manager);
        return world;
    }

    [Fact]
    public void The_first_frame_wires_the_facade_for_bundles_and_calls_the_registered_callback_once()
    {
        using var world = new ScriptResourceWorld();
        var calls = 0;
        world.Manager.Initialize(() => calls++);
        // The second callback replaces the first, so the total becomes 10 and not 11. Two frames
        // are stepped to show that it runs once; a repeat would give 20.
        world.Manager.Initialize(() => calls += 10);
        Assert.Equal(0, calls);

        world.World.Step();
        world.World.Step();

        Assert.Equal(10, calls);
        Assert.True(world.Manager.isInitialed);
        Assert.True(ResFacade.Singleton.IsUseBundle());
        Assert.Same(world.Manager.mAssetBundleLoader, ResFacade.m_AssetBundleLoader);
        Assert.NotNull(world.Manager.mAssetBundleLoader!.mFileManager);
        Assert.Equal(string.Empty, ResFacade.Singleton.IdToPath!(7));
        Assert.Null(ResFacade.Singleton.IdToPathArray!([7]));

        var late = 0;
        // Once the manager is initialised a callback runs inside the Initialize call, without
        // waiting for a frame.
        world.Manager.Initialize(() => late++);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_script_load_reports_event_2_with_its_id_and_the_asset()
    {
        using var world = Started();

        world.Run($"function Load(mgr) mgr:LoadAsset(41, '{FixtureAssets.Text}') end");
        world.Call("Load", world.Manager);

        Assert.Equal("2 41 Hello", world.PumpEvents());
        var text = Assert.IsType<TextAsset>(world.Run("return lastObject")[0]);
        Assert.Equal(FixtureAssets.TextContent, text.Text);
    }

    [Fact]
    public void A_loaded_prefab_instantiates_in_the_script_with_its_dependencies_resolved()
    {
        using var world = Started();

        // Each slash becomes two backslashes, which the Lua string literal reads as one, so the
        // manager receives a path with backslashes and must still find the prefab.
        world.Run($"function Load(mgr) mgr:LoadAsset(5, '{FixtureAssets.CatPrefab.Replace("/", "\\\\", StringComparison.Ordinal)}') end");
        world.Call("Load", world.Manager);

        Assert.Equal("2 5 Cat", world.PumpEvents());
        var cat = Assert.IsType<SceneObject>(world.Run("return lastObject:Instantiate()")[0]);
        // The sprite comes from another bundle than the prefab, so finding it on the instance
        // proves that the dependencies were loaded.
        Assert.Equal("Paw", cat.Transform.Find("Face")!.GetComponent<Image>()!.Sprite!.Name);
        // The slice leaves out the first entry and compares the rest in order, sprites before
        // textures.
        Assert.Equal(
            [FixtureAssets.SpritesBundle, FixtureAssets.TexturesBundle],
            ((BundleResConfig)world.Manager.GetResConfig(FixtureAssets.CatPrefab)!).BundleNameArray![1..]);
    }

    [Fact]
    public void An_array_load_reports_the_assets_in_request_order_and_one_missing_path_refuses_it_whole()
    {
        using var world = Started();
        world.Run("function LoadAll(mgr, id, paths) mgr:LoadAsset(id, paths) end");

        world.Call("LoadAll", world.Manager, 3, new[] { FixtureAssets.Sprite, FixtureAssets.Texture, FixtureAssets.BadgePrefab });
        // Paw appears twice because the sprite and the texture share that name; Badge comes last,
        // as requested.
        Assert.Equal("2 3 [Paw,Paw,Badge]", world.PumpEvents());

        world.Call("LoadAll", world.Manager, 4, new[] { FixtureAssets.Text, "Assets/_Resource/Texts/Missing.txt" });
        // The first path is valid, but the missing second one makes the whole request fail: the
        // report has no assets and arrives without pumping.
        Assert.Equal("2 4 -", world.Events());
        // The match is exact, so the message must keep this very spelling.
        Assert.Contains(console.Messages, m => m.Text.Contains("GetResCmAssetBundlerLoaderonfig,not find : path Assets/_Resource/Texts/Missing.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_no_bundle_holds_reports_nil_at_once_and_host_callers_get_an_array_of_none()
    {
        using var world = Started();
        world.Run("function Load(mgr) mgr:LoadAsset(9, 'Assets/Nowhere.png') end");

        world.Call("Load", world.Manager);
        Assert.Equal("2 9 nil", world.Events());

        object?[]? got = null;
        // The callback has already run when LoadAsset returns. It gets an array holding one null,
        // not a null array, so callers may index it without checking.
        Assert.Equal(0, world.Manager.LoadAsset("Assets/Nowhere.png", objs => got = objs));
        Assert.Equal([null], got);

        // Cleared so that the wait below ends on the new callback and not on the array left from
        // the failed load.
        got = null;
        Assert.Equal(0, world.Manager.LoadAsset(FixtureAssets.Texture, objs => got = objs, typeof(Texture2D)));
        Assert.True(world.StepUntil(() => got is not null), "the callback never came");

        Assert.IsType<Texture2D>(Assert.Single(got!));
    }

    [Fact]
    public void A_script_may_pass_its_own_function_to_the_callback_load_and_gets_an_array_of_one_asset()
    {
        using var world = Started();
        world.Run($$"""
            function LoadWith(mgr)
              return mgr:LoadAsset('{{FixtureAssets.Sprite}}', function(objs) OnEvent('own', #objs, objs[1]) end)
            end
            """);

        // The same zero that host callers get as an int reaches this test from Lua as a long,
        // hence 0L.
        Assert.Equal(0L, world.Call("LoadWith", world.Manager)[0]);

        Assert.Equal("own 1 Paw", world.PumpEvents());
        Assert.IsType<Sprite>(world.Run("return lastObject")[0]);
    }

    [Fact]
    public void Of_two_scene_loads_in_a_row_only_the_second_id_is_reported_when_a_scene_finishes()
    {
        using var world = Started();
        // Both loads start in one Lua call with no frame in between, so the second id replaces the
        // first before any scene can finish.
        world.Run($"function Scenes(mgr) mgr:LoadSceneAsync('{FixtureAssets.Scene}', 7, 1) mgr:LoadSceneAsync('{FixtureAssets.Scene}', 8, 1) end");

        world.Call("Scenes", world.Manager);
        var events = world.PumpEvents();

        // Only the start is compared, because more events may follow the first.
        Assert.StartsWith("6 8 -", events, StringComparison.Ordinal);
        Assert.DoesNotContain("6 7", events, StringComparison.Ordinal);
        Assert.NotNull(world.World.Find("GardenRoot"));
    }

    [Fact]
    public void Memory_calls_send_their_codes_and_nothing_without_a_script_callback()
    {
        using var world = Started();
        world.Manager.ForceMemClean();
        world.Manager.MemClean();
        world.Manager.ForceAsyncEnd();
        // Codes follow the call order: ForceMemClean sends 101, MemClean 100 and ForceAsyncEnd
        // 102, with neither id nor asset.
        Assert.Equal("101 nil -; 100 nil -; 102 nil -", world.Events());

        // With no callback set, every call from here on must pass quietly, including a load that
        // fails and would otherwise report nil at once.
        world.Manager.LoadResourceAsyncCallBack = null;
        world.Manager.MemClean();
        world.Manager.ForceMemClean();
        world.Manager.ForceAsyncEnd();
        world.Manager.MemCleanUp();
        world.Run("function Load(mgr) mgr:LoadAsset(1, 'Assets/Nowhere.png') end");
        world.Call("Load", world.Manager);
        Assert.Equal(string.Empty, world.Events());
    }

    [Fact]
    public void Exists_asks_the_build_database_even_when_the_bundle_file_is_missing()
    {
        // Works on a scratch copy, so deleting the bundle does not disturb the content other tests
        // use. With the file gone, a true answer can only come from the build database.
        var streaming = Path.Combine(FixtureContent.NewScratchFolder(), "StreamingAssets");
        FixtureContent.Plain.CopyContentTo(Path.Combine(streaming, "bundles"));
        File.Delete(Path.Combine(streaming, "bundles", FixtureAssets.TextsBundle));
        using var world = Started(streaming);

        Assert.True(world.Manager.Exists(FixtureAssets.Text));
        Assert.True(world.Manager.Exists(FixtureAssets.Text.Replace('/', '\\')));
        Assert.False(world.Manager.Exists("Assets/_Resource/Texts/Missing.txt"));
        world.Run("function Exists(mgr, path) return mgr:Exists(path) end");
        Assert.Equal(true, world.Call("Exists", world.Manager, FixtureAssets.Sprite)[0]);
    }

    [Fact]
    public void In_the_development_mode_scripts_load_from_the_source_folder_through_the_editor_loader()
    {
        // Must be set before the world is created, since its first frame chooses the loader. The
        // setting is static, so the finally block clears it; otherwise later tests would load from
        // the source folder as well.
        EditorResourceSettings.SourceFolder = FixtureContent.Plain.SourceGame;
        try
        {
            // A streaming-assets folder without any content: nothing can come from bundles.
            using var world = Started(FixtureContent.NewScratchFolder());
            Assert.False(ResFacade.Singleton.IsUseBundle());
            Assert.False(LuaFramework.ResourceManager.useBundle);

            world.Run($"function Load(mgr) mgr:LoadAsset(12, '{FixtureAssets.BadgePrefab}') mgr:LoadAsset(13, 'Assets/Nowhere.png') end");
            world.Call("Load", world.Manager);

            // Request 13 was made last but is reported first: a missing path is answered at once,
            // while 12 still has to load.
            Assert.Equal("2 13 nil; 2 12 Badge", world.PumpEvents());
            Assert.True(world.Manager.Exists(FixtureAssets.Text));
            Assert.False(world.Manager.Exists("Assets/Nowhere.png"));
            Assert.Contains(console.Messages, m => m.Text.Contains("not find : path Assets/Nowhere.png", StringComparison.Ordinal));
        }
        finally
        {
            EditorResourceSettings.SourceFolder = null;
        }
    }

    /// <summary>
    /// Fractions are cut toward zero: 16.7 gives 16. Negative values wrap around 2^32, so -1.5
    /// becomes -1 and then 4294967295, and -1000 becomes 4294967296 - 1000 = 4294966296. A value as
    /// large as 1e13 does not wrap but stops at uint.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(16.7, 16u)]
    [InlineData(0.4, 0u)]
    [InlineData(1e13, uint.MaxValue)]
    [InlineData(-1.5, uint.MaxValue)]
    [InlineData(-1000.0, 4294966296u)]
    public void A_frame_time_becomes_whole_milliseconds_with_the_fraction_dropped(double delta, uint tick)
    {
        Assert.Equal(tick, LuaFramework.ResourceManager.ToTickMilliseconds(delta));
    }
}
