using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;
using EngineColor = PetHost.Engine.Mathematics.Color;

namespace PetHost.Bench.UI;

/// <summary>
/// One frame of a canvas holding 500 images and 200 Chinese labels: canvas layout, the graphics' draw
/// commands and the window's painting of them, against the same 700 textured quads and texts issued as raw
/// Raylib calls. Both include the present, which Mesa's software rasteriser dominates alike. Needs a
/// display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CanvasDrawBenchmarks
{
    private const int Images = 500;
    private const int Labels = 200;
    private const int LabelSize = 20;
    private const string Label = "资源包已更新完成";

    private RaylibWindow window = null!;
    private World world = null!;
    private PetHost.Engine.Assets.Texture2D texture = null!;
    private Raylib_cs.Texture2D rawTexture;
    private Raylib_cs.Font rawFont;
    private int rawFontSize;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        world = new World(new ManualClock(), window, window);
        world.Clock.TargetFrameRate = -1;
        texture = new PetHost.Engine.Assets.Texture2D(32, 32);
        texture.PixelData.Fill(200);
        BuildCanvas();

        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", texture.EncodeToPng());
        rawTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        var face = Font.Default!.Faces[Font.Default.FaceOf(Label[0])];
        rawFontSize = (int)MathF.Round(LabelSize * (face.Ascender - face.Descender) / face.UnitsPerEm);
        var codepoints = Label.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        rawFont = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), rawFontSize, codepoints, codepoints.Length);

        CanvasFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib_cs.Raylib.UnloadFont(rawFont);
        Raylib_cs.Raylib.UnloadTexture(rawTexture);
        world.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Raylib_cs.Rectangle(0, 0, 32, 32);
        for (var i = 0; i < Images; i++)
        {
            var (x, y) = ImagePosition(i);
            Raylib_cs.Raylib.DrawTexturePro(rawTexture, source, new Raylib_cs.Rectangle(x, 720 - y - 24, 24, 24), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        for (var i = 0; i < Labels; i++)
        {
            var (x, y) = LabelPosition(i);
            Raylib_cs.Raylib.DrawTextEx(rawFont, Label, new Vector2(x, 720 - y - 30), rawFontSize, 0f, Raylib_cs.Color.White);
        }

        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void CanvasFrame()
    {
        window.Render(world);
        window.Poll();
    }

    private void BuildCanvas()
    {
        var canvasObject = world.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        UISystem.For(world).FollowScreen(() => new Vector2(window.Width, window.Height));
        for (var i = 0; i < Images; i++)
        {
            var (x, y) = ImagePosition(i);
            var raw = Node(canvas, x, y, 24, 24).AddComponent<RawImage>();
            raw.Texture = texture;
        }

        for (var i = 0; i < Labels; i++)
        {
            var (x, y) = LabelPosition(i);
            var text = Node(canvas, x, y, 200, 30).AddComponent<PetHost.Engine.UI.Text>();
            text.Content = Label;
            text.FontSize = LabelSize;
            text.Color = EngineColor.White;
        }
    }

    private static SceneObject Node(Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject("node", typeof(RectTransform));
        var rect = obj.RectTransform!;
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return obj;
    }

    private static (float X, float Y) ImagePosition(int i) => (i % 50 * 25, i / 50 * 25);

    private static (float X, float Y) LabelPosition(int i) => (i % 5 * 250, 300 + (i / 5 * 10));
}
