/*
 * Builds a complete foldable menu from plain boxes and gives tests short ways to click nodes, step
 * frames and read results. The constructor creates the parent and child templates, assigns them to
 * the menu and defines the Lua callbacks, but leaves Init to the test so that settings can still
 * be changed. Parent and most other checks make sense after Init, when the menu has filled
 * parentArr.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Menus;

/// <summary>
/// A foldable menu on a 1920 x 1080 canvas with a Lua state: parents 400 x 100 whose top one sits at
/// y 900..1000, children 400 x 60 that start just below their parent. Lua's callbacks write to the global
/// <c>calls</c> list ("parent:ParentNode1:1", "click:0", "child:2:3").
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float ParentHeight = 100f;
    public const float ChildHeight = 60f;

    public MenuFixture(string counts, bool singleOpen = true)
    {
        // World is set by its property initialiser, which runs before this body, so it can be used
        // here.
        UI = new PointerUI(World);
        var list = UI.Box("List", 0, 0, 400, 1080);
        var content = UI.Box("Content", 0, 0, 400, 0, list.Transform, image: false);
        var parent = UI.Box("Parent", 0, 900, 400, ParentHeight, content.Transform);
        parent.AddComponent<Button>();
        // Parent(index) fetches this component from the menu's parent nodes, so the template has
        // to carry it.
        parent.AddComponent<ParentMenu>();
        UI.Box("ChildMenu", 0, -ChildHeight, 400, ChildHeight, parent.Transform, image: false);
        var child = UI.Box("Child", 0, 0, 400, ChildHeight, list.Transform);
        child.AddComponent<Button>();
        // The child template lies directly under the list and is switched off, so it neither shows
        // nor takes clicks itself.
        child.SetActive(false);

        Menu = list.AddComponent<FoldableMenu>();
        Menu.content = content.RectTransform;
        Menu.parentRect = parent.RectTransform;
        Menu.childRect = child.RectTransform;
        Menu.parentAndChildCountStr = counts;
        Menu.isSingleOpen = singleOpen;
        World.Run("""
            calls = {}
            function initMenu(menu)
              menu:Init(
                function(entry, number) calls[#calls + 1] = "parent:" .. entry.Name .. ":" .. number end,
                function() calls[#calls + 1] = "fresh child" end,
                function(index) calls[#calls + 1] = "click:" .. index end,
                function(parent, child) calls[#calls + 1] = "child:" .. parent .. ":" .. child end)
            end
            """);
    }

    public UtilWorld World { get; } = new(startLua: true);

    public PointerUI UI { get; }

    public FoldableMenu Menu { get; }

    /// <summary>
    /// Content starts with a height of 0, so any other value was set by the menu.
    /// </summary>
    public float ContentHeight => Menu.content!.SizeDelta.Y;

    /// <summary>
    /// Goes through Lua so that the menu receives its callbacks as Lua functions, in the order that
    /// Init expects them.
    /// </summary>
    public void Init() => World.Lua!.Lua!.CallFunction("initMenu", Menu);

    /// <summary>
    /// Reads the list without clearing it, so tests look at the last entry or filter. An empty list
    /// joins to an empty string, which the split option turns into an empty array. Entries must not
    /// contain commas.
    /// </summary>
    public string[] Calls() => ((string)World.Run("return table.concat(calls, ',')")[0]!).Split(',', StringSplitOptions.RemoveEmptyEntries);

    public ParentMenu Parent(int index) => Menu.parentArr[index].GetComponent<ParentMenu>()!;

    /// <summary>Presses and releases the mouse over the centre of a node (two frames).</summary>
    public void Click(Component node)
    {
        // The centre is read at each click because nodes move as parents fold. No released frame
        // comes first, so the button must already be up, as the previous click leaves it.
        var centre = UIGeometry.ScreenRect((RectTransform)node.Transform).Center;
        UI.Mouse(centre.X, centre.Y, held: true);
        UI.Mouse(centre.X, centre.Y, held: false);
    }

    public void Frames(int count) => World.World.Step(count);

    public void Dispose() => World.Dispose();
}
