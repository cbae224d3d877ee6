using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Checks that an X11 display can be reached before Raylib is asked for a window: when GLFW cannot connect,
/// Raylib still goes on to set up OpenGL and crashes the process instead of failing.
/// </summary>
/// <remarks>
/// The probe's connection is held while the window opens: an X server with no client left may reset
/// itself (Xvfb does unless started with -noreset) and refuse the very next connection, GLFW's.
/// </remarks>
internal static partial class DisplayProbe
{
    private const int Attempts = 5;

    /// <summary>Whether a window could open here (on Linux: the display named by DISPLAY accepts a connection).</summary>
    public static bool CanOpenWindow()
    {
        using var connection = Connect(out _);
        return connection is not null;
    }

    /// <summary>
    /// A connection to the display to hold while the window opens, or null with the reason none can be had.
    /// Off Linux there is nothing to check and an empty hold is returned.
    /// </summary>
    public static IDisposable? Connect(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(IntPtr.Zero);
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no X11 display is set (DISPLAY is empty)";
            return null;
        }

        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero)
                {
                    return new Connection(display);
                }

                // A resetting server refuses connections for a moment.
                Thread.Sleep(attempt * 20);
            }
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        reason = $"the X11 display '{name}' does not accept a connection";
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }
}
