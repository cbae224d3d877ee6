namespace PetHost.Engine.EventSystems;

/// <summary>Which mouse button a pointer event is for; touches count as the left button.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
