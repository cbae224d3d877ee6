using System.Numerics;
using LuaFramework;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// Packs the cat's textures into one sheet and moves each part's texture coordinates into its material's place
/// on it. One texture for the whole combined cat also means the combined mesh draws without a texture switch.
/// </summary>
internal sealed class CatAtlas
{
    public const string TextureName = "Cat";

    // A pixel of margin inside each place, so filtering never reaches a neighbour.
    private const float Inset = 1f;

    private readonly Dictionary<string, (Vector2 TopLeft, int Size)> places = new(StringComparer.Ordinal);

    public CatAtlas(IEnumerable<(string Name, Texture2D Texture)> textures)
    {
        var list = textures.OrderByDescending(t => t.Texture.Width).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();

        // Shelves of falling size: each texture goes right of the last one in its row, rows stack downwards.
        int x = 0, y = 0, row = 0, width = 0;
        var limit = Math.Max(list[0].Texture.Width * 2, 256);
        foreach (var (name, texture) in list)
        {
            var size = texture.Width;
            if (x + size > limit)
            {
                x = 0;
                y += row;
                row = 0;
            }

            places[name] = (new Vector2(x, y), size);
            x += size;
            row = Math.Max(row, size);
            width = Math.Max(width, x);
        }

        Width = width;
        Height = y + row;
        Sheet = new Texture2D(Width, Height) { Name = TextureName };
        PetTexturePacker.PackTextures(Sheet, [.. list.Select(t => t.Texture)], [.. list.Select(t => places[t.Name].TopLeft)], Width, Height);
    }

    public int Width { get; }

    public int Height { get; }

    public Texture2D Sheet { get; }

    /// <summary>Moves the texture coordinates of each sub-mesh into the place of the material it is drawn with.</summary>
    public void Remap(Mesh mesh, string[] materials)
    {
        var uv = mesh.Uv;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var (topLeft, size) = places[materials[subMesh]];
            var left = (topLeft.X + Inset) / Width;
            var bottom = (Height - topLeft.Y - size + Inset) / Height;
            var scale = new Vector2((size - (2f * Inset)) / Width, (size - (2f * Inset)) / Height);
            foreach (var vertex in mesh.GetIndices(subMesh).Distinct())
            {
                uv[vertex] = new Vector2(left, bottom) + (uv[vertex] * scale);
            }
        }

        mesh.Uv = uv;
    }
}
