using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Engine.UI;

/// <summary>
/// The keyboard as scripts read it: the current world's input of this frame. Without a world or an input
/// source (a headless run with nothing injected) every key reads as up, so a script's key checks are harmless.
/// </summary>
public static class KeyInput
{
    /// <summary>Whether the key went down during this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => Current()?.GetKeyDown(key) == true;

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(KeyCode key) => Current()?.GetKey(key) == true;

    /// <summary>Whether the key was released during this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => Current()?.GetKeyUp(key) == true;

    private static InputState? Current() => World.Current is { } world ? UISystem.For(world).Input : null;
}
