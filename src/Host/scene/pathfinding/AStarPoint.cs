using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>One cell of the path finder's grid: its coordinates, its search state and its marker.</summary>
public sealed class AStarPoint
{
    /// <summary>The cell's column, 0..30.</summary>
    public int mPositionX;

    /// <summary>The cell's row, 0..30.</summary>
    public int mPositionY;

    /// <summary>The coordinates as floats, for the step costs.</summary>
    public Vector2 mPosition;

    /// <summary>The predecessor on the best route known during a search; none outside one.</summary>
    public AStarPoint? mParentPoint;

    /// <summary>Total estimate (<see cref="mG"/> + <see cref="mH"/>).</summary>
    public float mF;

    /// <summary>Cost of the best known route from the start.</summary>
    public float mG;

    /// <summary>Manhattan distance to the target.</summary>
    public float mH;

    /// <summary>Whether the cell cannot be entered.</summary>
    public bool mIsObstacle;

    /// <summary>The object shown for the cell, if any.</summary>
    public SceneObject? mMarker;

    public AStarPoint(int positionX, int positionY)
    {
        mPositionX = positionX;
        mPositionY = positionY;
        mPosition = new Vector2(positionX, positionY);
        mParentPoint = null;
    }

    /// <summary>The distance between diagonal neighbours.</summary>
    internal static readonly float DiagonalCost = MathF.Sqrt(2f);

    /// <summary>Computes the costs of a newly discovered cell from its parent and the target.</summary>
    internal void UpdateCosts(AStarPoint target)
    {
        mH = Math.Abs(target.mPositionX - mPositionX) + Math.Abs(target.mPositionY - mPositionY);
        mG = mParentPoint is null ? 0f : mParentPoint.mG + StepCost(mParentPoint, this);
        mF = mG + mH;
    }

    /// <summary>The distance between two cells; neighbours are 1 or the square root of 2 apart, the common cases kept off the square root.</summary>
    internal static float StepCost(AStarPoint from, AStarPoint to)
    {
        int dx = Math.Abs(to.mPositionX - from.mPositionX), dy = Math.Abs(to.mPositionY - from.mPositionY);
        return (dx + dy) switch
        {
            1 => 1f,
            2 when dx == 1 => DiagonalCost,
            _ => Vector2.Distance(from.mPosition, to.mPosition),
        };
    }

    public override string ToString() => $"({mPositionX}, {mPositionY})";
}
