using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The colour clears a headless pixel source has seen, newest last: enough to answer pixel reads with the
/// colour a camera cleared to, without rasterising any mesh.
/// </summary>
internal sealed class ClearRecord(Color initial)
{
    private readonly List<(Rect Area, Color32 Color)> clears = [];
    private Color32 initial = initial.ToColor32();

    /// <summary>Forgets every clear: the source holds only the given colour.</summary>
    public void Reset(Color color)
    {
        clears.Clear();
        initial = color.ToColor32();
    }

    /// <summary>Notes a clear of an area; one that covers the whole source replaces everything before it.</summary>
    public void Add(Rect area, Color color, int width, int height)
    {
        if (area.XMin <= 0f && area.YMin <= 0f && area.XMax >= width && area.YMax >= height)
        {
            Reset(color);
            return;
        }

        clears.Add((area, color.ToColor32()));
    }

    /// <summary>Writes a block's pixels (bottom row first) as the last clear covering each pixel's centre left them.</summary>
    public void Read(int x, int y, int width, int height, Span<byte> rgba)
    {
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                var colour = ColourAt(new Vector2(x + column + 0.5f, y + row + 0.5f));
                var offset = ((row * width) + column) * 4;
                rgba[offset] = colour.R;
                rgba[offset + 1] = colour.G;
                rgba[offset + 2] = colour.B;
                rgba[offset + 3] = colour.A;
            }
        }
    }

    private Color32 ColourAt(Vector2 point)
    {
        for (var i = clears.Count - 1; i >= 0; i--)
        {
            if (clears[i].Area.Contains(point))
            {
                return clears[i].Color;
            }
        }

        return initial;
    }
}
