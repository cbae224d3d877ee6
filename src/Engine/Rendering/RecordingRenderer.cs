using System.Runtime.CompilerServices;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// A headless renderer for tests: it runs the cameras, the draw sources and the immediate-mode pass like a
/// window does but rasterises nothing. It keeps copies of the camera passes and the frame's draw list to
/// inspect.
/// </summary>
/// <remarks>
/// Pixel reads answer what the recorded clears leave: each pixel has the background colour of the last
/// camera that cleared its colour there (the screen starts each frame at <see cref="ClearColor"/>, a target
/// at transparent black). Meshes and UI do not show in them.
/// </remarks>
public sealed class RecordingRenderer : IDrawListRenderer, ISceneRenderer
{
    private readonly DrawSources sources = new();
    private readonly CameraPassBuilder builder = new();
    private readonly List<CameraPass> passes = [];
    private readonly ClearRecord screen = new(Color.Black);
    private readonly ConditionalWeakTable<RenderTexture, TargetRecord> targets = [];

    /// <inheritdoc/>
    public Color ClearColor { get; set; } = Color.Black;

    /// <inheritdoc/>
    public DrawList Frame { get; } = new();

    /// <summary>The screen size pixel reads and screen cameras see.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);

    /// <summary>The light lit materials are shaded with.</summary>
    public SceneLighting Lighting
    {
        get => builder.Lighting;
        set => builder.Lighting = value;
    }

    /// <summary>
    /// Copies of the camera passes drawn since the last frame began rendering: that frame's cameras in
    /// drawing order, then any rendered on demand since.
    /// </summary>
    public IReadOnlyList<CameraPass> Passes => passes;

    /// <inheritdoc/>
    public IDisposable AddDrawSource(Action<DrawList> fill, int order = 0) => sources.Add(fill, order);

    /// <inheritdoc/>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        passes.Clear();
        screen.Reset(ClearColor);
        var cameras = builder.CamerasInOrder(world);
        for (var i = 0; i < cameras.Count; i++)
        {
            RenderCamera(cameras[i]);
        }

        builder.ReportVisibility();

        sources.Fill(Frame);
        world.RunInterfacePass();
    }

    /// <inheritdoc/>
    public void RenderCamera(Camera camera)
    {
        var pass = builder.Build(camera);
        passes.Add(pass.Snapshot());
        if (!pass.ClearsColor)
        {
            return;
        }

        var (width, height) = GetPixelSourceSize(pass.Target);
        var record = pass.Target is { } target ? RecordOf(target) : screen;
        record.Add(pass.Viewport, pass.BackgroundColor, width, height);
    }

    /// <inheritdoc/>
    public (int Width, int Height) GetPixelSourceSize(RenderTexture? source) =>
        source is null ? ScreenSize : (source.Width, source.Height);

    /// <inheritdoc/>
    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba) =>
        (source is null ? screen : RecordOf(source)).Read(x, y, width, height, rgba);

    private ClearRecord RecordOf(RenderTexture target)
    {
        var entry = targets.GetValue(target, static t => new TargetRecord(t.ReleaseCount));
        if (entry.ReleaseCount != target.ReleaseCount)
        {
            // A released target lost its pixels.
            entry.ReleaseCount = target.ReleaseCount;
            entry.Clears.Reset(Color.Clear);
        }

        return entry.Clears;
    }

    private sealed class TargetRecord(int releaseCount)
    {
        public int ReleaseCount { get; set; } = releaseCount;

        public ClearRecord Clears { get; } = new(Color.Clear);
    }
}
