namespace PetHost.Engine.EventSystems;

/// <summary>Which way a move event points.</summary>
public enum MoveDirection
{
    /// <summary>Towards negative x.</summary>
    Left = 0,

    /// <summary>Towards positive y.</summary>
    Up = 1,

    /// <summary>Towards positive x.</summary>
    Right = 2,

    /// <summary>Towards negative y.</summary>
    Down = 3,

    /// <summary>No move; the default.</summary>
    None = 4,
}
