using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PetHost.Engine.Input;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Hears every mouse-button and key event GLFW delivers to the window, in order, before Raylib folds them into
/// its once-a-frame state (which loses a click shorter than a frame). Each callback queues the edge, then calls
/// Raylib's own callback, so Raylib's state stays as it was.
/// </summary>
/// <remarks>
/// Raylib links GLFW in without exporting it, so the GLFW setters are found through the library's symbol table
/// (<see cref="ElfSymbols"/>). Where that fails (another platform, a stripped library) <see cref="Install"/>
/// says no and the reader falls back to sampling what is held each frame. One window per process, so the
/// queue is static; it is touched only on the window's thread (GLFW calls back from its event poll).
/// </remarks>
internal static unsafe class GlfwInputTap
{
    private const int Release = 0;
    private const int Press = 1;
    private const string MouseButtonSetter = "glfwSetMouseButtonCallback";
    private const string KeySetter = "glfwSetKeyCallback";

    private static readonly Dictionary<int, KeyCode> KeysByGlfwCode = KeyMap.Keys.ToDictionary(k => (int)k.Raylib, k => k.Engine);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;
    private static InputEdgeQueue? queue;

    /// <summary>Routes the window's button and key events through <paramref name="edges"/>; false where that cannot be done.</summary>
    public static bool Install(InputEdgeQueue edges)
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        if (window == 0 || !NativeLibrary.TryGetExport(library, nameof(Raylib_cs.Raylib.GetWindowHandle), out var exported))
        {
            return false;
        }

        var setters = ElfSymbols.Find(exported, nameof(Raylib_cs.Raylib.GetWindowHandle), [MouseButtonSetter, KeySetter]);
        if (setters == null)
        {
            return false;
        }

        queue = edges;
        var setMouseButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[MouseButtonSetter];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[KeySetter];
        raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouseButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        return true;
    }

    /// <summary>Stops queueing (the window closes; GLFW drops its callbacks with it).</summary>
    public static void Uninstall() => queue = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < InputState.MouseButtonCount && action is Press or Release)
        {
            queue?.Add(InputEdge.Button(button, action == Press));
        }

        if (raylibMouseButton != null)
        {
            raylibMouseButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Held-key repeats are not edges.
        if (action is Press or Release && KeysByGlfwCode.TryGetValue(key, out var engineKey))
        {
            queue?.Add(InputEdge.Key(engineKey, action == Press));
        }

        if (raylibKey != null)
        {
            raylibKey(window, key, scancode, action, mods);
        }
    }
}
