namespace PetHost.Engine.Assets;

/// <summary>
/// A renderer that gives back the pixels it drew, what <see cref="Texture2D.ReadPixels"/> reads through. It sits
/// beside the textures so they need nothing from the cameras; the scene renderer contract extends it.
/// </summary>
public interface IPixelReadback
{
    /// <summary>Width and height in pixels of a pixel source: the target, or the screen when none.</summary>
    (int Width, int Height) GetPixelSourceSize(RenderTexture? source);

    /// <summary>
    /// Reads a block of a pixel source (the target, or the screen when none) into rgba: 4 bytes a pixel,
    /// bottom row first, origin bottom left. The block lies inside <see cref="GetPixelSourceSize"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The renderer has no pixels to give for that source.</exception>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba);
}
