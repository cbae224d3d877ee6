/*
 * Checks in a real window that rectangular masks cut off both drawing and clicks, that nested
 * masks show just their overlap, and that rotated elements and masks keep their turned outline.
 * Each test builds its scene on the window thread, requests a screenshot of frame 1 and steps
 * twice, then samples pixels once the window is closed. The canvas uses constant pixel size, so
 * node coordinates, pointer positions and screenshot pixels share the same numbers, with the
 * origin at the bottom left.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ClipAndTurnWindowTests : IDisposable
{
    private static readonly (byte, byte, byte) Background = (20, 40, 60);
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Yellow = (255, 255, 0);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-clip-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void Masks_clip_drawing_and_clicks_nested_masks_intersect_and_turned_elements_draw_turned()
    {
        var path = Path.Combine(folder.FullName, "clip.png");
        // Each click is stored with the pointer's position, so the final assertion tells which
        // click got through and not merely how many.
        var clicks = new List<Vector2>();
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 640, Height = 360, ClearColor = new Color32(20, 40, 60, 255).ToColor() });
            var input = new InjectedInputSource();
            using var world = new World(new RealClock(), window, input);
            UISystem.For(world).FollowScreen(() => new Vector2(window.Width, window.Height));
            var canvasObject = world.CreateObject("Canvas", rectTransform: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvasObject.AddComponent<GraphicRaycaster>();
            world.CreateObject("EventSystem").AddComponent<EventSystem>();

            // The outer mask spans x 100..300, y 100..200; its red child overhangs it by 50 on every side.
            var outer = UINodes.Node(canvas, "Outer", 100, 100, 200, 100).AddComponent<RectMask>();
            var red = UINodes.Node(outer, "Red", -50, -50, 300, 200).AddComponent<Image>();
            red.Color = Color.Red;
            red.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(input.Next.MousePosition));
            // The inner mask spans x 250..350 and so shows its green child only where both masks overlap.
            var inner = UINodes.Node(outer, "Inner", 150, 0, 100, 100).AddComponent<RectMask>();
            // The inner mask alone would show green from x 250 to 350; the outer one ends at 300,
            // which leaves 250 to 300.
            UINodes.Node(inner, "Green", 0, 0, 100, 100).AddComponent<Image>().Color = Color.Green;

            // A 120 x 20 bar turned 30 degrees anticlockwise about its centre (500, 200).
            var bar = UINodes.Node(canvas, "Bar", 440, 190, 120, 20);
            bar.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            // AnchoredPosition places the pivot, so after the pivot moves to the middle the bar
            // needs its centre here: 440 + 60 and 190 + 10.
            bar.RectTransform.AnchoredPosition = new Vector2(500, 200);
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
            bar.AddComponent<Image>().Color = new Color(1f, 1f, 0f, 1f);

            window.RequestScreenshot(1, path);
            input.Next.MousePosition = new Vector2(630, 350);
            world.Step();
            world.Step();
            // x 70 is inside the red button's own rectangle, which starts at 50, but outside the
            // mask, which starts at 100. This click must be lost while the next one, inside both,
            // arrives.
            Click(world, input, new Vector2(70, 150));
            Click(world, input, new Vector2(150, 150));
        });

        var shot = new Screenshot(path);
        Assert.Equal(Red, shot[150, 150]);
        // These three points lie on the red image's full area, to the left of, below and above the
        // mask, so red here would mean that clipping failed.
        Assert.Equal(Background, shot[70, 150]);
        Assert.Equal(Background, shot[150, 80]);
        Assert.Equal(Background, shot[150, 220]);
        // The strips stop at 98, two pixels short of the mask's edge at 100, so the exact edge
        // pixels are not tested.
        Assert.Equal(0, shot.CountDifferent(0, 0, 640, 98, Background));
        Assert.Equal(0, shot.CountDifferent(0, 0, 98, 360, Background));
        Assert.Equal(Green, shot[275, 150]);
        // x 320 is within the inner mask and the green child but beyond the outer mask, so it
        // shows background only if the masks intersect.
        Assert.Equal(Background, shot[320, 150]);
        Assert.Equal(0, shot.CountDifferent(302, 0, 100, 360, Background));

        // This is 50 pixels along the turned bar, about (43, 25), which stays inside its half
        // length of 60.
        var along = new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)) * 50f;
        Assert.Equal(Yellow, shot[500, 200]);
        Assert.Equal(Yellow, shot[(int)(500 + along.X), (int)(200 + along.Y)]);
        Assert.Equal(Yellow, shot[(int)(500 - along.X), (int)(200 - along.Y)]);
        // The mirrored point, near (543, 175), would be yellow if the bar had turned clockwise.
        Assert.Equal(Background, shot[(int)(500 + along.X), (int)(200 - along.Y)]);
        // The unturned bar would cover this point, since it spans x 440 to 560 and y 190 to 210.
        Assert.Equal(Background, shot[445, 195]);

        Assert.Equal([new Vector2(150, 150)], clicks);
    }

    [SkippableFact]
    public void A_turned_mask_clips_its_children_to_its_own_outline_not_its_bounding_box()
    {
        var path = Path.Combine(folder.FullName, "turned.png");
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 640, Height = 360, ClearColor = new Color32(20, 40, 60, 255).ToColor() });
            using var world = new World(new RealClock(), window, new InjectedInputSource());
            UISystem.For(world).FollowScreen(() => new Vector2(window.Width, window.Height));
            var canvasObject = world.CreateObject("Canvas", rectTransform: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;

            // A 100 x 100 mask turned 45 degrees about (300, 180): a diamond reaching 70.7 pixels along each axis.
            var mask = UINodes.Node(canvas, "Mask", 250, 130, 100, 100);
            mask.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            mask.RectTransform.AnchoredPosition = new Vector2(300, 180);
            mask.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            mask.AddComponent<RectMask>();
            var red = UINodes.Node(mask.Transform, "Red", -100, -100, 300, 300).AddComponent<Image>();
            red.Color = Color.Red;
            // The child would inherit the mask's turn. Setting its world rotation back to none
            // keeps its edges upright, so the diamond in the picture can come only from the mask.
            red.Transform.Rotation = Quaternion.Identity;
            // From this corner the 300 x 300 image reaches (450, 330), centred on (300, 180) like
            // the mask, and so covers the whole diamond.
            red.Transform.Position = new Vector3(150, 30, 0);

            window.RequestScreenshot(1, path);
            world.Step();
            world.Step();
        });

        var shot = new Screenshot(path);
        Assert.Equal(Red, shot[300, 180]);
        // Sixty pixels from the centre is inside the diamond's reach of 70.7 but outside an
        // unturned mask, which would end at 50. The next check does the same sideways.
        Assert.Equal(Red, shot[300, 240]);
        Assert.Equal(Red, shot[360, 180]);
        // Inside the diamond's bounding box but outside the diamond.
        Assert.Equal(Background, shot[355, 235]);
        Assert.Equal(Background, shot[245, 125]);
        // The diamond's lowest tip is at about y 109, while the red child begins at y 30, so red
        // in these rows would be unclipped drawing.
        Assert.Equal(0, shot.CountDifferent(0, 0, 640, 105, Background));
    }

    /// <summary>
    /// Press and release take a step each, because the world reads the held state once per frame
    /// and would miss a press undone before the step. The button is left released, ready for the
    /// next click.
    /// </summary>
    private static void Click(World world, InjectedInputSource input, Vector2 at)
    {
        input.Next.MousePosition = at;
        input.Next.MouseButtonsHeld[0] = true;
        world.Step();
        input.Next.MouseButtonsHeld[0] = false;
        world.Step();
    }
}
