/*
 * Checks a polygon test that works on X and Z and ignores height. Make feeds the corners in order
 * to a new IrregularCollider2D, and the cases then probe centres, edges, corners and a notch with
 * CheckInner.
 */
using System.Numerics;
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Agents;

public sealed class IrregularCollider2DTests
{
    private static readonly (float X, float Z)[] Square = [(0, 0), (2, 0), (2, 2), (0, 2)];

    // An L: the notch (2..4, 2..4) is outside though inside the bounding box.
    private static readonly (float X, float Z)[] Ell = [(0, 0), (4, 0), (4, 2), (2, 2), (2, 4), (0, 4)];

    /// <summary>
    /// The start of each name selects the polygon, so a new case must begin with "square" to use
    /// Square; any other name gets Ell. Bottom and left edges count as inside, top and right edges
    /// as outside: for the square, (1, 0) is in but (1, 2) is out.
    /// </summary>
    public static TheoryData<string, float, float, bool> Cases => new()
    {
        { "square centre", 1, 1, true },
        { "square right of it", 3, 1, false },
        { "square bottom edge", 1, 0, true },
        { "square top edge", 1, 2, false },
        { "square left edge", 0, 1, true },
        { "square right edge", 2, 1, false },
        { "square bottom-left vertex", 0, 0, true },
        { "square top-right vertex", 2, 2, false },
        { "ell foot", 3, 1, true },
        { "ell notch", 3, 3, false },
        { "ell inner corner", 2, 2, false },
        { "ell upright", 1, 3, true },
        { "ell below the box", 1, -0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Points_are_inside_by_the_even_odd_rule(string name, float x, float z, bool inside)
    {
        var polygon = Make(name.StartsWith("square", StringComparison.Ordinal) ? Square : Ell);

        // The height of 123 is far from the -7 the corners were given, so the result can't depend
        // on Y.
        Assert.Equal(inside, polygon.CheckInner(new Vector3(x, 123f, z)));
    }

    [Fact]
    public void An_empty_polygon_holds_nothing_and_clearing_keeps_the_box()
    {
        var polygon = new IrregularCollider2D();
        Assert.False(polygon.CheckInner(Vector3.Zero));

        polygon = Make(Square);
        polygon.Clear();

        Assert.False(polygon.CheckInner(new Vector3(1, 0, 1)));
        // The box is a Vector2 whose second component holds Z. It keeps the square's extent
        // although the corners are gone.
        Assert.Equal(new Vector2(0, 0), polygon.min);
        Assert.Equal(new Vector2(2, 2), polygon.max);
    }

    private static IrregularCollider2D Make((float X, float Z)[] points)
    {
        var polygon = new IrregularCollider2D();
        foreach (var (x, z) in points)
        {
            polygon.AddPoint(new Vector3(x, -7f, z));
        }

        return polygon;
    }
}
