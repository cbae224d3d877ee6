using System.Numerics;
using PetHost.Engine.Mathematics;

namespace LuaFramework;

/// <summary>Rasterises one-pixel segments into pixel indices of a row-major buffer (row 0 at the bottom).</summary>
public static class LineRaster
{
    /// <summary>Vertical shifts that thicken a segment drawn at once.</summary>
    public static ReadOnlySpan<int> ImmediateShifts => [0, 2, 1, -1];

    /// <summary>Vertical shifts that thicken a sloped segment drawn progressively.</summary>
    public static ReadOnlySpan<int> AnimShifts => [0, 2, 1, -1, -2, 3, -3];

    /// <summary>Vertical shifts that thicken a horizontal segment drawn progressively.</summary>
    public static ReadOnlySpan<int> AnimFlatShifts => [0, 2, 1];

    /// <summary>
    /// Appends the pixels of the segment from <paramref name="from"/> up to (not including) <paramref name="to"/>:
    /// one per step along its longer axis, the other coordinate rounded half to even. Only the index is bounded
    /// (clamped into the buffer), so a point past the right edge lands on the next row.
    /// </summary>
    public static void Append(List<PixelInfo> pixels, Vector2 from, Vector2 to, Color32 color, int width, int pixelCount)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        var (fromMajor, toMajor, fromMinor, toMinor) = alongX ? (from.X, to.X, from.Y, to.Y) : (from.Y, to.Y, from.X, to.X);
        var step = toMajor - fromMajor >= 0f ? 1 : -1;
        var end = (int)toMajor;
        for (var m = (int)fromMajor; step > 0 ? m < end : m > end; m += step)
        {
            var minor = (int)MathF.Round(fromMinor + ((m - fromMajor) * (toMinor - fromMinor) / (toMajor - fromMajor)), MidpointRounding.ToEven);
            var (x, y) = alongX ? (m, minor) : (minor, m);
            pixels.Add(new PixelInfo(Math.Clamp(x + (y * width), 0, pixelCount - 1), color));
        }
    }
}
