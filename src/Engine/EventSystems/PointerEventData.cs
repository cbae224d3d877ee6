using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// One pointer's state as its events see it. Pointer ids: -1 the left mouse button, -2 the right, -3 the
/// middle; touches by finger from 0. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    private readonly List<SceneObject> hovered = [];

    /// <summary>Which pointer: -1, -2, -3 for the mouse buttons, the finger id for a touch.</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The wheel's movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The button the event is for.</summary>
    public PointerButton Button { get; set; }

    /// <summary>Whether the current press has become a drag (still true in the pointer-up event that ends it).</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the press must move past the event system's drag threshold before a drag begins.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release now would still be a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The object that received the press (the one a click goes to).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object actually hit by the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object being dragged (or that would be, past the threshold).</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over, the lowest one that was sent an enter.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>What lies under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What lay under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects that were sent an enter and no exit yet.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal List<SceneObject> HoveredList => hovered;

    /// <inheritdoc/>
    public override string ToString() =>
        $"pointer {PointerId} at {Position} (delta {Delta}, pressed at {PressPosition}, dragging {Dragging}, press {PointerPress?.Name ?? "none"})";
}
