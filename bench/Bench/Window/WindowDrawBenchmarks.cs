using BenchmarkDotNet.Attributes;
using PetHost.Engine.Rendering;
using EngineColor = PetHost.Engine.Mathematics.Color;
using EngineRect = PetHost.Engine.Mathematics.Rect;

namespace PetHost.Bench.Window;

/// <summary>
/// One frame of 500 textured quads and 200 Chinese labels: through the window's draw list (fill, layout,
/// glyph atlas, texture cache) against the same quads and texts issued as raw Raylib calls. Both include
/// the present, which Mesa's software rasteriser dominates alike.
/// </summary>
public class WindowDrawBenchmarks : WindowFrameBenchmark
{
    [Benchmark]
    public void DrawListFrame() => EngineFrame();

    protected override void Build() => Window.AddDrawSource(FillDrawList);

    private void FillDrawList(DrawList list)
    {
        for (var i = 0; i < RawDrawScene.Quads; i++)
        {
            var (x, y) = RawDrawScene.QuadPosition(i);
            list.AddQuad(new EngineRect(x, y, 24, 24), EngineColor.White, Texture);
        }

        for (var i = 0; i < RawDrawScene.Labels; i++)
        {
            var (x, y) = RawDrawScene.LabelPosition(i);
            list.AddText(RawDrawScene.Label, new EngineRect(x, y, 200, 30), RawDrawScene.LabelSize, EngineColor.White);
        }
    }
}
