/*
 * Sets up a tree of layer roots and checks how PanelManager finds them, builds panels under them
 * and closes panels again. A panel type picks a root, BuildPanel instantiates the template there,
 * adds a LuaBehaviour and passes the panel to a Lua function. The tests watch the life of that
 * function too, since BuildPanel releases it whether or not a panel results.
 */
using System.Numerics;
using System.Text;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Serialization;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>Layer roots, building a panel from a delivered template, and closing it by name.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class PanelManagerTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new(startLua: true);
    private readonly PanelManager panels;
    private readonly SceneObject uiRoot;

    public PanelManagerTests()
    {
        uiRoot = world.Tree("UIRoot", "NormalRoot", "FixedRoot", "PopRoot", "GuideRoot", "ForeMostRoot");
        // Only these three roots get a tag. GuideRoot and ForeMostRoot have none, yet must be
        // found as well, so their lookup cannot depend on a tag of their own.
        foreach (var tag in new[] { "NormalRoot", "FixedRoot", "PopRoot" })
        {
            LuaFramework.Util.Child(uiRoot, tag)!.Tag = tag;
        }

        panels = world.World.CreateObject("Panels").AddComponent<PanelManager>();
    }

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    /// <summary>
    /// Types outside 0 to 4 yield null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "NormalRoot")]
    [InlineData(1, "FixedRoot")]
    [InlineData(2, "PopRoot")]
    [InlineData(3, "GuideRoot")]
    [InlineData(4, "ForeMostRoot")]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void Each_panel_type_has_its_layer_root(int panelType, string? root)
    {
        Assert.Equal(root, panels.LayerRoot(panelType)?.Name);
    }

    [Fact]
    public void A_root_that_is_missing_is_looked_up_again_at_the_next_use()
    {
        var pop = LuaFramework.Util.Child(uiRoot, "PopRoot")!;
        // Without its tag PopRoot is not found, although its name is unchanged. GuideRoot is
        // untouched, yet it is expected to be null too until PopRoot has its tag back. Neither
        // null may be remembered, or the later checks would fail.
        pop.Tag = string.Empty;
        Assert.Null(panels.popParent);
        Assert.Null(panels.guideParent);

        pop.Tag = "PopRoot";

        Assert.Same(pop.Transform, panels.popParent);
        Assert.Same(LuaFramework.Util.Child(uiRoot, "GuideRoot")!.Transform, panels.guideParent);
    }

    [Fact]
    public void A_delivered_template_becomes_a_named_panel_under_its_root_and_reaches_the_function()
    {
        // The template has an offset and a scale of 2 so that the check below can tell that
        // BuildPanel resets both to zero and one.
        var template = ObjectTemplate.Parse("Panels/Bag.prefab", Encoding.UTF8.GetBytes(
            """{"name": "Bag", "position": [5, 6, 7], "scale": [2, 2, 2], "children": [{"name": "Title"}]}"""));
        world.Run("function OnBag(panel) opened = panel end");
        var func = world.Lua!.Lua!.GetFunction("OnBag")!;

        // Type 2 selects PopRoot.
        var panel = panels.BuildPanel([template], "ui/Bag", "Bag", 2, func)!;

        Assert.Equal("Bag", panel.Name);
        Assert.Same(LuaFramework.Util.Child(uiRoot, "PopRoot")!.Transform, panel.Transform.Parent);
        Assert.Equal((Vector3.One, Vector3.Zero), (panel.Transform.LocalScale, panel.Transform.LocalPosition));
        Assert.Equal(5, panel.Layer);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        Assert.Equal(new object?[] { panel }, world.Run("return opened"));
        // BuildPanel consumes the function: after the call the caller must not use it again.
        Assert.True(func.IsReleased);
        Assert.Contains(console.Messages, m => m.Text == "CreatePanel::>> ui/Bag " + template);

        // Closing looks for the name + "Panel", so the instance "Bag" stays.
        panels.ClosePanel("Bag");
        // A frame runs before each IsAlive check, so that a destroy which waits for the frame
        // would show up here.
        world.World.Step();
        Assert.True(panel.IsAlive);
        panel.Name = "BagPanel";
        panels.ClosePanel("Bag");
        world.World.Step();
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Nothing_or_a_non_template_builds_nothing_and_calls_nothing()
    {
        world.Run("calls = 0 function Count() calls = calls + 1 end");

        // Three ways to deliver nothing usable: an array holding null, an asset of another type,
        // and no array at all, the last with no function either.
        Assert.Null(panels.BuildPanel([null], "ui/Bag", "Bag", 0, world.Lua!.Lua!.GetFunction("Count")));
        Assert.Null(panels.BuildPanel([new TextAsset("Bag", "x")], "ui/Bag", "Bag", 0, world.Lua.Lua.GetFunction("Count")));
        Assert.Null(panels.BuildPanel(null, "ui/Bag", "Bag", 0, null));

        Assert.Equal(new object?[] { 0L }, world.Run("return calls"));
        // The two functions passed in were never called but must still be released, otherwise a
        // failed load would leak a reference.
        Assert.Equal(0, world.Lua.Lua.FunctionReferenceCount);
    }
}
