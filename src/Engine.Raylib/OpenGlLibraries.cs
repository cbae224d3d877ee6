using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. GLFW unloads them when a window
/// closes, and when a later window then fails to get a context Raylib still sets OpenGL up through the
/// entry points it looked up for the earlier one: into unmapped code. A reference of our own keeps them mapped.
/// </summary>
internal static class OpenGlLibraries
{
    private static readonly string[] Names = OperatingSystem.IsLinux()
        ? ["libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0"]
        : [];

    private static readonly Lock Gate = new();
    private static bool loaded;

    public static void KeepLoaded()
    {
        lock (Gate)
        {
            if (loaded)
            {
                return;
            }

            loaded = true;
            foreach (var name in Names)
            {
                // A missing one is no error here: GLFW reports a machine without OpenGL when it opens the window.
                _ = NativeLibrary.TryLoad(name, out _);
            }
        }
    }
}
