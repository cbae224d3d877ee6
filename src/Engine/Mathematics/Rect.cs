using System.Globalization;
using System.Numerics;

namespace PetHost.Engine.Mathematics;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size (y grows upwards).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>The left edge.</summary>
    public float X;

    /// <summary>The bottom edge (y grows up).</summary>
    public float Y;

    /// <summary>The extent along x.</summary>
    public float Width;

    /// <summary>The extent along y.</summary>
    public float Height;

    /// <summary>The rectangle with its corner at (<paramref name="x"/>, <paramref name="y"/>) and that size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>The rectangle with its corner at <paramref name="position"/> and that size.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The rectangle spanning the two corners.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The x of the corner (<see cref="X"/>).</summary>
    public readonly float XMin => X;

    /// <summary>The y of the corner (<see cref="Y"/>).</summary>
    public readonly float YMin => Y;

    /// <summary>The x of the far edge: <see cref="X"/> plus <see cref="Width"/>.</summary>
    public readonly float XMax => X + Width;

    /// <summary>The y of the far edge: <see cref="Y"/> plus <see cref="Height"/>.</summary>
    public readonly float YMax => Y + Height;

    /// <summary>The corner; moving it keeps the size.</summary>
    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    /// <summary>Width and height; changing it keeps the corner.</summary>
    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>(<see cref="XMin"/>, <see cref="YMin"/>).</summary>
    public readonly Vector2 Min => new(XMin, YMin);

    /// <summary>(<see cref="XMax"/>, <see cref="YMax"/>).</summary>
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>The middle of the rectangle.</summary>
    public readonly Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Whether the point lies inside; the minimum edges are inside, the maximum edges outside.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>Whether the two rectangles share any area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <inheritdoc/>
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <inheritdoc/>
    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", X, Y, Width, Height);

    /// <summary>Whether corner and size are exactly equal.</summary>
    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    /// <summary>Whether corner or size differs.</summary>
    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);
}
