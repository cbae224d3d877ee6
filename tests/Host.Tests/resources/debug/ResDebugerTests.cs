/*
 * Tests the resource debug overlay by stepping a headless world and reading the texts and
 * rectangles it draws. Tests that need data put bundle records into the process-wide pool, show
 * the overlay and check what the current view lists. Clicks are given as pixel positions from the
 * top left, so they depend on the layout of the views and must change with it. Disposing the world
 * resets the pool for the next test.
 */
using com.pelk.plugin.res.debuger;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Host.Tests.Resources.Fixtures;
using ResFacade = com.pelk.plugin.res.ResourceManager;

namespace PetHost.Host.Tests.Resources.Debug;

/// <summary>The resource debug overlay through the immediate-mode pass: views, clicks, refreshes and the F3 key.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ResDebugerTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    [Fact]
    public void Showing_twice_makes_one_overlay_that_draws_its_box_and_the_main_counts()
    {
        using var world = new OverlayWorld();
        world.AddRecord(FixtureAssets.PetsBundle, holds: 2);
        world.AddRecord(FixtureAssets.TextsBundle, holds: 0);
        world.AddRecord(FixtureAssets.UiBundle, holds: 0, loaded: false);

        ResFacade.Singleton.ShowDebuger(true);
        ResFacade.Singleton.ShowDebuger(true);
        world.Step();

        Assert.Single(world.World.RootObjects, o => o.Name == ResDebuger.ObjectName);
        Assert.True(world.World.RootObjects.Single(o => o.Name == ResDebuger.ObjectName).SurvivesSceneLoads);
        var commands = world.Renderer.Frame.Commands;
        // The box covers x 90 to 730 and y 25 to 325 from the top; 720 - 325 = 395 is its lower
        // edge counted from the bottom.
        Assert.Contains(commands, c => c.Kind == DrawCommandKind.Quad && c.Rect == new Rect(90, OverlayWorld.ScreenHeight - 325, 640, 300));
        // The used count takes in all three records, even those without holds. The unused count is
        // 1 although two records have no holds; those two differ in that only one is loaded.
        Assert.Contains("All UsedAssetBundle count : 3", world.Texts);
        Assert.Contains("All UnusedAssetBundle count : 1", world.Texts);
        Assert.Contains("AllObject", world.Texts);

        ResFacade.Singleton.ShowDebuger(false);
        world.Step();
        Assert.Empty(world.Renderer.Frame.Commands);
    }

    [Fact]
    public void Clicks_walk_from_the_main_view_to_the_loaded_bundles_a_bundle_detail_and_back()
    {
        using var world = new OverlayWorld();
        world.AddRecord(FixtureAssets.PetsBundle, holds: 2);
        world.AddRecord(FixtureAssets.UiBundle, holds: 0, loaded: false);
        var overlay = ResDebuger.GetInstance();
        overlay.Show(true);
        world.Step();

        world.Click(150, 110);
        var used = Assert.IsType<DebugUI_UsedAssetBundle>(overlay.m_DebugUI);
        world.Step();
        // The record that is not loaded stays off this list.
        Assert.Equal([FixtureAssets.PetsBundle], used.bundleDatas.Select(b => b.BundleName));
        Assert.Contains(FixtureAssets.PetsBundle, world.Texts);
        Assert.Contains("2", world.Texts);
        Assert.DoesNotContain(FixtureAssets.UiBundle, world.Texts);

        world.Click(350, 129);
        var detail = Assert.IsType<DebugUI_AbPkgDetail>(overlay.m_DebugUI);
        Assert.Equal(FixtureAssets.PetsBundle, detail.bundleName);
        world.Step();
        Assert.Contains("BundleName " + FixtureAssets.PetsBundle, world.Texts);

        // The same spot leads back from either view. The first click returns the very list view
        // left before, the second the main view.
        world.Click(150, 60);
        Assert.Same(used, overlay.m_DebugUI);
        world.Click(150, 60);
        Assert.IsType<DebugUI_Main>(overlay.m_DebugUI);
    }

    [Fact]
    public void Hidden_the_current_view_is_still_refreshed_once_per_second()
    {
        using var world = new OverlayWorld();
        var overlay = ResDebuger.GetInstance();
        overlay.Show(false);
        var main = overlay.m_DebugUI_Main!;
        // At 0.02 s a frame this is 1.1 s, just past a refresh. The record added next is still
        // unseen at 1.14 s and counted by 2.14 s, after the next whole second.
        world.Step(55);
        world.AddRecord(FixtureAssets.PetsBundle, holds: 1);

        world.Step(2);
        Assert.Equal(0, main.allUsedAssetBundleCnt);
        world.Step(50);

        Assert.Equal(1, main.allUsedAssetBundleCnt);
        Assert.Empty(world.Renderer.Frame.Commands);
    }

    [Fact]
    public void F3_shows_and_hides_the_overlay()
    {
        using var world = new OverlayWorld();
        var overlay = ResDebuger.GetInstance();

        // A tap spans a frame with the key down and one with it up, and must toggle just once.
        world.Tap(KeyCode.F3);
        Assert.True(overlay.m_DebugShow);
        Assert.Contains("AllAssetBundle", world.Texts);

        world.Tap(KeyCode.F3);
        Assert.False(overlay.m_DebugShow);
        Assert.Empty(world.Renderer.Frame.Commands);
    }

    [Fact]
    public void The_object_view_lists_live_instances_then_loaded_assets_with_their_main_bundle_and_holds()
    {
        using var world = new OverlayWorld();
        var pets = world.AddRecord(FixtureAssets.PetsBundle, holds: 1);
        var record = new ObjectBundleData { MainBundle = pets, RefCount = 2 };
        var live = world.World.CreateObject("Cat(Clone)");
        var gone = world.World.CreateObject("Dog(Clone)");
        BundlePool.AddObjectBundleDataGameObj(live, record);
        BundlePool.AddObjectBundleDataGameObj(gone, record);
        // The pool still has an entry for the destroyed object, and the view must leave it out.
        PetHost.Engine.Core.EngineObject.DestroyImmediate(gone);
        // What a panel or prefab load leaves: the asset itself in the asset table, held by its record.
        var template = pets.Bundle!.LoadAsset(FixtureAssets.CatPrefab)!;
        BundlePool.AddObjectBundleDataByAsset(template, new ObjectBundleData { MainBundle = pets, RefCount = 1 });
        var overlay = ResDebuger.GetInstance();
        overlay.Show(true);

        overlay.ShowObjectAssetBundleView();
        world.Step();

        var rows = overlay.m_ObjectAssetBundleView!.listView.rows;
        // Columns are name, main bundle and holds. The 2 is the object record's own count, not the
        // bundle's, which is 1.
        Assert.Equal(
            [["Cat(Clone)", FixtureAssets.PetsBundle, "2"], [template.Name, FixtureAssets.PetsBundle, "1"]],
            rows.Select(r => r.Select(i => i.context).ToArray()));
        // One entry per row, in row order, so both rows lead to the same bundle record.
        Assert.Equal([pets, pets], overlay.m_ObjectAssetBundleView.bundleDatas);
    }

    [Fact]
    public void A_click_on_the_overlay_does_not_reach_the_game_under_it()
    {
        using var world = new OverlayWorld();
        // The button fills the screen, so it counts each click that the overlay lets through.
        var clicks = world.ButtonUnderTheOverlay();
        ResDebuger.GetInstance().Show(true);
        world.Step();

        world.Click(150, 110);
        Assert.IsType<DebugUI_UsedAssetBundle>(ResDebuger.GetInstance().m_DebugUI);
        Assert.Equal(0, clicks());

        // Outside the overlay's box the game still gets its clicks.
        world.Click(1000, 500);
        // x 1000 lies right of the box, which ends at 730, and y 500 lies below its end at 325.
        Assert.Equal(1, clicks());
    }
}
