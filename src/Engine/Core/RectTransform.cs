using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Core;

/// <summary>
/// The node of a UI object: a rectangle placed relative to its parent's rectangle by anchors (fractions of
/// the parent rectangle, 0 to 1, y up), a pivot (a fraction of its own rectangle), an anchored position
/// (the pivot's offset from the anchor point) and a size delta (its size beyond the anchors' span).
/// </summary>
/// <remarks>
/// The local x and y position is derived from these values: with anchors A, pivot P and parent rectangle R,
/// the anchor point is R.min + R.size * lerp(A.min, A.max, P) and the local position is that point plus
/// the anchored position. Setting the local or world position moves the anchored position. A parent
/// without a rectangle counts as a rectangle of size zero at its origin.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private float localZ;

    /// <summary>The lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    /// <summary>The upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Change(ref anchoredPosition, value);
    }

    /// <summary>The size beyond the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The rectangle in local space: its position is the lower-left corner relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Changed();
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 1);
        var parentSize = ParentRectSize();
        if (axis == 0)
        {
            sizeDelta.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        }

        Changed();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var rect = Rect;
        return
        [
            TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f)),
            TransformPoint(new Vector3(rect.XMin, rect.YMax, 0f)),
            TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f)),
            TransformPoint(new Vector3(rect.XMax, rect.YMin, 0f)),
        ];
    }

    internal override Vector3 GetLocalPosition()
    {
        var anchor = AnchorPoint();
        return new Vector3(anchor + anchoredPosition, localZ);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        anchoredPosition = new Vector2(value.X, value.Y) - AnchorPoint();
        localZ = value.Z;
    }

    internal void CopyRectFrom(RectTransform source)
    {
        anchorMin = source.anchorMin;
        anchorMax = source.anchorMax;
        pivot = source.pivot;
        anchoredPosition = source.anchoredPosition;
        sizeDelta = source.sizeDelta;
        localZ = source.localZ;
    }

    private Vector2 ComputeSize() => (ParentRectSize() * (anchorMax - anchorMin)) + sizeDelta;

    private Vector2 ParentRectSize() => ParentNode is RectTransform parent ? parent.ComputeSize() : Vector2.Zero;

    private Vector2 AnchorPoint()
    {
        if (ParentNode is not RectTransform parent)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var anchor = anchorMin + ((anchorMax - anchorMin) * pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Changed();
    }

    private void Changed()
    {
        // The local position and every child's placement depend on this rectangle.
        MarkDirty();
        MarkChildrenDirty();
    }
}
