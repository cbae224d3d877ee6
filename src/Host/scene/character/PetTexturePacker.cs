using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Packs several textures into one sheet at given places, for a pet's combined texture.</summary>
public static class PetTexturePacker
{
    /// <summary>
    /// Makes texture a width x height sheet of transparent black and writes each texture into it, entry i with
    /// its top-left corner at posStarts[i] counted from the sheet's top left. Missing textures are skipped.
    /// </summary>
    /// <exception cref="ArgumentException">A texture has no position.</exception>
    public static bool PackTextures(Texture2D texture, Texture2D?[] textures, Vector2[] posStarts, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(posStarts);
        if (posStarts.Length < textures.Length)
        {
            throw new ArgumentException($"{textures.Length} textures need as many positions, not {posStarts.Length}.", nameof(posStarts));
        }

        // Reinitialising leaves every pixel transparent black.
        texture.Reinitialize(width, height);
        for (var i = 0; i < textures.Length; i++)
        {
            var piece = textures[i];
            if (!EngineObject.Alive(piece))
            {
                continue;
            }

            // Positions count from the top left; pixel rows count from the bottom.
            var x = (int)posStarts[i].X;
            var y = height - piece.Height - (int)posStarts[i].Y;
            texture.SetPixels(x, y, piece.Width, piece.Height, piece.GetPixels());
        }

        texture.Apply();
        return true;
    }
}
