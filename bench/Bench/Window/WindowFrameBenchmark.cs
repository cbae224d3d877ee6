using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Window;

/// <summary>
/// What the draw benchmarks share: a hidden window with an uncapped world, the 32 x 32 texture the quads use,
/// and the raw-Raylib baseline frame. Subclasses build their engine-side scene in <see cref="Build"/> and time
/// <see cref="EngineFrame"/>. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public abstract class WindowFrameBenchmark
{
    private RawDrawScene raw = null!;

    protected RaylibWindow Window { get; private set; } = null!;

    protected World World { get; private set; } = null!;

    protected PetHost.Engine.Assets.Texture2D Texture { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        Window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        World = new World(new ManualClock(), Window, Window);
        World.Clock.TargetFrameRate = -1;
        Texture = new PetHost.Engine.Assets.Texture2D(32, 32);
        Texture.PixelData.Fill(200);
        Build();
        raw = new RawDrawScene(Texture);
        EngineFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw.Dispose();
        World.Dispose();
        Window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame() => raw.DrawFrame(RawScissor);

    /// <summary>The scissor rectangle the raw frame draws inside (y up); none draws it unclipped.</summary>
    protected virtual PetHost.Engine.Mathematics.Rect? RawScissor => null;

    /// <summary>Puts the engine-side scene in place (objects, draw sources).</summary>
    protected abstract void Build();

    /// <summary>A UI node of size (w, h) at (x, y) from its parent's bottom-left corner, anchored and pivoted there.</summary>
    protected static SceneObject Node(Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject("node", typeof(RectTransform));
        var rect = obj.RectTransform!;
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return obj;
    }

    /// <summary>One engine frame: draw, then present.</summary>
    protected void EngineFrame()
    {
        Window.Render(World);
        Window.Poll();
    }
}
