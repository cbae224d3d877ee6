using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Checks that an X11 display can be reached before Raylib is asked for a window: when GLFW cannot connect,
/// Raylib still goes on to set up OpenGL and crashes the process instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Whether a window could open: on Linux the display named by DISPLAY accepts a connection.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = string.Empty;
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no X11 display is set (DISPLAY is empty)";
            return false;
        }

        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                reason = $"the X11 display '{name}' does not accept a connection";
                return false;
            }

            _ = XCloseDisplay(display);
            reason = string.Empty;
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
