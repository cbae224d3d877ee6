using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;

namespace PetHost.Engine.UI;

/// <summary>
/// The pointer of the current world's UI input, for scripts: the mouse (or the first finger, which drives it),
/// its buttons, and whether it is over the UI. Without a current world or input nothing is held and the
/// position is zero.
/// </summary>
public static class PointerInput
{
    /// <summary>The pointer position in screen pixels, origin bottom left.</summary>
    public static Vector2 Position => Current()?.MousePosition ?? Vector2.Zero;

    /// <summary>Whether the button (0 is the primary one, and a finger) is held.</summary>
    public static bool GetButton(int button) => Current()?.GetMouseButton(button) == true;

    /// <summary>Whether the button went down during this frame.</summary>
    public static bool GetButtonDown(int button) => Current()?.GetMouseButtonDown(button) == true;

    /// <summary>Whether the button was released during this frame.</summary>
    public static bool GetButtonUp(int button) => Current()?.GetMouseButtonUp(button) == true;

    /// <summary>Whether the pointer is over a UI element that takes pointer rays (a button, a panel) or over a debug overlay.</summary>
    public static bool IsOverInterface() =>
        EventSystem.Current?.IsPointerOverObject() == true
        || (World.Current is { } world && UISystem.For(world).IsPointerOverImmediateMode(Position));

    private static InputState? Current() => World.Current is { } world ? UISystem.For(world).Input : null;
}
