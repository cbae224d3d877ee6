using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Rendering;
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
    private RaylibWindow window = null!;
    private World world = null!;
    private PetHost.Engine.Assets.Texture2D texture = null!;
    private RawDrawScene raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        world = new World(new ManualClock(), window, window);
        world.Clock.TargetFrameRate = -1;
        texture = new PetHost.Engine.Assets.Texture2D(32, 32);
        texture.PixelData.Fill(200);
        window.AddDrawSource(FillDrawList);
        raw = new RawDrawScene(texture);
        DrawListFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw.Dispose();
        world.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame() => raw.DrawFrame();

    [Benchmark]
    public void DrawListFrame()
    {
        window.Render(world);
        window.Poll();
    }

    private void FillDrawList(DrawList list)
    {
        for (var i = 0; i < RawDrawScene.Quads; i++)
        {
            var (x, y) = RawDrawScene.QuadPosition(i);
            list.AddQuad(new EngineRect(x, y, 24, 24), EngineColor.White, texture);
        }

        for (var i = 0; i < RawDrawScene.Labels; i++)
        {
            var (x, y) = RawDrawScene.LabelPosition(i);
            list.AddText(RawDrawScene.Label, new EngineRect(x, y, 200, 30), RawDrawScene.LabelSize, EngineColor.White);
        }
    }
}
