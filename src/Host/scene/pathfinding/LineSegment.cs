using System.Numerics;

namespace LuaFramework;

/// <summary>One straight piece of a <see cref="WayPath"/>.</summary>
public sealed class LineSegment
{
    public Vector3 Begin { get; set; }

    public Vector3 End { get; set; }
}
