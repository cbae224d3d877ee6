using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;

namespace PetHost.Bench.Rendering;

/// <summary>
/// A headless renderer that does the CPU side of drawing the cameras (building and skinning each pass,
/// reading every vertex once and reporting visibility, as a backend does) without a GPU.
/// </summary>
internal sealed class PassOnlyRenderer : ISceneRenderer
{
    private readonly CameraPassBuilder builder = new();

    /// <summary>A sum over the drawn vertices, so the work cannot be skipped.</summary>
    public float Checksum { get; private set; }

    public void Render(World world)
    {
        var cameras = builder.CamerasInOrder(world);
        for (var i = 0; i < cameras.Count; i++)
        {
            RenderCamera(cameras[i]);
        }

        builder.ReportVisibility();
        world.RunInterfacePass();
    }

    public void RenderCamera(Camera camera)
    {
        var pass = builder.Build(camera);
        var sum = 0f;
        var draws = pass.Draws;
        for (var i = 0; i < draws.Count; i++)
        {
            foreach (var position in draws[i].Positions.Span)
            {
                sum += position.Y;
            }
        }

        Checksum = sum;
    }

    public (int Width, int Height) GetPixelSourceSize(RenderTexture? source) => (1, 1);

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba) =>
        throw new InvalidOperationException("The benchmark renderer keeps no pixels.");
}
