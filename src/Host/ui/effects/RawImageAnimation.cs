using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Plays a sprite sheet on its raw image: a grid of <see cref="TileX"/> × <see cref="TileY"/> cells shown
/// left to right, top row first, at <see cref="Fps"/> cells a second, looping, timed from the game's start.
/// </summary>
public sealed class RawImageAnimation : Behaviour
{
    public int TileX = 4;
    public int TileY = 4;
    public float Fps = 24f;

    private RawImage? image;

    /// <summary>The cell shown at a time since the game's start, as a texture region.</summary>
    public Rect CellAt(double seconds)
    {
        var columns = Math.Max(1, TileX);
        var rows = Math.Max(1, TileY);
        var frame = (int)((long)Math.Floor(seconds * Fps) % (columns * rows));
        if (frame < 0)
        {
            frame += columns * rows;
        }

        var width = 1f / columns;
        var height = 1f / rows;
        return new Rect(width * (frame % columns), 1f - height - (height * (frame / columns)), width, height);
    }

    protected override void OnCreate() => image = GetComponent<RawImage>();

    protected override void OnUpdate()
    {
        if (image is { IsAlive: true })
        {
            image.UvRect = CellAt(Time.TimeSinceStart);
        }
    }
}
