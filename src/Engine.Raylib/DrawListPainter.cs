using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using Raylib_cs;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Draws a <see cref="DrawList"/> with Raylib, turning the engine's upward y into the screen's downward y.
/// Commands whose material has a UI shader ("Custom/UI-Gray", "UI/CullRect") are drawn through it.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly TextPainter text = new();

    // Made on first use: shaders need the window's GL context, which opens after this painter is made.
    private UIShaders? shaders;

    public TextureCache Textures => textures;

    public TextPainter Text => text;

    public void Paint(DrawList list, int screenHeight, int frame)
    {
        foreach (ref readonly var command in list.AsSpan())
        {
            var shaded = EngineObject.Alive(command.Material) && (shaders ??= new UIShaders()).Begin(command.Material, command.Rect);
            if (command.Kind == DrawCommandKind.Text)
            {
                text.Draw(command, screenHeight);
            }
            else
            {
                PaintQuad(command, screenHeight, frame);
            }

            if (shaded)
            {
                UIShaders.End();
            }
        }

        textures.Sweep(frame);
    }

    public void Dispose()
    {
        textures.Dispose();
        text.Dispose();
        shaders?.Dispose();
    }

    private void PaintQuad(in DrawCommand command, int screenHeight, int frame)
    {
        var rect = command.Rect;
        var destination = new Rectangle(rect.X, screenHeight - rect.YMax, rect.Width, rect.Height);
        if (command.Texture is not { } texture || !texture.IsAlive)
        {
            Raylib_cs.Raylib.DrawRectangleRec(destination, command.Color.ToRaylib());
            return;
        }

        var gpu = textures.Get(texture, frame);
        var uv = command.UvRect;
        // Rows are stored bottom first: the quad's top shows the region's upper edge (y + height), hence the
        // negative source height, which Raylib draws flipped.
        var source = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, -uv.Height * gpu.Height);
        Raylib_cs.Raylib.DrawTexturePro(gpu, source, destination, Vector2.Zero, 0f, command.Color.ToRaylib());
    }
}
