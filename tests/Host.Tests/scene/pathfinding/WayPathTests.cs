/*
 * Tests how WayPath stores a route as segments with a begin and an end, and how it turns them back
 * into a list of points.
 */
using System.Numerics;
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Pathfinding;

public sealed class WayPathTests
{
    [Fact]
    public void Set_points_come_back_as_the_segments_ends()
    {
        var path = new WayPath();
        Vector3[] points = [new(0, 0, 0), new(1, 0, 2), new(3, 1, 2)];

        path.SetPath(points);

        // Three points make two segments; the shared middle point appears only once in the array.
        Assert.Equal(2, path.m_WayPath.Count);
        Assert.Equal(points, path.GetVectorArray());
    }

    [Fact]
    public void One_point_is_a_segment_to_itself_and_no_points_no_segments()
    {
        var path = new WayPath();
        // A lone point still yields a segment, so it comes back twice.
        path.SetPath([new Vector3(2, 3, 4)]);
        Assert.Equal([new Vector3(2, 3, 4), new Vector3(2, 3, 4)], path.GetVectorArray());

        path.SetPath([]);
        Assert.Empty(path.m_WayPath);
        Assert.Empty(path.GetVectorArray());
    }

    [Fact]
    public void A_new_path_has_one_segment_and_added_ones_start_where_the_last_ended()
    {
        var path = new WayPath();
        Assert.Single(path.m_WayPath);
        Assert.True(path.Show);
        Assert.False(path.Open);

        // The end is moved first, so the new segment's begin can be told from a default zero.
        path.m_WayPath[0].End = new Vector3(5, 0, 1);
        path.AddPoint();

        Assert.Equal(new Vector3(5, 0, 1), path.m_WayPath[1].Begin);
        Assert.Equal(Vector3.Zero, path.m_WayPath[1].End);
    }
}
