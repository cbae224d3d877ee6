/*
 * Checks how UITurnPage lays out a turning page for one drag position. A book at (500, 500) gets
 * five child parts; the test places the corner, steps the world once and compares the world poses
 * of the other four with values worked out from the fold's midpoint and angle.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Menus;

[Collection(ConsoleCollection.Name)]
public sealed class UITurnPageTests
{
    /// <summary>
    /// The fold angle is the corner's direction from the book plus 90 degrees, up to whole turns:
    /// (-60, 80) points at 126.87, which gives 216.87, the same turn as -143.13.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f, -90f)]
    [InlineData(-60f, 80f, -143.1301f)]
    [InlineData(0f, -50f, 0f)]
    public void The_fold_follows_the_dragged_corner(float cornerX, float cornerY, float expectedDegrees)
    {
        using var world = new UtilWorld();
        var book = world.World.CreateObject("Book");
        book.Transform.Position = new Vector3(500, 500, 0);
        var page = book.AddComponent<UITurnPage>();
        Transform Part(string name)
        {
            var part = world.World.CreateObject(name);
            part.Transform.SetParent(book.Transform, worldPositionStays: false);
            return part.Transform;
        }

        (page._Corner, page._Mask, page._Front, page._Shadow, page._Back) = (Part("_Corner"), Part("_Mask"), Part("_Front"), Part("_Shadow"), Part("_Back"));
        page._Corner.LocalPosition = new Vector3(cornerX, cornerY, 0);
        // A stray turn, so that the last check proves that the step resets the back.
        page._Back.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

        world.World.Step();

        var corner = new Vector3(500 + cornerX, 500 + cornerY, 0);
        AssertPlaced(page._Mask, (new Vector3(500, 500, 0) + corner) / 2, expectedDegrees);
        AssertPlaced(page._Front, corner, 2 * expectedDegrees);
        AssertPlaced(page._Shadow, (new Vector3(500, 500, 0) + corner) / 2, expectedDegrees + 270);
        AssertPlaced(page._Back, new Vector3(500, 500, 0), 0);
    }

    private static void AssertPlaced(Transform node, Vector3 position, float degrees)
    {
        Assert.True(Vector3.Distance(position, node.Position) < 0.01f, $"{node.SceneObject.Name} at {node.Position}, not {position}");
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value: -180
        // matches 180.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.Rotation)) > 0.9999f, $"{node.SceneObject.Name} turned {node.EulerAngles}, not {degrees}");
    }
}
