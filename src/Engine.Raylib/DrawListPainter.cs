using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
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
        Rect? clip = null;
        ClipShape? shape = null;
        foreach (ref readonly var command in list.AsSpan())
        {
            var clipChanged = command.Clip != clip;
            if (clipChanged)
            {
                clip = command.Clip;
                SetScissor(clip, screenHeight);
            }

            // The stencil is written inside the scissor, so a new scissor needs the shapes written again.
            if (!ReferenceEquals(command.ClipShape, shape) || (clipChanged && shape is not null))
            {
                shape = command.ClipShape;
                SetShapes(shape, screenHeight);
            }

            var shaded = EngineObject.Alive(command.Material) && (shaders ??= new UIShaders()).Begin(command.Material, command.Rect);
            var placed = command.Placement is { } placement && BeginPlacement(placement, screenHeight);
            if (command.Kind == DrawCommandKind.Text)
            {
                text.Draw(command, screenHeight);
            }
            else
            {
                PaintQuad(command, screenHeight, frame);
            }

            if (placed)
            {
                Rlgl.PopMatrix();
            }

            if (shaded)
            {
                UIShaders.End();
            }
        }

        if (shape is not null)
        {
            SetShapes(null, screenHeight);
        }

        if (clip is not null)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        textures.Sweep(frame);
    }

    public void Dispose()
    {
        textures.Dispose();
        text.Dispose();
        shaders?.Dispose();
    }

    /// <summary>Clips what follows to a screen rectangle (y up), whole pixels, or ends clipping.</summary>
    private static void SetScissor(Rect? clip, int screenHeight)
    {
        // Both end and begin flush the batch, so what was drawn before keeps its own clip.
        if (clip is not { } c)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }

        var left = (int)MathF.Round(c.XMin);
        var bottom = (int)MathF.Round(c.YMin);
        var width = Math.Max(0, (int)MathF.Round(c.XMax) - left);
        var height = Math.Max(0, (int)MathF.Round(c.YMax) - bottom);
        Raylib_cs.Raylib.BeginScissorMode(left, screenHeight - bottom - height, width, height);
    }

    /// <summary>Clips what follows to where every turned mask of the chain covers (y-up corners), or ends that.</summary>
    private static void SetShapes(ClipShape? shape, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (shape is null)
        {
            GlStencil.EndShapes();
            return;
        }

        GlStencil.BeginShapes();
        // Corners come in either turning order; both faces are drawn.
        Rlgl.DisableBackfaceCulling();
        for (var s = shape; s is not null; s = s.Outer)
        {
            var (a, b, c, d) = (Flip(s.A, screenHeight), Flip(s.B, screenHeight), Flip(s.C, screenHeight), Flip(s.D, screenHeight));
            Raylib_cs.Raylib.DrawTriangle(a, b, c, Raylib_cs.Color.White);
            Raylib_cs.Raylib.DrawTriangle(a, c, d, Raylib_cs.Color.White);
            // Each mask counts once per pixel: its two triangles share an edge but not their insides.
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableBackfaceCulling();
        GlStencil.TestShapes(shape.Depth);
    }

    private static Vector2 Flip(Vector2 point, int screenHeight) => new(point.X, screenHeight - point.Y);

    /// <summary>Draws what follows through a placement given in y-up screen points; false when it is the identity.</summary>
    private static bool BeginPlacement(Matrix3x2 placement, int screenHeight)
    {
        if (placement.IsIdentity)
        {
            return false;
        }

        // The same map seen in Raylib's y-down pixels: flip, place, flip back.
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, screenHeight);
        var m = flip * placement * flip;
        Rlgl.PushMatrix();
        // Raylib takes column-vector matrices: the row-vector map's transpose.
        Rlgl.MultMatrixf(new Matrix4x4(
            m.M11, m.M21, 0f, m.M31,
            m.M12, m.M22, 0f, m.M32,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f));
        return true;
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
