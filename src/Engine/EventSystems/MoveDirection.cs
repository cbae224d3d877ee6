namespace PetHost.Engine.EventSystems;

/// <summary>Which way a move event points.</summary>
public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}
