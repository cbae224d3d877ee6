/*
 * Boots the built game in this process and checks the room through the objects in its world, the
 * camera and the Lua state. A test creates an InProcessBoot on the shared package and calls
 * WaitForRoom before it touches anything, because the cat and its label appear some frames after
 * the start. Input is set for the coming frame and takes effect when the world steps, which is how
 * Drag plays a gesture. Disposing the boot at the end of a test comes before the folder with its
 * data is deleted.
 */
using System.Numerics;
using LuaFramework;
using PetHost.App.Tests.Boot;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;

namespace PetHost.App.Tests.Game;

/// <summary>The room screen of the built game, booted in this process with the pointer injected (1920 × 1080).</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class RoomSceneTests(BuiltGame game) : IDisposable
{
    // The close-up button's centre: right edge 60 in, 60 above the middle, 440 wide.
    private static readonly Vector2 CloseUpButton = new(1920 - 60 - 220, 540 + 60);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one boots with a data
    /// folder of its own, while the built package is shared.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-room-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_room_stands_with_the_cat_its_name_over_its_head_its_shadow_on_the_rug_and_named_decorations()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen);
        var label = WaitForRoom(run);

        Assert.Equal("咪咪", label.Content);
        var camera = Camera.Main;
        Assert.NotNull(camera.GetComponent<PanCamera>());
        // The cat is recognised by its ShadowRenderer, the first one found in the world.
        var cat = FindWith<ShadowRenderer>(run.World).SceneObject;
        var head = Util.Child(cat.Transform, "Bip001 Head", true)!;
        var labelRoot = label.Canvas!;
        Assert.Equal(RenderMode.WorldSpace, labelRoot.RenderMode);
        Assert.True(labelRoot.Transform.Position.Y > head.Position.Y + 0.3f, $"the label at {labelRoot.Transform.Position} floats above the head at {head.Position}");
        Assert.True(labelRoot.Transform.IsChildOf(cat.Transform));

        // The shadow lies flat on the rug's top, moved along the room's light.
        var shadow = cat.GetComponent<PlanarShadow>()!;
        // The matrix projects a point onto a plane, so the result has to be divided by its W
        // before it can be read as a position.
        var top = Vector4.Transform(new Vector4(head.Position, 1), shadow.ShadowMatrix);
        var onRug = new Vector3(top.X, top.Y, top.Z) / top.W;
        // The rug's top is at height 0.02.
        Assert.Equal(0.02f, onRug.Y, 4);
        // The cross product of two directions is zero when they are parallel: the head's shadow
        // must lie on the line through the head along the light.
        Assert.True(Vector3.Cross(onRug - head.Position, ShadowRenderer.LightDir).Length() < 1e-3f);

        foreach (var name in new[] { "Plant", "Lamp", "YarnBall", "Clock", "Picture" })
        {
            Assert.NotNull(run.World.Find("Room/Decorations/" + name));
        }

        Assert.Equal(0, ErrorOverlay.For(run.World).ErrorCount);
    }

    [Fact]
    public void The_close_up_orbits_the_cat_and_the_room_view_comes_back_where_it_was()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen);
        var label = WaitForRoom(run);
        var camera = Camera.Main.Transform;
        var start = camera.Position;
        var button = run.World.Find("UIRoot/NormalRoot/Room/CloseUp/Label")!.GetComponent<Text>()!;
        Assert.Equal("近看小猫", button.Content);

        run.Click(CloseUpButton);
        var focus = FindWith<ShadowRenderer>(run.World).Transform.Find("CloseUpFocus")!;
        // The same button leads both ways, so its text names what the next press does.
        Assert.Equal("回到房间", button.Content);
        Assert.False(label.SceneObject.ActiveInHierarchy, "the name is hidden up close");
        var first = camera.Position;
        // The orbit's radius. It is measured again after the orbit and after the drag, so a pan
        // that moved the camera off its circle would show.
        Assert.Equal(2.1f, Vector3.Distance(first, focus.Position), 3);
        run.World.Step(50);

        // A second on, the camera has gone round the cat, still at the same distance and looking at it.
        Assert.True(Vector3.Distance(first, camera.Position) > 0.3f);
        Assert.Equal(2.1f, Vector3.Distance(camera.Position, focus.Position), 3);
        // For two directions of length 1 the dot product is 1 when they point the same way, here
        // straight at the focus.
        Assert.Equal(1f, Vector3.Dot(camera.Forward, Vector3.Normalize(focus.Position - camera.Position)), 3);
        // Dragging in the close-up does not pan.
        Drag(run, new Vector2(900, 300), new Vector2(700, 300));
        Assert.Equal(2.1f, Vector3.Distance(camera.Position, focus.Position), 3);

        run.Click(CloseUpButton);
        // Compared without tolerance: neither the orbit nor the drag in between may leave a trace
        // in the room view.
        Assert.Equal(start, camera.Position);
        Assert.Equal("近看小猫", button.Content);
        Assert.True(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_drag_on_the_floor_pans_a_press_on_a_button_does_not_and_taps_reach_the_extensions()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen);
        WaitForRoom(run);
        var lua = run.World.Find("GameMain")!.GetComponent<LuaManager>()!.Lua!;
        // Taps and Ready are globals so that later DoString calls can read them. The extension is
        // added when the room already stands, and Ready is checked without another step, so Extend
        // has to call OnReady right away in that case.
        lua.DoString("""
            local RoomScene = require "Room/RoomScene"
            Taps, Ready = {}, false
            RoomScene.Extend({
              OnReady = function(scene) Ready = scene.cat ~= nil and scene.Decoration("Clock") ~= nil end,
              OnTap = function(scene, x, y) table.insert(Taps, x) end,
            })
            """);
        Assert.Equal(true, lua.DoString("return Ready")![0]);
        var camera = Camera.Main.Transform;
        var start = camera.Position;

        Drag(run, new Vector2(1100, 500), new Vector2(900, 500));
        var panned = camera.Position;
        // The view follows the floor under the pointer: 200 pixels to the left bring more of the
        // right side into view, and the height stays as it was.
        Assert.True(panned.X > start.X + 0.5f, $"dragging left moves the view right: {start} to {panned}");
        Assert.Equal(start.Y, panned.Y, 4);

        // The same drag starting on the close-up button leaves the view alone; a tap on the floor is heard.
        Drag(run, CloseUpButton, CloseUpButton - new Vector2(400, 0));
        Assert.Equal(panned, camera.Position);
        run.Click(new Vector2(960, 400));
        // Neither of the two drags may count as a tap, so the single entry comes from the click.
        // Lua integers arrive as long, hence 1L.
        Assert.Equal(1L, lua.DoString("return #Taps")![0]);
    }

    /// <summary>Steps until the cat's name shows, then a frame more so every late update has run once.</summary>
    private static Text WaitForRoom(InProcessBoot run)
    {
        // The steps go on while this yields null: until the UI root exists, then the cat, then a
        // text under the cat that is not empty.
        var label = run.StepUntil(() => run.World.Find("UIRoot") is not null && FindWith<ShadowRenderer>(run.World) is { } shadow
            ? shadow.SceneObject.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Content.Length > 0)
            : null);
        run.World.Step();
        return label;
    }

    /// <summary>
    /// Looks through the root objects in order and returns the first match. Despite its return type
    /// it gives null when there is none, and WaitForRoom relies on that while the room is loading;
    /// the other callers come after that wait.
    /// </summary>
    private static T FindWith<T>(World world)
        where T : Component
    {
        foreach (var root in world.RootObjects)
        {
            if (root.GetComponentsInChildren<T>().FirstOrDefault() is { } found)
            {
                return found;
            }
        }

        return null!;
    }

    /// <summary>A press, moves in steps to the end, and a release, a frame each.</summary>
    private static void Drag(InProcessBoot run, Vector2 from, Vector2 to)
    {
        // Position and button are set together before the step, so the press is seen at the
        // starting point. What lies there decides whether the drag belongs to a button or to the
        // floor.
        run.Input.Next.MousePosition = from;
        run.Input.Next.MouseButtonsHeld[0] = true;
        run.World.Step();
        for (var step = 1; step <= 10; step++)
        {
            // Ten equal moves; from x = 1100 to 900 that is 20 pixels a frame, and the tenth lands
            // exactly on the end.
            run.Input.Next.MousePosition = Vector2.Lerp(from, to, step / 10f);
            run.World.Step();
        }

        // The release gets a frame of its own at the end point, so the button is up again before
        // the test goes on.
        run.Input.Next.MouseButtonsHeld[0] = false;
        run.World.Step();
    }
}
