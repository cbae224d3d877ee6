/*
 * Checks how canvases placed in the world are projected, sorted and culled into draw commands.
 * Each test gets a new 1280 x 720 scene with a main camera at z = -10, adds labels through a
 * helper, steps the world and reads the recorded frame. Expected positions come from the camera's
 * own WorldToScreenPoint, so the tests compare the UI with the camera instead of with fixed pixel
 * numbers.
 */
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public sealed class WorldCanvasTests : IDisposable
{
    // The screen a camera without a device assumes, so the camera and the UI agree on pixels.
    private readonly UITestScene scene = new(1280, 720);
    private readonly Camera camera;

    public WorldCanvasTests()
    {
        var cameraObject = scene.World.World.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        camera = cameraObject.AddComponent<Camera>();
        // The camera looks along positive z, so a label at z = 0 is 10 units in front of it and
        // one at z = -15 is behind it.
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_label_lands_where_the_camera_sees_it_and_halves_with_twice_the_distance()
    {
        Label("Name", new Vector3(2, 1, 0));
        Marker(scene.Canvas);

        scene.World.Step();
        var near = scene.Renderer.Frame.Commands;
        // The world label comes before the overlay's marker, so the overlay covers it.
        Assert.Equal([DrawCommandKind.Text, DrawCommandKind.Quad], near.Select(c => c.Kind));
        var centre = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(centre.X, near[0].Rect.Center.X, 2);
        Assert.Equal(centre.Y, near[0].Rect.Center.Y, 2);
        var nearSize = near[0].FontSize;
        var nearWidth = near[0].Rect.Width;
        // 100 canvas units of 0.01 world units: 1 unit wide, seen from 10 units away.
        var expectedWidth = camera.WorldToScreenPoint(new Vector3(2.5f, 1, 0)).X - camera.WorldToScreenPoint(new Vector3(1.5f, 1, 0)).X;
        Assert.Equal(expectedWidth, nearWidth, 2);

        // Moving the camera from 10 to 20 units away doubles the distance to the label, so its
        // projected width and font size must both halve.
        camera.Transform.Position = new Vector3(0, 0, -20);
        scene.World.Step();
        var far = scene.Renderer.Frame.Commands[0];
        Assert.Equal(nearSize / 2f, far.FontSize, 0.05f);
        Assert.Equal(nearWidth / 2f, far.Rect.Width, 0.05f);
        Assert.Equal("Mimi", far.Text);
    }

    [Fact]
    public void Nearer_labels_draw_over_farther_ones_and_none_behind_the_camera_or_outside_its_mask()
    {
        // Seen from z = -10, "far" is 40 units away, "near" 15, and "behind" lies 5 units at the
        // camera's back. The farther label is created first here, so the expected order matches
        // both depth and creation.
        Label("Far", new Vector3(0, 0, 30)).Content = "far";
        Label("Near", new Vector3(0, 0, 5)).Content = "near";
        Label("Behind", new Vector3(0, 0, -15)).Content = "behind";
        var masked = Label("Masked", new Vector3(0, 0, 0));
        masked.Content = "masked";
        // The layer goes on the canvas's object, not the text's own. The mask then clears bit 7
        // alone, so this label, 10 units in front of the camera, is dropped while the others stay
        // visible.
        masked.Canvas!.SceneObject.Layer = 7;
        camera.CullingMask = ~(1 << 7);

        scene.World.Step();

        Assert.Equal(["far", "near"], scene.Renderer.Frame.Commands.Select(c => c.Text));
    }

    [Fact]
    public void A_label_turned_to_face_the_camera_draws_upright_where_the_camera_sees_it()
    {
        var text = Label("Facing", new Vector3(2, 1, 0));
        text.Canvas!.Transform.Rotation = MathX.Euler(0, 180, 0);
        // An image beside the text makes the checks below cover a quad as well as a text command.
        UINodes.Node(text.Canvas, "Back", 0, 0, 100, 30).AddComponent<Image>();

        scene.World.Step();

        var centre = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.All(scene.Renderer.Frame.Commands, command =>
        {
            Assert.Null(command.Placement);
            Assert.Equal(centre.X, command.Rect.Center.X, 2);
            Assert.Equal(centre.Y, command.Rect.Center.Y, 2);
        });
    }

    /// <summary>
    /// Makes a world-space canvas with one text node of the same size centred on it, so the text's
    /// centre is the given position. The returned text lets a caller replace the content or reach
    /// the canvas.
    /// </summary>
    private PetHost.Engine.UI.Text Label(string name, Vector3 position)
    {
        var root = scene.World.World.CreateObject(name, rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = root.RectTransform!;
        rect.SizeDelta = new Vector2(100, 30);
        // Scales canvas units down to world units: 100 x 30 becomes 1 x 0.3.
        rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rect.Position = position;
        var text = UINodes.Node(canvas, "Text", 0, 0, 100, 30).AddComponent<PetHost.Engine.UI.Text>();
        text.Content = "Mimi";
        text.FontSize = 20;
        return text;
    }

    private static void Marker(Canvas overlay) => UINodes.Node(overlay, "Marker", 0, 0, 10, 10).AddComponent<Image>();
}
