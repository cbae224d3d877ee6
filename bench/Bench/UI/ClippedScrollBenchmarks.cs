using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Bench.Window;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using EngineColor = PetHost.Engine.Mathematics.Color;
using EngineRect = PetHost.Engine.Mathematics.Rect;

namespace PetHost.Bench.UI;

/// <summary>
/// One frame of a scroll view whose masked viewport shows the lower 500 pixels of a content of 500 images
/// and 200 Chinese labels (layout, clipping and culling, draw commands, painting under a scissor), against
/// the same quads and texts issued as raw Raylib calls inside the same scissor rectangle.
/// </summary>
public class ClippedScrollBenchmarks : WindowFrameBenchmark
{
    private static readonly EngineRect View = new(0, 0, 1280, 500);

    [Benchmark]
    public void ClippedScrollFrame() => EngineFrame();

    protected override EngineRect? RawScissor => View;

    protected override void Build()
    {
        var canvasObject = World.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        UISystem.For(World).FollowScreen(() => new Vector2(Window.Width, Window.Height));

        var scrollObject = Node(canvas, View.X, View.Y, View.Width, View.Height);
        var scroll = scrollObject.AddComponent<ScrollRect>();
        var viewport = Node(scroll, 0, 0, View.Width, View.Height);
        viewport.AddComponent<RectMask>();
        var content = Node(viewport.Transform, 0, 0, 1280, 720);
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content.RectTransform;
        for (var i = 0; i < RawDrawScene.Quads; i++)
        {
            var (x, y) = RawDrawScene.QuadPosition(i);
            Node(content.Transform, x, y, 24, 24).AddComponent<RawImage>().Texture = Texture;
        }

        for (var i = 0; i < RawDrawScene.Labels; i++)
        {
            var (x, y) = RawDrawScene.LabelPosition(i);
            var text = Node(content.Transform, x, y, 200, 30).AddComponent<PetHost.Engine.UI.Text>();
            text.Content = RawDrawScene.Label;
            text.FontSize = RawDrawScene.LabelSize;
            text.Color = EngineColor.White;
        }
    }
}
