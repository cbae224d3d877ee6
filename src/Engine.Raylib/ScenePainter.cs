using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;
using Raylib_cs;
using Color = PetHost.Engine.Mathematics.Color;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Draws camera passes with rlgl's vertex batch: each pass in its target (or on the screen) inside its
/// viewport, cleared as its camera says, with depth testing. Vertices go to the GPU in world space and the
/// camera's view and projection become rlgl's projection. Lit materials are shaded per vertex by the
/// pass's directional light (Gouraud), unlit ones take their colour as it is; either is multiplied by the
/// vertex colours and the main texture. Triangles, quads and lines are drawn; point and line-strip
/// sub-meshes are left out. Planar shadows follow the meshes, each pixel darkened once through the stencil
/// buffer (a target texture has none, so there overlapping shadow triangles darken twice).
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    // A multiple of 2, 3 and 4, so a chunk never splits a primitive; well under rlgl's batch size.
    private const int VerticesPerChunk = 2400;

    private Vector3[] worldPositions = [];
    private Vector3[] light = [];

    // The texture the batch's current draw samples; 0 once the batch was drawn (it then starts on the default one).
    private uint batchTexture;

    public RenderTargetCache Targets { get; } = new();

    public void Paint(CameraPass pass, TextureCache textures, int frame, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        batchTexture = 0;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var (width, height) = (screenWidth, screenHeight);
        if (pass.Target is { } target)
        {
            Raylib_cs.Raylib.BeginTextureMode(Targets.Get(target));
            (width, height) = (target.Width, target.Height);
        }

        var viewport = pass.Viewport;
        var x = Math.Clamp((int)MathF.Round(viewport.XMin), 0, width);
        var y = Math.Clamp((int)MathF.Round(viewport.YMin), 0, height);
        var right = Math.Clamp((int)MathF.Round(viewport.XMax), x, width);
        var top = Math.Clamp((int)MathF.Round(viewport.YMax), y, height);
        if (right > x && top > y)
        {
            Rlgl.Viewport(x, y, right - x, top - y);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, right - x, top - y);
            Clear(pass);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.View * pass.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            // Meshes come with either winding; both sides are drawn and the depth test sorts them.
            Rlgl.DisableBackfaceCulling();
            // By index: enumerating the read-only lists would allocate every frame.
            var draws = pass.Draws;
            for (var i = 0; i < draws.Count; i++)
            {
                // A shadows-only renderer is in the pass for its shadow alone.
                if (draws[i].Renderer.ShadowCastingMode != ShadowCastingMode.ShadowsOnly)
                {
                    PaintDraw(draws[i], pass.Lighting, textures, frame);
                }
            }

            Rlgl.DrawRenderBatchActive();
            if (pass.Shadows.Count > 0)
            {
                PaintShadows(pass.Shadows);
            }

            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.DisableScissorTest();
        }

        if (pass.Target is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        }

        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose() => Targets.Dispose();

    private static void Clear(CameraPass pass)
    {
        if (pass.ClearsColor)
        {
            var background = pass.BackgroundColor.ToColor32();
            Rlgl.ClearColor(background.R, background.G, background.B, background.A);
            Rlgl.ClearScreenBuffers();
        }
        else if (pass.ClearsDepth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private void PaintDraw(MeshDraw draw, SceneLighting lighting, TextureCache textures, int frame)
    {
        var positions = draw.Positions.Span;
        var normals = draw.Normals.Span;
        var count = positions.Length;
        if (worldPositions.Length < count)
        {
            worldPositions = new Vector3[count];
            light = new Vector3[count];
        }

        var toWorld = draw.LocalToWorld;
        // Normals need the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;
        for (var v = 0; v < count; v++)
        {
            worldPositions[v] = Vector3.Transform(positions[v], toWorld);
            light[v] = lighting.Intensity(normals.Length == count ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.Zero);
        }

        var subMeshes = draw.SubMeshes;
        for (var i = 0; i < subMeshes.Count; i++)
        {
            PaintSubMesh(draw, subMeshes[i], textures, frame);
        }
    }

    /// <summary>
    /// Draws the flattened casters translucent over what is drawn, each pixel once (the stencil remembers
    /// which are darkened), depth-tested but leaving the depth buffer as it is.
    /// </summary>
    private void PaintShadows(IReadOnlyList<ShadowDraw> shadows)
    {
        GlStencil.BeginOncePerPixel();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < shadows.Count; i++)
        {
            PaintShadow(shadows[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        GlStencil.End();
    }

    private void PaintShadow(ShadowDraw shadow)
    {
        var positions = shadow.Caster.Positions.Span;
        var count = positions.Length;
        if (worldPositions.Length < count)
        {
            worldPositions = new Vector3[count];
            light = new Vector3[count];
        }

        var toShadow = shadow.LocalToShadow;
        for (var v = 0; v < count; v++)
        {
            var p = Vector4.Transform(new Vector4(positions[v], 1f), toShadow);
            // A vertex the light cannot bring down to the plane (w = 0) collapses onto the origin, out of sight.
            worldPositions[v] = p.W != 0f ? new Vector3(p.X, p.Y, p.Z) / p.W : Vector3.Zero;
        }

        var colour = shadow.Color.ToColor32();
        var subMeshes = shadow.Caster.SubMeshes;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            var subMesh = subMeshes[s];
            var mode = subMesh.Topology switch
            {
                MeshTopology.Triangles => (int)DrawMode.Triangles,
                MeshTopology.Quads => (int)DrawMode.Quads,
                _ => 0,
            };
            var indices = subMesh.Indices.Span;
            if (mode == 0 || indices.IsEmpty)
            {
                continue;
            }

            for (var start = 0; start < indices.Length; start += VerticesPerChunk)
            {
                var end = Math.Min(start + VerticesPerChunk, indices.Length);
                Rlgl.CheckRenderBatchLimit(end - start);
                Rlgl.Begin(mode);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                for (var i = start; i < end; i++)
                {
                    var p = worldPositions[indices[i]];
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }

                Rlgl.End();
            }
        }
    }

    private void PaintSubMesh(MeshDraw draw, SubMeshDraw subMesh, TextureCache textures, int frame)
    {
        var mode = subMesh.Topology switch
        {
            MeshTopology.Triangles => (int)DrawMode.Triangles,
            MeshTopology.Quads => (int)DrawMode.Quads,
            MeshTopology.Lines => (int)DrawMode.Lines,
            _ => 0,
        };
        var indices = subMesh.Indices.Span;
        if (mode == 0 || indices.IsEmpty)
        {
            return;
        }

        var material = subMesh.Material;
        var surface = material?.Color ?? Color.White;
        var lit = subMesh.Lit;
        var uvs = draw.Uv.Span;
        var colors = draw.Colors.Span;
        var texture = material?.MainTexture;
        var textureId = EngineObject.Alive(texture) ? textures.Get(texture, frame).Id : Rlgl.GetTextureIdDefault();
        if (textureId != batchTexture)
        {
            // rlgl pads a draw to four vertices when the texture changes inside a batch, which shifts the
            // triangles after a draw of another count by one vertex; drawing the batch first avoids the padding.
            Rlgl.DrawRenderBatchActive();
            batchTexture = textureId;
        }

        for (var start = 0; start < indices.Length; start += VerticesPerChunk)
        {
            var end = Math.Min(start + VerticesPerChunk, indices.Length);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Starting a draw of another primitive kind resets its texture to the default one, as does a
            // flush of a full batch; so the texture is set once the draw is open.
            Rlgl.Begin(mode);
            Rlgl.SetTexture(textureId);
            for (var i = start; i < end; i++)
            {
                var v = indices[i];
                var colour = colors.IsEmpty ? surface : surface * colors[v];
                if (lit)
                {
                    var l = light[v];
                    colour = new Color(colour.R * l.X, colour.G * l.Y, colour.B * l.Z, colour.A);
                }

                var bytes = colour.ToColor32();
                Rlgl.Color4ub(bytes.R, bytes.G, bytes.B, bytes.A);
                var uv = uvs.IsEmpty ? Vector2.Zero : uvs[v];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                var p = worldPositions[v];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }
}
