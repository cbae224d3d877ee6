using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Bench.Window;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using EngineColor = PetHost.Engine.Mathematics.Color;

namespace PetHost.Bench.UI;

/// <summary>
/// One frame of a canvas holding 500 images and 200 Chinese labels: canvas layout, the graphics' draw
/// commands and the window's painting of them, against the same 700 textured quads and texts issued as raw
/// Raylib calls. Both include the present, which Mesa's software rasteriser dominates alike.
/// </summary>
public class CanvasDrawBenchmarks : WindowFrameBenchmark
{
    [Benchmark]
    public void CanvasFrame() => EngineFrame();

    protected override void Build()
    {
        var canvasObject = World.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        UISystem.For(World).FollowScreen(() => new Vector2(Window.Width, Window.Height));
        for (var i = 0; i < RawDrawScene.Quads; i++)
        {
            var (x, y) = RawDrawScene.QuadPosition(i);
            var image = Node(canvas, x, y, 24, 24).AddComponent<RawImage>();
            image.Texture = Texture;
        }

        for (var i = 0; i < RawDrawScene.Labels; i++)
        {
            var (x, y) = RawDrawScene.LabelPosition(i);
            var text = Node(canvas, x, y, 200, 30).AddComponent<PetHost.Engine.UI.Text>();
            text.Content = RawDrawScene.Label;
            text.FontSize = RawDrawScene.LabelSize;
            text.Color = EngineColor.White;
        }
    }
}
