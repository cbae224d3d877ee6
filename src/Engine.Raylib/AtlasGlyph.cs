namespace PetHost.Engine.Raylib;

/// <summary>
/// Where a rasterised glyph lies in an atlas page and how it sits against its line: offsets are raster
/// pixels from the pen position (x) and from the line's top (y, downwards).
/// </summary>
internal readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
