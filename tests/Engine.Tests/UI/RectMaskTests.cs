/*
 * Checks how rectangular masks limit drawing and pointer hits, and how turned nodes are drawn. The
 * drawing tests build a small node tree, step the world once, and inspect the clip, clip shape or
 * placement on the resulting commands. The hit test sends gestures inside and outside a mask and
 * compares which object was clicked. Child positions are relative to the parent, so expected
 * screen values are sums along the chain.
 */
using System.Numerics;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class RectMaskTests
{
    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_graphics_wholly_outside_add_nothing()
    {
        using var scene = new UITestScene();
        var outer = UINodes.Node(scene.Canvas, "outer", 100, 100, 200, 100);
        outer.AddComponent<RectMask>();
        UINodes.Node(outer.Transform, "in outer", 0, 0, 400, 50).AddComponent<Image>().Color = Color.Red;
        // On screen this starts at (250, 150) and would reach (450, 350), but outer ends at (300,
        // 200), which leaves the overlap expected below.
        var inner = UINodes.Node(outer.Transform, "inner", 150, 50, 200, 200);
        inner.AddComponent<RectMask>();
        UINodes.Node(inner.Transform, "in both", 0, 0, 20, 20).AddComponent<Image>().Color = Color.Green;
        // Lies at x = 350, within inner but beyond outer's right edge at 300, so it yields no
        // command and three remain.
        UINodes.Node(inner.Transform, "past outer", 100, 0, 20, 20).AddComponent<Image>().Color = Color.Blue;
        UINodes.Node(scene.Canvas, "free", 0, 0, 10, 10).AddComponent<Image>().Color = Color.White;

        scene.World.Step();

        var commands = scene.Renderer.Frame.Commands;
        Assert.Equal([Color.Red, Color.Green, Color.White], commands.Select(c => c.Color));
        Assert.Equal(new Rect(100, 100, 200, 100), commands[0].Clip);
        Assert.Equal(Rect.MinMaxRect(250, 150, 300, 200), commands[1].Clip);
        Assert.Null(commands[2].Clip);
    }

    [Fact]
    public void Turned_masks_add_their_outlines_outermost_last_and_upright_ones_add_none()
    {
        using var scene = new UITestScene();
        var upright = UINodes.Node(scene.Canvas, "upright", 0, 0, 1000, 1000);
        upright.AddComponent<RectMask>();
        var outer = UINodes.Node(upright.Transform, "outer", 100, 100, 400, 400);
        outer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        outer.AddComponent<RectMask>();
        var inner = UINodes.Node(outer.Transform, "inner", 50, 50, 200, 200);
        inner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        inner.AddComponent<RectMask>();
        UINodes.Node(upright.Transform, "plain", 0, 0, 10, 10).AddComponent<Image>();
        UINodes.Node(inner.Transform, "deep", 0, 0, 10, 10).AddComponent<Image>();

        scene.World.Step();

        // Commands follow the tree, not the order of creation: "deep" sits under outer, which
        // precedes "plain" among upright's children.
        var (deep, plain) = (scene.Renderer.Frame.Commands[0], scene.Renderer.Frame.Commands[1]);
        Assert.Null(plain.ClipShape);
        // Two turned masks count; the upright one above them adds no outline. The command's own
        // shape is inner's, and Outer leads to the enclosing mask's.
        Assert.Equal(2, deep.ClipShape!.Depth);
        var innerCorners = inner.RectTransform!.GetWorldCorners();
        Assert.Equal(new Vector2(innerCorners[2].X, innerCorners[2].Y), deep.ClipShape.C);
        var outerCorners = outer.RectTransform!.GetWorldCorners();
        Assert.Equal(new Vector2(outerCorners[0].X, outerCorners[0].Y), deep.ClipShape.Outer!.A);
    }

    [Fact]
    public void A_press_outside_the_mask_passes_through_its_children_to_what_lies_behind()
    {
        using var s = new PointerScene();
        var behind = s.Box("behind", 0, 0, 400, 400);
        var mask = s.Box("mask", 100, 100, 100, 100);
        mask.AddComponent<RectMask>();
        // Covers (0, 0) to (300, 300) on screen and so lies under both presses. Only the mask, 100
        // to 200 on each axis, decides that the first one passes through.
        var child = s.Box("child", -100, -100, 300, 300, mask.Transform);
        s.Record(behind);
        s.Record(child);

        s.Gesture((50, 50));
        s.Gesture((150, 150));

        Assert.Equal(["behind:click", "child:click"], s.Presses.Where(p => p.EndsWith(":click", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_turned_node_draws_its_own_size_through_a_placement_and_an_upright_one_draws_plainly()
    {
        using var scene = new UITestScene();
        var turned = UINodes.Node(scene.Canvas, "turned", 100, 100, 120, 20);
        turned.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        turned.AddComponent<Image>();
        UINodes.Node(scene.Canvas, "upright", 0, 0, 10, 10).AddComponent<Image>();

        scene.World.Step();

        var (turnedDraw, upright) = (scene.Renderer.Frame.Commands[0], scene.Renderer.Frame.Commands[1]);
        // The command keeps the unturned rectangle around the centre pivot: 100 - 60 = 40 and 100
        // - 10 = 90.
        CanvasLayoutTests.AssertRect(new Rect(40, 90, 120, 20), turnedDraw.Rect);
        // The middle of the right edge is 60 to the right of the pivot; a quarter turn must put it
        // 60 above, at (100, 160).
        var end = Vector2.Transform(new Vector2(160, 100), turnedDraw.Placement!.Value);
        Assert.Equal(100f, end.X, 3);
        Assert.Equal(160f, end.Y, 3);
        Assert.Null(upright.Placement);
    }
}
