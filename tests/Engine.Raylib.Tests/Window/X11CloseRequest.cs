/*
 * Closes a window by title through raw Xlib calls. Sending opens a display connection of its own,
 * finds the window among the root's children, fills in the event by hand as a byte array and sends
 * it, then closes the connection even when a step throws. The byte offsets and the integer types
 * in the imports follow the 64-bit Linux layout, where a C long and a pointer take eight bytes.
 */
using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib.Tests.Window;

/// <summary>
/// Asks a top-level X11 window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// client message. The window is found by its title among the root window's children.
/// </summary>
internal static partial class X11CloseRequest
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;
    /// <summary>
    /// Room for a whole XEvent, which Xlib pads to 24 longs: 24 x 8 = 192 bytes.
    /// </summary>
    private const int EventSize = 192;

    public static void Send(string title)
    {
        // A null name makes Xlib take the display from the DISPLAY variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display.");
        }

        try
        {
            var window = FindByTitle(display, XDefaultRootWindow(display), title);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var message = new byte[EventSize];
            // The XClientMessageEvent fields: type at 0, window at 32, message type at 40, format
            // at 48 and the first data item at 56. Bytes left at zero include the timestamp, which
            // then means the current time.
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(32), (long)window);
            BitConverter.TryWriteBytes(message.AsSpan(40), (long)protocols);
            BitConverter.TryWriteBytes(message.AsSpan(48), 32);
            BitConverter.TryWriteBytes(message.AsSpan(56), (long)delete);
            // With an empty event mask the event goes to the client that created the window.
            if (XSendEvent(display, window, false, 0, message) == 0)
            {
                throw new InvalidOperationException("The close request could not be sent.");
            }

            // Xlib buffers requests; the flush pushes the message out to the server.
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static nuint FindByTitle(IntPtr display, nuint root, string title)
    {
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
        {
            throw new InvalidOperationException("Cannot list the X windows.");
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    // The name was allocated by Xlib and has been copied into a managed string, so
                    // it is freed whether or not it matches.
                    _ = XFree(name);
                    if (text == title)
                    {
                        return child;
                    }
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                _ = XFree(children);
            }
        }

        throw new InvalidOperationException($"No X window is titled '{title}'.");
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

    [LibraryImport(Library)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] message);

    [LibraryImport(Library)]
    private static partial int XFlush(IntPtr display);
}
