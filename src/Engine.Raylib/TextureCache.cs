using PetHost.Engine.Core;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures: uploaded the first time a frame draws them, again after a size change,
/// an <c>Apply()</c> (the texture's update count moved) or <see cref="Invalidate"/>, and released once their texture is destroyed or has gone unused for a while.
/// Engine textures keep their bottom row first, and so do the uploads; the painter flips its source rectangles.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Assets.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Assets.Texture2D> released = [];

    public int Count => entries.Count;

    public Raylib_cs.Texture2D Get(Assets.Texture2D texture, int frame)
    {
        if (entries.TryGetValue(texture, out var entry) && entry.Width == texture.Width && entry.Height == texture.Height
            && entry.UpdateCount == texture.UpdateCount)
        {
            entry.LastUsed = frame;
            return entry.Gpu;
        }

        if (entry is not null)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        entries[texture] = new Entry(gpu, texture.Width, texture.Height, texture.UpdateCount) { LastUsed = frame };
        return gpu;
    }

    /// <summary>Makes the next draw upload the texture's pixels again.</summary>
    public void Invalidate(Assets.Texture2D texture)
    {
        if (entries.Remove(texture, out var entry))
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }
    }

    /// <summary>Releases the copies of destroyed textures and of those unused for a while.</summary>
    public void Sweep(int frame)
    {
        released.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (!EngineObject.Alive(texture) || frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                released.Add(texture);
            }
        }

        foreach (var texture in released)
        {
            Invalidate(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static Raylib_cs.Texture2D Upload(Assets.Texture2D texture)
    {
        fixed (byte* pixels = texture.PixelData)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            // Sprites and UV rectangles end at the texture's edges; repeating would bleed the far edge in.
            Raylib_cs.Raylib.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
            return gpu;
        }
    }

    private sealed record Entry(Raylib_cs.Texture2D Gpu, int Width, int Height, int UpdateCount)
    {
        public int LastUsed { get; set; }
    }
}
