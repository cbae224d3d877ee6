using System.Buffers;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>Reading drawn pixels back from the active off-screen target or the screen.</summary>
public sealed partial class Texture2D
{
    /// <summary>
    /// Copies the pixels of <paramref name="source"/> (pixels, origin bottom left, y up) from the current
    /// world's active target (<see cref="RenderTexture.Active"/>), or from the screen when none is active, into
    /// this texture with the rectangle's lower-left corner at (destX, destY). Position and size are truncated
    /// to whole pixels; the parts outside the source or outside this texture are left out. Call
    /// <see cref="Apply"/> to upload the result.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world's renderer draws nothing (headless), or has no pixels for the source.</exception>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        if (!(source.Width >= 0f) || !(source.Height >= 0f) || !float.IsFinite(source.X) || !float.IsFinite(source.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(source), source, "A rectangle to read needs a finite position and a size of zero or more.");
        }

        if (World.Require().Renderer is not IPixelReadback renderer)
        {
            throw new InvalidOperationException("This run draws nothing (headless), so there are no pixels to read; run with a window.");
        }

        var target = RenderTexture.Active;
        var (sourceWidth, sourceHeight) = renderer.GetPixelSourceSize(target);
        var x = (int)MathF.Floor(source.X);
        var y = (int)MathF.Floor(source.Y);
        var (left, right) = Overlap(x, (int)Math.Min(source.Width, int.MaxValue / 2), sourceWidth, destX, Width);
        var (bottom, top) = Overlap(y, (int)Math.Min(source.Height, int.MaxValue / 2), sourceHeight, destY, Height);
        if (pixels.Length == 0 || right <= left || top <= bottom)
        {
            return;
        }

        var width = right - left;
        var height = top - bottom;
        var rowBytes = width * BytesPerPixel;
        var buffer = ArrayPool<byte>.Shared.Rent(rowBytes * height);
        try
        {
            var block = buffer.AsSpan(0, rowBytes * height);
            renderer.ReadPixels(target, left, bottom, width, height, block);
            for (var row = 0; row < height; row++)
            {
                var offset = ((((destY + bottom - y + row) * Width) + destX + left - x) * BytesPerPixel);
                block.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan(offset, rowBytes));
            }

            if (!HasAlpha)
            {
                MakeOpaqueWithoutAlpha(pixels);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The source columns (or rows) from start to start + length that exist in a source of sourceLength
    /// and land inside a destination of destinationLength when start is placed at destination.
    /// </summary>
    private static (int From, int To) Overlap(int start, int length, int sourceLength, int destination, int destinationLength)
    {
        var from = Math.Max(Math.Max(start, 0), start - destination);
        var to = Math.Min(Math.Min(start + length, sourceLength), start - destination + destinationLength);
        return (from, to);
    }
}
