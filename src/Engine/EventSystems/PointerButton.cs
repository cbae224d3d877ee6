namespace PetHost.Engine.EventSystems;

/// <summary>Which mouse button a pointer event is for; touches count as the left button.</summary>
public enum PointerButton
{
    /// <summary>The primary button, and every touch.</summary>
    Left = 0,

    /// <summary>The secondary button.</summary>
    Right = 1,

    /// <summary>The wheel button.</summary>
    Middle = 2,
}
