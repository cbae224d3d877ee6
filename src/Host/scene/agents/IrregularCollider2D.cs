using System.Numerics;

namespace LuaFramework;

/// <summary>
/// A polygon on the ground plane (the x and z of scene positions) that answers whether a point lies inside,
/// by the even-odd rule. Points on the lower edge of a horizontal span count as inside, points on its upper
/// edge as outside, so neighbouring polygons never both claim a border point.
/// </summary>
public sealed class IrregularCollider2D
{
    /// <summary>The vertices in order, as (x, z).</summary>
    public List<Vector2> pointList = [];

    /// <summary>The lower corner of the bounding box of every point ever added.</summary>
    public Vector2 min = new(float.MaxValue, float.MaxValue);

    /// <summary>The upper corner of the bounding box of every point ever added.</summary>
    public Vector2 max = new(float.MinValue, float.MinValue);

    /// <summary>Appends (pt3.x, pt3.z) and widens the bounding box to it.</summary>
    public void AddPoint(Vector3 pt3)
    {
        var point = new Vector2(pt3.X, pt3.Z);
        pointList.Add(point);
        min = Vector2.Min(min, point);
        max = Vector2.Max(max, point);
    }

    /// <summary>Forgets the vertices (the bounding box stays).</summary>
    public void Clear() => pointList.Clear();

    /// <summary>Whether (pt3.x, pt3.z) lies inside the polygon.</summary>
    public bool CheckInner(Vector3 pt3)
    {
        float x = pt3.X, y = pt3.Z;
        if (x < min.X || x > max.X || y < min.Y || y > max.Y || pointList.Count == 0)
        {
            return false;
        }

        var inside = false;
        for (int i = 0, j = pointList.Count - 1; i < pointList.Count; j = i++)
        {
            Vector2 a = pointList[i], b = pointList[j];
            if (y >= MathF.Min(a.Y, b.Y) && y < MathF.Max(a.Y, b.Y) && x < a.X + ((b.X - a.X) * (y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
