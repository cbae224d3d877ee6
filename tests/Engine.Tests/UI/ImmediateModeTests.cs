/*
 * Checks the immediate-mode GUI through a small overlay that issues its box, buttons and scroll
 * view again in each interface pass. The tests set the next input, step the world, and read the
 * overlay's counters and scroll position or the frame's draw commands. GUI rectangles measure y
 * downwards from the top of the screen, whereas draw commands and the pointer measure it upwards
 * from the bottom, hence the subtractions from the screen height. The last test puts an ordinary
 * panel beneath the overlay to see which of them gets the pointer.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class ImmediateModeTests
{
    [Fact]
    public void Box_label_and_button_draw_at_top_left_pixel_rectangles_and_the_button_reports_one_click()
    {
        using var scene = new UITestScene(1280, 720);
        var overlay = scene.World.World.CreateObject("Debug").AddComponent<Overlay>();

        scene.World.Step();
        var commands = scene.Renderer.Frame.Commands;
        // The box spans 25 to 325 from the top, so its lower edge is at 720 - 325 = 395.
        Assert.Equal(new Rect(90, 720 - 325, 600, 300), commands[0].Rect);
        Assert.Equal("Resources", commands[1].Text);
        Assert.Contains(commands, c => c.Kind == DrawCommandKind.Quad && c.Rect == new Rect(100, 720 - 70, 100, 20));
        Assert.Contains(commands, c => c.Text == "Back");

        scene.Input.Next.MousePosition = new Vector2(150, 720 - 60);
        scene.Input.Next.MouseButtonsHeld[0] = true;
        scene.World.Step();
        Assert.Equal(0, overlay.BackClicks);
        scene.Input.Next.MouseButtonsHeld[0] = false;
        // The release completes the click; the extra step would expose a button that reports it
        // again.
        scene.World.Step(2);
        Assert.Equal(1, overlay.BackClicks);

        // Pressed over Refresh and released over Back: a click needs both on the same button, so
        // neither counter moves.
        scene.Input.Next.MousePosition = new Vector2(250, 720 - 60);
        scene.Input.Next.MouseButtonsHeld[0] = true;
        scene.World.Step();
        scene.Input.Next.MousePosition = new Vector2(150, 720 - 60);
        scene.Input.Next.MouseButtonsHeld[0] = false;
        scene.World.Step();
        Assert.Equal(1, overlay.BackClicks);
        Assert.Equal(0, overlay.RefreshClicks);

        // A quick click, down and up between two frames, is a click too.
        scene.Input.Next.MousePosition = new Vector2(250, 720 - 60);
        // Only edges are queued and the held state stays up, so a button that looked at held state
        // alone would miss this click.
        scene.Input.Next.Edges.AddRange([InputEdge.Button(0, true), InputEdge.Button(0, false)]);
        scene.World.Step(2);
        Assert.Equal(1, overlay.RefreshClicks);
    }

    [Fact]
    public void A_scroll_view_keeps_its_position_moves_with_the_wheel_and_draws_only_visible_rows()
    {
        using var scene = new UITestScene(1280, 720);
        var overlay = scene.World.World.CreateObject("Debug").AddComponent<Overlay>();
        scene.World.Step();
        var shown = VisibleRows(scene);
        // The view is 200 high and rows are 18: row 11 starts at 198 and still shows, row 12
        // starts at 216 and is left out.
        Assert.Equal(("row 0", "row 11"), (shown[0], shown[^1]));

        scene.Input.Next.MousePosition = new Vector2(300, 720 - 150);
        scene.Input.Next.Scroll = new Vector2(0, -1);
        scene.World.Step();
        scene.World.Step();

        // One wheel unit moves the content by 20, and the second step must not apply it again.
        Assert.Equal(new Vector2(0, 20), overlay.Scroll);
        var rows = VisibleRows(scene);
        Assert.Equal("row 1", rows[0]);
        var first = scene.Renderer.Frame.Commands.First(c => c.Text == "row 1");
        // Row 1 ends at 80 (view top) + 18 (offset) - 20 (scroll) + 18 (height) = 96 from the top.
        // Row 0 ended at 18, above the scrolled edge.
        Assert.Equal(720 - (80 + 18 - 20 + 18), first.Rect.Y, 3);

        scene.Input.Next.Scroll = new Vector2(0, -100);
        scene.World.Step();
        // Scrolling stops at content height less view height: 540 - 200 = 340.
        Assert.Equal(new Vector2(0, (30 * 18) - 200), overlay.Scroll);
    }

    [Fact]
    public void The_overlay_takes_the_pointer_where_it_draws_and_lets_it_go_once_hidden()
    {
        using var pointer = new PointerScene();
        var ui = pointer.Scene.UI;
        // A full-screen panel under the overlay's box (90, 25, 600 x 300 from the top left of 1920 x 1080).
        pointer.Record(pointer.Box("panel", 0, 0, 1920, 1080));
        var overlay = pointer.Scene.World.World.CreateObject("Debug").AddComponent<Overlay>();
        pointer.Scene.World.Step();

        var inBox = (X: 400f, Y: 1080f - 200);
        pointer.Gesture(inBox);
        Assert.Empty(pointer.Presses);
        Assert.True(ui.IsPointerOverImmediateMode(new Vector2(inBox.X, inBox.Y)));
        Assert.True(PetHost.Engine.EventSystems.EventSystem.Current is not null && PointerInput.IsOverInterface());

        // The box ends at x = 690, so a press at 800 falls to the panel.
        pointer.Gesture((800, 1080 - 200));
        Assert.Contains("panel:click", pointer.Presses);

        overlay.Enabled = false;
        // The panel's earlier click would satisfy the check below, so the record is emptied first.
        pointer.Log.Clear();
        pointer.Scene.World.Step(2);
        pointer.Gesture(inBox);
        Assert.Contains("panel:click", pointer.Presses);
        Assert.False(ui.IsPointerOverImmediateMode(new Vector2(inBox.X, inBox.Y)));
    }

    private static List<string> VisibleRows(UITestScene scene) =>
        scene.Renderer.Frame.Commands.Where(c => c.Text?.StartsWith("row", StringComparison.Ordinal) == true).Select(c => c.Text!).ToList();

    /// <summary>The resource overlay's layout: a box, two buttons and a list of 30 rows in a scroll view.</summary>
    private sealed class Overlay : Behaviour
    {
        public int BackClicks { get; private set; }

        public int RefreshClicks { get; private set; }

        public Vector2 Scroll { get; private set; }

        protected internal override void OnInterfacePass()
        {
            GUI.Box(new Rect(90, 25, 600, 300), "Resources");
            if (GUI.Button(new Rect(100, 50, 100, 20), "Back"))
            {
                BackClicks++;
            }

            if (GUI.Button(new Rect(200, 50, 100, 20), "Refresh"))
            {
                RefreshClicks++;
            }

            // The position passed in is the one the previous pass returned; without storing it
            // back, the view would return to the top. Until EndScrollView, rectangles are relative
            // to the content.
            Scroll = GUI.BeginScrollView(new Rect(100, 80, 500, 200), Scroll, new Rect(0, 0, 510, 30 * 18));
            for (var i = 0; i < 30; i++)
            {
                GUI.Label(new Rect(0, i * 18, 500, 18), $"row {i}");
            }

            GUI.EndScrollView();
        }
    }
}
