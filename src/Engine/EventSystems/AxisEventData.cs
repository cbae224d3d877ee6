using System.Numerics;

namespace PetHost.Engine.EventSystems;

/// <summary>A move event: the direction and the arrow keys' vector (x right, y up).</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>The move as a unit step, x right and y up.</summary>
    public Vector2 MoveVector { get; set; }

    /// <summary>Which way the move goes.</summary>
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
