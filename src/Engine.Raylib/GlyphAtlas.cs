using System.Runtime.InteropServices;
using PetHost.Engine.Text;
using Raylib_cs;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The glyphs of one font face at one raster size, rasterised by Raylib the first time a text needs them and
/// packed row by row into 1024 × 1024 grey-alpha pages (a new page when one is full). Coverage goes into
/// alpha under white, so a tint colours the text.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int Padding = 1;
    private const int BytesPerPixel = 2;

    private readonly FontFace face;
    private readonly Dictionary<int, AtlasGlyph> glyphs = [];
    private readonly List<Page> pages = [];
    private readonly List<int> missing = [];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphAtlas(FontFace face, int rasterSize)
    {
        this.face = face;
        RasterSize = rasterSize;
    }

    /// <summary>Raylib's font size: the pixel height from ascender to descender.</summary>
    public int RasterSize { get; }

    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount => glyphs.Count;

    public Texture2D PageTexture(int page) => pages[page].Texture;

    /// <summary>Notes a code point to rasterise at the next <see cref="RasteriseQueued"/> unless it is in the atlas.</summary>
    public void Queue(int codepoint)
    {
        if (!glyphs.ContainsKey(codepoint) && !missing.Contains(codepoint))
        {
            missing.Add(codepoint);
        }
    }

    /// <summary>Rasterises the queued code points in one batch and uploads the pages they went into.</summary>
    public void RasteriseQueued()
    {
        if (missing.Count > 0)
        {
            Rasterise(missing);
            missing.Clear();
        }
    }

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    public void Dispose()
    {
        foreach (var page in pages)
        {
            Raylib_cs.Raylib.UnloadTexture(page.Texture);
        }

        pages.Clear();
        glyphs.Clear();
    }

    private void Rasterise(List<int> codepoints)
    {
        var codes = CollectionsMarshal.AsSpan(codepoints);
        var data = face.Data.Span;
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* points = codes)
        {
            infos = Raylib_cs.Raylib.LoadFontData(file, data.Length, RasterSize, points, codes.Length, FontType.Default);
        }

        if (infos is null)
        {
            // Raylib could not read the face; remember the code points as empty so the text still lays out.
            foreach (var c in codes)
            {
                glyphs[c] = default;
            }

            return;
        }

        var touched = new HashSet<int>();
        try
        {
            for (var i = 0; i < codes.Length; i++)
            {
                var info = infos[i];
                glyphs[codes[i]] = Pack(info, touched);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(infos, codes.Length);
        }

        foreach (var page in touched)
        {
            fixed (byte* pixels = pages[page].Pixels)
            {
                Raylib_cs.Raylib.UpdateTexture(pages[page].Texture, pixels);
            }
        }
    }

    private AtlasGlyph Pack(GlyphInfo info, HashSet<int> touched)
    {
        var width = info.Image.Width;
        var height = info.Image.Height;
        // Whitespace and code points the font lacks have no bitmap: they only advance the pen.
        if (info.Image.Data is null || width <= 0 || height <= 0 || width > PageSize || height > PageSize)
        {
            return new AtlasGlyph(-1, 0, 0, 0, 0, info.OffsetX, info.OffsetY);
        }

        if (pages.Count == 0 || shelfX + width + Padding > PageSize)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }

        if (pages.Count == 0 || shelfY + height + Padding > PageSize)
        {
            pages.Add(NewPage());
            shelfX = 0;
            shelfY = 0;
            shelfHeight = 0;
        }

        var pageIndex = pages.Count - 1;
        var page = pages[pageIndex];
        var source = (byte*)info.Image.Data;
        for (var row = 0; row < height; row++)
        {
            var target = (((shelfY + row) * PageSize) + shelfX) * BytesPerPixel;
            for (var column = 0; column < width; column++)
            {
                page.Pixels[target + (column * BytesPerPixel)] = 255;
                page.Pixels[target + (column * BytesPerPixel) + 1] = source[(row * width) + column];
            }
        }

        var glyph = new AtlasGlyph(pageIndex, shelfX, shelfY, width, height, info.OffsetX, info.OffsetY);
        shelfX += width + Padding;
        shelfHeight = Math.Max(shelfHeight, height + Padding);
        touched.Add(pageIndex);
        return glyph;
    }

    private static Page NewPage()
    {
        var pixels = new byte[PageSize * PageSize * BytesPerPixel];
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = PageSize,
                Height = PageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Page(pixels, texture);
    }

    private sealed record Page(byte[] Pixels, Texture2D Texture);
}
