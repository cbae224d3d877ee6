using PetHost.Engine.Assets;

namespace LuaFramework;

/// <summary>
/// Bilinear resampling to any size, the aspect ratio not kept: target pixel (x, y) takes the source sampled at
/// (x / width, y / height) with pixel centres at half pixels and the edge pixels repeated beyond the edges. Works on
/// the raw RGBA bytes with 8-bit weights, rows in parallel, because a photo is two million pixels.
/// </summary>
public static class TextureScaler
{
    /// <summary>A new texture of the target size in the source's format.</summary>
    public static Texture2D Scale(Texture2D source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Texture2D(targetWidth, targetHeight, source.Format);
        var from = source.GetRawTextureData();
        var to = new byte[targetWidth * targetHeight * 4];
        var (columnLow, columnHigh, columnWeight) = Taps(source.Width, targetWidth);
        var (rowLow, rowHigh, rowWeight) = Taps(source.Height, targetHeight);
        var sourceRow = source.Width * 4;
        Parallel.For(0, targetHeight, y =>
        {
            var low = rowLow[y] * sourceRow;
            var high = rowHigh[y] * sourceRow;
            var wy = rowWeight[y];
            var output = y * targetWidth * 4;
            for (var x = 0; x < targetWidth; x++)
            {
                var left = columnLow[x] * 4;
                var right = columnHigh[x] * 4;
                var wx = columnWeight[x];
                for (var c = 0; c < 4; c++)
                {
                    var bottom = (from[low + left + c] * (256 - wx)) + (from[low + right + c] * wx);
                    var top = (from[high + left + c] * (256 - wx)) + (from[high + right + c] * wx);
                    to[output + (x * 4) + c] = (byte)(((bottom * (256 - wy)) + (top * wy) + 32768) >> 16);
                }
            }
        });
        result.LoadRawTextureData(to);
        result.Apply();
        return result;
    }

    /// <summary>For each target column (or row): the two source columns it blends and the second one's weight in 1/256.</summary>
    private static (int[] Low, int[] High, int[] Weight) Taps(int sourceLength, int targetLength)
    {
        var low = new int[targetLength];
        var high = new int[targetLength];
        var weight = new int[targetLength];
        for (var i = 0; i < targetLength; i++)
        {
            var at = ((float)i / targetLength * sourceLength) - 0.5f;
            var first = (int)MathF.Floor(at);
            weight[i] = (int)MathF.Round((at - first) * 256f);
            low[i] = Math.Clamp(first, 0, sourceLength - 1);
            high[i] = Math.Clamp(first + 1, 0, sourceLength - 1);
        }

        return (low, high, weight);
    }
}
