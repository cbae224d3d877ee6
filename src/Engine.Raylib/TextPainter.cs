using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;
using Raylib_cs;
using Font = PetHost.Engine.Text.Font;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Draws text commands: <see cref="TextLayout"/> places the code points, a <see cref="GlyphAtlas"/> per face
/// and raster size supplies their bitmaps. Sizes rasterise at whole pixels (up to 256) and the bitmaps scale
/// by what is left, so layout stays exact at fractional sizes.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const int MaximumRasterSize = 256;

    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> atlases = [];
    private readonly List<GlyphPlacement> placements = [];
    private readonly List<GlyphAtlas> queued = [];
    private readonly List<(GlyphAtlas Atlas, float Scale, float Ascent)> commandFaces = [];
    private bool warnedNoFont;

    /// <summary>Glyphs rasterised over every atlas, for tests and diagnostics.</summary>
    public int GlyphCount => atlases.Values.Sum(a => a.GlyphCount);

    public void Draw(in DrawCommand command, int screenHeight)
    {
        var font = command.Font ?? Font.Default;
        if (font is null)
        {
            if (!warnedNoFont)
            {
                warnedNoFont = true;
                EngineLog.LogWarning($"No font to draw text with: no shipped font lies in '{Font.ShippedFontFolder}'.");
            }

            return;
        }

        placements.Clear();
        TextLayout.Layout(
            font, command.Text, command.FontSize, command.Rect, command.Alignment, command.HorizontalOverflow, command.VerticalOverflow, placements);
        if (placements.Count == 0)
        {
            return;
        }

        // Each face's atlas at this size, and its own ascent: Raylib's offsets count from the face's line top.
        commandFaces.Clear();
        var faces = font.Faces;
        for (var i = 0; i < faces.Count; i++)
        {
            var face = faces[i];
            var (faceAtlas, scale) = Atlas(face, command.FontSize);
            commandFaces.Add((faceAtlas, scale, face.Ascender * Font.Scale(face, command.FontSize)));
        }

        RasteriseMissing();
        var tint = command.Color.ToRaylib();
        foreach (var placement in placements)
        {
            var (atlas, k, ascent) = commandFaces[placement.Face];
            if (!atlas.TryGet(placement.Codepoint, out var glyph) || glyph.Page < 0)
            {
                continue;
            }

            var x = placement.X + (glyph.OffsetX * k);
            var y = screenHeight - (placement.Baseline + ascent) + (glyph.OffsetY * k);
            if (MathF.Abs(k - 1f) < 0.02f)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }

            Raylib_cs.Raylib.DrawTexturePro(
                atlas.PageTexture(glyph.Page),
                new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height),
                new Rectangle(x, y, glyph.Width * k, glyph.Height * k),
                Vector2.Zero,
                0f,
                tint);
        }
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
        {
            atlas.Dispose();
        }

        atlases.Clear();
    }

    private void RasteriseMissing()
    {
        queued.Clear();
        foreach (var placement in placements)
        {
            var atlas = commandFaces[placement.Face].Atlas;
            if (!atlas.TryGet(placement.Codepoint, out _))
            {
                atlas.Queue(placement.Codepoint);
                if (!queued.Contains(atlas))
                {
                    queued.Add(atlas);
                }
            }
        }

        foreach (var atlas in queued)
        {
            atlas.RasteriseQueued();
        }
    }

    /// <summary>The atlas of a face at the whole-pixel raster size nearest a size, and the scale left over.</summary>
    private (GlyphAtlas Atlas, float Scale) Atlas(FontFace face, float size)
    {
        // Raylib's size is the pixel height from ascender to descender.
        var exact = size * (face.Ascender - face.Descender) / face.UnitsPerEm;
        var rasterSize = Math.Clamp((int)MathF.Round(exact), 1, MaximumRasterSize);
        if (!atlases.TryGetValue((face, rasterSize), out var atlas))
        {
            atlas = new GlyphAtlas(face, rasterSize);
            atlases[(face, rasterSize)] = atlas;
        }

        return (atlas, exact / rasterSize);
    }
}
