/*
 * Draws a small canvas in a real window, then checks the picture and a button click. The window
 * and world live inside the window thread's callback, while the screenshot file and the click
 * counter carry the results out to the assertions. The screenshot is taken before the pointer
 * touches anything, so the expected colours are those of controls at rest. Positions are given in
 * canvas units and checked in window pixels, a third of their size.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so their windows are not
/// open at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private static readonly (byte, byte, byte) Background = (20, 40, 60);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-ui-");

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own temporary folder to delete.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void A_canvas_draws_its_label_image_slider_and_button_and_an_injected_click_reaches_the_button()
    {
        var path = Path.Combine(folder.FullName, "canvas.png");
        var clicks = 0;
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions
            {
                Width = Width,
                Height = Height,
                ClearColor = new Color32(20, 40, 60, 255).ToColor(),
            });
            var input = new InjectedInputSource();
            using var world = new World(new RealClock(), window, input);
            UISystem.For(world).FollowScreen(() => new Vector2(window.Width, window.Height));

            // Canvas units are 1920 x 1080 scaled by 1/3 onto the 640 x 360 window.
            var canvasObject = world.CreateObject("Canvas", rectTransform: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>();
            canvasObject.AddComponent<GraphicRaycaster>();
            world.CreateObject("EventSystem").AddComponent<EventSystem>();

            var label = UINodes.Node(canvas, "Label", 60, 780, 1800, 240).AddComponent<PetHost.Engine.UI.Text>();
            label.Content = "加载资源！(不消耗流量) Loading";
            label.FontSize = 96;
            label.Alignment = TextAlignment.MiddleCenter;

            UINodes.Node(canvas, "Image", 60, 420, 300, 300).AddComponent<Image>().Color = Color.Red;

            var slider = UINodes.Node(canvas, "Slider", 600, 540, 1200, 90).AddComponent<Slider>();
            var track = UINodes.Node(slider, "Background", 0, 0, 1200, 90).AddComponent<Image>();
            track.Color = Color.Gray;
            // The fill starts with no size; the slider stretches it to its value. At 0.5 it covers
            // window x 200 to 400 of a track that runs from 200 to 600.
            var fill = UINodes.Node(track, "Fill", 0, 0, 0, 0).AddComponent<Image>();
            fill.Color = Color.Green;
            slider.FillRect = fill.RectTransform;
            slider.Value = 0.5f;

            var buttonImage = UINodes.Node(canvas, "Button", 600, 120, 600, 240).AddComponent<Image>();
            buttonImage.Color = Color.Blue;
            var button = buttonImage.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
            var caption = UINodes.Node(buttonImage, "Text", 0, 0, 600, 240).AddComponent<PetHost.Engine.UI.Text>();
            caption.Content = "确定 OK";
            caption.FontSize = 72;
            caption.Alignment = TextAlignment.MiddleCenter;

            // Frames count from 0, so the second Step is the one captured and the presses come
            // after it.
            window.RequestScreenshot(1, path);
            // The pointer rests off every control for the screenshot; frame 2 presses the button's centre
            // (300, 80 in window pixels), frame 3 releases it.
            input.Next.MousePosition = new Vector2(630, 350);
            world.Step();
            world.Step();
            input.Next.MousePosition = new Vector2(300, 80);
            input.Next.MouseButtonsHeld[0] = true;
            world.Step();
            // The pointer stays where it was pressed, so press and release land on the same button
            // and make one click.
            input.Next.MouseButtonsHeld[0] = false;
            world.Step();
        });

        Assert.Equal(1, clicks);
        var shot = new Screenshot(path);
        // This is the centre of the image, which spans x 20 to 120 and y 140 to 240 in the window.
        Assert.Equal(((byte)255, (byte)0, (byte)0), shot[70, 190]);
        // x 300 lies in the filled half of the slider and x 500, checked next, in the bare track.
        Assert.Equal(((byte)0, (byte)255, (byte)0), shot[300, 195]);
        Assert.Equal(((byte)128, (byte)128, (byte)128), shot[500, 195]);
        // The button spans x 200 to 400 and y 40 to 120; this point is near its corner, clear of
        // the centred caption.
        Assert.Equal(((byte)0, (byte)0, (byte)255), shot[210, 50]);
        // The exact glyph pixels are not compared: 800 differing pixels out of 600 x 80 are enough
        // to show that text was drawn.
        Assert.True(shot.CountDifferent(20, 260, 600, 80, Background) > 800, "the Chinese and Latin label left no ink");
        Assert.True(shot.CountDifferent(200, 40, 200, 80, ((byte)0, (byte)0, (byte)255)) > 200, "the button's caption left no ink");
    }
}
