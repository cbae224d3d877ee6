using System.Numerics;

namespace PetHost.Engine.EventSystems;

/// <summary>A move event: the direction and the arrow keys' vector (x right, y up).</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
