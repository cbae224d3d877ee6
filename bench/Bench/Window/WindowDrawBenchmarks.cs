using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;
using EngineColor = PetHost.Engine.Mathematics.Color;
using EngineRect = PetHost.Engine.Mathematics.Rect;

namespace PetHost.Bench.Window;

/// <summary>
/// One frame of 500 textured quads and 200 Chinese labels: through the window's draw list (fill, layout,
/// glyph atlas, texture cache) against the same quads and texts issued as raw Raylib calls. Both include
/// the present, which Mesa's software rasteriser dominates alike. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WindowDrawBenchmarks
{
    private const int Quads = 500;
    private const int Labels = 200;
    private const float LabelSize = 20f;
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
        window.AddDrawSource(FillDrawList);

        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", texture.EncodeToPng());
        rawTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);

        // The raw side rasterises the same face at the same pixel height the draw list uses.
        var face = Font.Default!.Faces[Font.Default.FaceOf(Label[0])];
        rawFontSize = (int)MathF.Round(LabelSize * (face.Ascender - face.Descender) / face.UnitsPerEm);
        var codepoints = Label.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        rawFont = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), rawFontSize, codepoints, codepoints.Length);

        DrawListFrame();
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
        for (var i = 0; i < Quads; i++)
        {
            var (x, y) = QuadPosition(i);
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
    public void DrawListFrame()
    {
        window.Render(world);
        window.Poll();
    }

    private void FillDrawList(DrawList list)
    {
        for (var i = 0; i < Quads; i++)
        {
            var (x, y) = QuadPosition(i);
            list.AddQuad(new EngineRect(x, y, 24, 24), EngineColor.White, texture);
        }

        for (var i = 0; i < Labels; i++)
        {
            var (x, y) = LabelPosition(i);
            list.AddText(Label, new EngineRect(x, y, 200, 30), LabelSize, EngineColor.White);
        }
    }

    private static (float X, float Y) QuadPosition(int i) => (i % 50 * 25, i / 50 * 25);

    private static (float X, float Y) LabelPosition(int i) => (i % 5 * 250, 300 + (i / 5 * 10));
}
