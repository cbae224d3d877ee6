/*
 * Checks that panels and the build configuration travel from fixture bundles through the resource
 * manager into Lua callbacks. The constructor runs one frame to connect the content; a test then
 * defines a Lua function, calls it from C# and runs frames until the load is done. Callbacks leave
 * their results in Lua globals, which the test reads back with world.Run. Pump waits for a load
 * that should succeed, and Frames gives a load that should fail enough time to prove that nothing
 * comes of it.
 */
using LuaFramework;
using pelk.qon.sdk;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Host.Tests.Resources.Fixtures;

namespace PetHost.Host.Tests.Host;

/// <summary>Panels and the build configuration loaded from built fixture content through the resource manager.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ContentLoadingTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly ScriptResourceWorld world = new();

    public ContentLoadingTests()
    {
        // The resource manager wires the facade to the content on its first frame.
        world.World.Step();
    }

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void CreatePanel_builds_the_bundled_panel_under_the_pop_root_and_calls_the_Lua_function()
    {
        var uiRoot = world.World.CreateObject("UIRoot");
        var pop = world.World.CreateObject("PopRoot");
        // The tag, and not the object's name alone, marks the parent for the panel; the test gives
        // it a parent of its own to show that the panel lands under the tagged object and not at
        // the top.
        pop.Tag = "PopRoot";
        pop.Transform.SetParent(uiRoot.Transform, false);
        var panels = world.World.CreateObject("Panels").AddComponent<PanelManager>();
        world.Run("""
            function Open(panels)
              panels:CreatePanel("Shop", 2, function(panel)
                opened = panel
                local title = LuaFramework.Util.Child(panel, "Title")
                titleName = title and title.Name
              end)
            end
            """);

        world.Call("Open", panels);
        // CreatePanel returns before the panel exists, so the test waits for the callback to set
        // the global "opened".
        Pump(() => world.Run("return opened")[0] != null);

        var panel = Assert.IsType<SceneObject>(world.Run("return opened")[0]);
        Assert.Equal("Shop", panel.Name);
        Assert.Same(pop.Transform, panel.Transform.Parent);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        Assert.Equal(new object?[] { "Title" }, world.Run("return titleName"));
        // The callback passed from Lua is held by a reference while the load runs; a count of zero
        // shows it was released after the call. A reference left behind would keep the function
        // alive.
        Assert.Equal(0, world.Lua.Lua!.FunctionReferenceCount);
    }

    [Fact]
    public void A_panel_without_a_bundle_builds_nothing_and_releases_the_function()
    {
        var panels = world.World.CreateObject("Panels").AddComponent<PanelManager>();
        world.Run("calls = 0 function Open(panels) panels:CreatePanel('ui/Missing', 0, function() calls = calls + 1 end) end");

        world.Call("Open", panels);
        // A load that fails gives no sign to wait for, so a fixed ten frames are run before
        // checking that nothing happened.
        Frames(10);

        // Lua integers arrive in C# as long, hence 0L; a plain 0 would not be equal as an object.
        Assert.Equal(new object?[] { 0L }, world.Run("return calls"));
        Assert.Equal(0, world.Lua.Lua!.FunctionReferenceCount);
        Assert.DoesNotContain(world.World.RootObjects, o => o.Name == "Missing");
    }

    [Fact]
    public void A_load_on_a_corrupt_bundle_ends_with_nil_and_the_next_panel_still_opens()
    {
        var download = new FileManager(DeviceProfile.Current).LocationToPath(BundleSolutionSDK.Location.Download);
        Directory.CreateDirectory(download);
        // The unreadable file carries the name of the texts bundle in the download folder, so the
        // text load meets it while the Shop panel's load is expected to succeed.
        File.WriteAllBytes(Path.Combine(download, FixtureAssets.TextsBundle), [0x50, 0x48, 0x42, 0x00, 9, 9, 9]);
        var pop = world.World.CreateObject("PopRoot");
        pop.Tag = "PopRoot";
        var panels = world.World.CreateObject("Panels").AddComponent<PanelManager>();
        world.Call("Listen", world.Manager);
        world.Run("function Open(panels) panels:CreatePanel('Shop', 2, function(panel) opened = panel end) end");

        // Both requests are made before any frame runs, so the failing load and the panel load are
        // under way together.
        world.Manager.LoadAsset(7, FixtureAssets.Text);
        world.Call("Open", panels);

        // The 7 is the number passed to LoadAsset, by which a script can match the event to its
        // request; nil stands in place of the asset.
        Assert.Equal("2 7 nil", world.PumpEvents());
        Pump(() => world.Run("return opened")[0] != null);
        Assert.Equal("Shop", Assert.IsType<SceneObject>(world.Run("return opened")[0]).Name);
    }

    [Fact]
    public void LoadBuildConfig_hands_the_configuration_map_to_a_Lua_callback()
    {
        world.Run($$"""
            function Load()
              LuaFramework.Util.LoadBuildConfig("{{FixtureAssets.BuildConfig}}", function(map) appVer, resVer = map.appVer, map.resVer end)
            end
            """);

        world.Call("Load");
        // Waiting for resVer alone is enough, because the callback assigns appVer and resVer in
        // one statement.
        Pump(() => world.Run("return resVer")[0] != null);

        Assert.Equal(new object?[] { "1.0", "1.0" }, world.Run("return appVer, resVer"));
    }

    [Fact]
    public void LoadBuildConfig_of_a_path_that_loads_nothing_logs_and_never_calls_back()
    {
        var called = false;
        // Two ways to end up without a configuration: a path with no asset, and a path whose asset
        // is a texture. Both must log the path and leave the callback uncalled.
        LuaFramework.Util.LoadBuildConfig("Assets/_Resource/Config/Missing.txt", _ => called = true);
        LuaFramework.Util.LoadBuildConfig(FixtureAssets.Texture, _ => called = true);
        Frames(20);

        Assert.False(called);
        Assert.Contains(console.Messages, m => m.Text.Contains("LoadBuildConfig: \"Assets/_Resource/Config/Missing.txt\"", StringComparison.Ordinal));
        Assert.Contains(console.Messages, m => m.Text.Contains("LoadBuildConfig: \"" + FixtureAssets.Texture, StringComparison.Ordinal));
    }

    /// <summary>
    /// Tests the condition before running a frame, so a finished load costs none. If the frames run
    /// out, the failure message lists the console output, where the reason for a failed load is
    /// likely to be.
    /// </summary>
    private void Pump(Func<bool> done) =>
        Assert.True(done() || world.StepUntil(done), "the load did not finish: " + string.Join(" | ", console.Messages.Select(m => m.Text)));

    /// <summary>Runs frames with the thread pool's loads finished between them, so what a load would do has been done.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The step comes first because it may start pool work; waiting afterwards has that
            // work finished before the next step picks up its result.
            world.World.Step();
            PendingWork.For(world.World).WaitForAll();
        }
    }
}
