using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// A headless 2D renderer: it runs the draw sources and the immediate-mode pass like a window does but draws
/// nothing, keeping the frame's draw list for tests to inspect.
/// </summary>
public sealed class RecordingRenderer : IDrawListRenderer
{
    private readonly DrawSources sources = new();

    public Color ClearColor { get; set; } = Color.Black;

    public DrawList Frame { get; } = new();

    public IDisposable AddDrawSource(Action<DrawList> fill, int order = 0) => sources.Add(fill, order);

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        sources.Fill(Frame);
        world.RunInterfacePass();
    }
}
