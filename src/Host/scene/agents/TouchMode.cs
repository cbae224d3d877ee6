namespace LuaFramework;

/// <summary>Whether the hand cursor is shown and follows the pointer.</summary>
public enum TouchMode
{
    On = 0,
    Off = 1,
}
