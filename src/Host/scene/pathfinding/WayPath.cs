using System.Numerics;

namespace LuaFramework;

/// <summary>A polyline kept as consecutive segments, each starting where the previous one ends.</summary>
public sealed class WayPath
{
    /// <summary>The segments in order; a new path holds one segment from the origin to the origin.</summary>
    public List<LineSegment> m_WayPath { get; } = [new LineSegment()];

    public bool Open { get; set; }

    public bool Show { get; set; } = true;

    /// <summary>Appends a segment that begins where the last one ends.</summary>
    public void AddPoint()
    {
        var segment = new LineSegment();
        if (m_WayPath.Count > 0)
        {
            segment.Begin = m_WayPath[^1].End;
        }

        m_WayPath.Add(segment);
    }

    /// <summary>Replaces the segments: one per consecutive pair of points, or one from a single point to itself.</summary>
    public void SetPath(IReadOnlyList<Vector3> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        m_WayPath.Clear();
        if (list.Count == 1)
        {
            m_WayPath.Add(new LineSegment { Begin = list[0], End = list[0] });
            return;
        }

        for (var i = 0; i + 1 < list.Count; i++)
        {
            m_WayPath.Add(new LineSegment { Begin = list[i], End = list[i + 1] });
        }
    }

    /// <summary>The begin of every segment and the end of the last one; empty without segments.</summary>
    public Vector3[] GetVectorArray()
    {
        if (m_WayPath.Count == 0)
        {
            return [];
        }

        var points = new Vector3[m_WayPath.Count + 1];
        for (var i = 0; i < m_WayPath.Count; i++)
        {
            points[i] = m_WayPath[i].Begin;
        }

        points[^1] = m_WayPath[^1].End;
        return points;
    }
}
