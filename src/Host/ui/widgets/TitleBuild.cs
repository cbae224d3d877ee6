using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>Lays a 30 × 30 board of tiles out as a diamond, in two alternating colours.</summary>
public sealed class TitleBuild : Behaviour
{
    /// <summary>Tiles along each side.</summary>
    public const int Size = 30;

    public SceneObject? parentObj;
    public SceneObject? titleObj;
    public float tileWidth = 0.496f;
    public float tileHeight = 0.402f;

    /// <summary>The green of the even tiles: red, green and blue 100, 224 and 2 of 255.</summary>
    public static Color EvenColor { get; } = new(100 / 255f, 224 / 255f, 2 / 255f, 1);

    /// <summary>Where the tile at row a, column b goes under the parent.</summary>
    public Vector3 TilePosition(int a, int b) =>
        new(tileWidth * (a - b) / 2, 0.1f, -((tileHeight * (a + 1) / 2) + (tileHeight * b / 2)));

    protected override void OnStart()
    {
        if (titleObj == null || parentObj == null)
        {
            return;
        }

        for (var a = 0; a < Size; a++)
        {
            for (var b = 0; b < Size; b++)
            {
                var tile = Instantiate(titleObj);
                tile.Name = "h:" + a + "l:" + b;
                if (tile.Transform.FindDirectChild("linxing")?.SceneObject.GetComponent<Renderer>() is { } renderer && renderer.Material is { } material)
                {
                    material.Color = (a + b) % 2 == 1 ? Color.White : EvenColor;
                }

                tile.Transform.SetParent(parentObj.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = TilePosition(a, b);
            }
        }
    }
}
