using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="Content"/> moves inside the view rectangle (<see cref="Viewport"/>, or its
/// own rectangle) when dragged with the left button or a finger, or when the wheel turns over it. Other
/// components may forward their drag events to it by calling its handler methods. After a drag the content
/// keeps moving with decelerating speed when <see cref="Inertia"/> is on. Normalized positions run from 0
/// (content at its left or bottom end) to 1 (right or top end).
/// </summary>
[RequiresRectTransform]
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [PersistentField]
    private UIEvent<Vector2> onValueChanged = new();

    [PersistentField]
    private RectTransform? content;

    [PersistentField]
    private RectTransform? viewport;

    [PersistentField]
    private bool horizontal = true;

    [PersistentField]
    private bool vertical = true;

    [PersistentField]
    private ScrollMovementType movementType = ScrollMovementType.Clamped;

    [PersistentField]
    private bool inertia = true;

    [PersistentField]
    private float decelerationRate = 0.135f;

    [PersistentField]
    private float scrollSensitivity = 30f;

    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private bool dragging;

    /// <summary>The listeners of content movement, called with the new normalized position.</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>The node that moves.</summary>
    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The rectangle the content is seen through; none means the scroll view's own.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>The rectangle the content is seen through.</summary>
    public RectTransform ViewRect => viewport is not null && viewport.IsAlive ? viewport : (RectTransform)Transform;

    /// <summary>The view's width in its own units.</summary>
    public float ViewWidth => ViewRect.Rect.Width;

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    /// <summary>How far the content may move.</summary>
    public ScrollMovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The fraction of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far one wheel notch moves the content, in canvas units.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>The content's speed in units per second (from the last drag, while coasting).</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Whether a drag is moving the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Both normalized positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom end, 1 its top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the content's coasting at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Velocity = Vector2.Zero;
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }

        pointerStart = ToView(eventData.Position);
        contentStart = content.AnchoredPosition;
        lastPosition = contentStart;
        Velocity = Vector2.Zero;
        dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }

        var moved = ToView(eventData.Position) - pointerStart;
        MoveContentTo(contentStart + moved);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            dragging = false;
        }
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || content is null)
        {
            return;
        }

        var wheel = eventData.ScrollDelta;
        if (horizontal && !vertical && MathF.Abs(wheel.X) < MathF.Abs(wheel.Y))
        {
            wheel.X = wheel.Y;
        }

        // Turning the wheel away shows what lies above (or to the right): the content moves down (or left).
        MoveContentTo(content.AnchoredPosition - (wheel * scrollSensitivity));
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        if (content is null || !content.IsAlive)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            if (inertia && dt > 0f)
            {
                Velocity = Vector2.Lerp(Velocity, (content.AnchoredPosition - lastPosition) / dt, Math.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero && dt > 0f)
        {
            Velocity *= MathF.Pow(decelerationRate, dt);
            if (Velocity.LengthSquared() < 1f)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                MoveContentTo(content.AnchoredPosition + (Velocity * dt));
            }
        }

        lastPosition = content.AnchoredPosition;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    private void MoveContentTo(Vector2 position)
    {
        if (content is null)
        {
            return;
        }

        var current = content.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position == current)
        {
            return;
        }

        content.AnchoredPosition = position;
        if (movementType == ScrollMovementType.Clamped)
        {
            var offset = ClampOffset();
            if (offset != Vector2.Zero)
            {
                content.AnchoredPosition += offset;
                Velocity = new Vector2(offset.X != 0f ? 0f : Velocity.X, offset.Y != 0f ? 0f : Velocity.Y);
            }
        }

        if (content.AnchoredPosition != current)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>How far the content must move so the view lies within it (or, if it is smaller, so it sits at the view's top left).</summary>
    private Vector2 ClampOffset()
    {
        var (view, bounds) = Bounds();
        var offset = Vector2.Zero;
        if (horizontal)
        {
            offset.X = bounds.Width <= view.Width || bounds.XMin > view.XMin
                ? view.XMin - bounds.XMin
                : bounds.XMax < view.XMax ? view.XMax - bounds.XMax : 0f;
        }

        if (vertical)
        {
            offset.Y = bounds.Height <= view.Height || bounds.YMax < view.YMax
                ? view.YMax - bounds.YMax
                : bounds.YMin > view.YMin ? view.YMin - bounds.YMin : 0f;
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }

        var (view, bounds) = Bounds();
        var (viewMin, boundsMin, hidden) = axis == 0
            ? (view.XMin, bounds.XMin, bounds.Width - view.Width)
            : (view.YMin, bounds.YMin, bounds.Height - view.Height);
        if (hidden <= 0f)
        {
            return viewMin > boundsMin ? 1f : 0f;
        }

        return (viewMin - boundsMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || float.IsNaN(value))
        {
            return;
        }

        var (view, bounds) = Bounds();
        var (viewMin, boundsMin, hidden) = axis == 0
            ? (view.XMin, bounds.XMin, bounds.Width - view.Width)
            : (view.YMin, bounds.YMin, bounds.Height - view.Height);
        var shift = viewMin - (value * hidden) - boundsMin;
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }

        var position = content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += shift;
        }
        else
        {
            position.Y += shift;
        }

        content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The view's rectangle and the content's bounds, both in the view's local space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var viewRect = ViewRect;
        var corners = content!.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = viewRect.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        return (viewRect.Rect, Rect.MinMaxRect(min.X, min.Y, max.X, max.Y));
    }

    private Vector2 ToView(Vector2 screenPoint)
    {
        // Drags move the content in its parent's units, so the pointer is measured there too.
        var space = content?.Parent ?? Transform;
        var local = space.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }
}
