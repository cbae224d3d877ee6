using System.Numerics;
using PetHost.Engine.Physics;

namespace PetHost.Engine.Tests.Physics;

public sealed class OverlapTests
{
    private static readonly Vector3 Half = new(0.5f);
    private static readonly Quaternion Turned45 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

    public static TheoryData<string, bool> Cases => new()
    {
        // A turned cube reaches sqrt(0.5) along x, past a plain cube's half width.
        { "turned cube at 1.15", true },
        { "turned cube at 1.25", false },
        // Near a corner only the true distance counts, not the box's bounds.
        { "sphere 0.40 at corner", false },
        { "sphere 0.45 at corner", true },
        { "spheres apart", false },
        { "spheres touching", true },
        // Two cubes crossing edge to edge, separated only along an edge cross product.
        { "crossed edges apart", false },
        { "crossed edges touching", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_only_when_their_volumes_meet(string name, bool expected)
    {
        var cube = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Half);
        var (a, b) = name switch
        {
            "turned cube at 1.15" => (cube, WorldShape.Box(new Vector3(1.15f, 0f, 0f), Turned45, Half)),
            "turned cube at 1.25" => (cube, WorldShape.Box(new Vector3(1.25f, 0f, 0f), Turned45, Half)),
            "sphere 0.40 at corner" => (cube, WorldShape.Sphere(new Vector3(0.8f, 0.8f, 0f), 0.4f)),
            "sphere 0.45 at corner" => (WorldShape.Sphere(new Vector3(0.8f, 0.8f, 0f), 0.45f), cube),
            "spheres apart" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(0f, 2.1f, 0f), 1f)),
            "spheres touching" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(0f, 1.9f, 0f), 1f)),
            "crossed edges apart" => CrossedEdges(1.45f),
            _ => CrossedEdges(1.35f),
        };

        Assert.Equal(expected, Overlap.Test(a, b, out _));
    }

    /// <summary>
    /// One cube turned 45 degrees about z, the other turned about x and lifted by gap: the top edge of the first
    /// (along z) crosses the bottom edge of the second (along x), each 0.707 from its centre, so only the
    /// edges' cross product, y, separates them.
    /// </summary>
    private static (WorldShape, WorldShape) CrossedEdges(float gap)
    {
        var first = WorldShape.Box(Vector3.Zero, Turned45, Half);
        var second = WorldShape.Box(new Vector3(0f, gap, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f), Half);
        return (first, second);
    }
}
