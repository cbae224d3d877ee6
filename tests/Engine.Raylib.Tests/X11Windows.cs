/*
 * Drives top-level X11 windows from outside: it sets the keyboard focus and sends close requests.
 * Each public call goes through WithDisplay, which opens a connection of its own, runs the action,
 * flushes and closes it again, so no state is kept between calls. Windows are looked up afresh by
 * exact title through FindByTitle, which throws when none matches; the window must therefore exist
 * and carry its title before the call.
 */
using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>
/// What a window manager does to a top-level X11 window, done by hand since Xvfb runs none: asking it to
/// close (a WM_DELETE_WINDOW client message, as from the close button) and moving the keyboard focus.
/// Windows are found by their title among the root window's children.
/// </summary>
internal static partial class X11Windows
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;
    /// <summary>
    /// Size of Xlib's XEvent union where a long has 8 bytes: 24 longs, 192 bytes. XSendEvent takes
    /// a pointer to a whole XEvent, so the buffer has the full size although a client message fills
    /// less.
    /// </summary>
    private const int EventSize = 192;
    private const int RevertToNone = 0;
    /// <summary>
    /// X uses the value 1 both as a focus window and as a revert-to mode, which is why it is passed
    /// twice in FocusFollowsPointer.
    /// </summary>
    private const int PointerRoot = 1;

    /// <summary>Gives the keyboard focus to the window titled so, or to no window at all.</summary>
    public static void Focus(string? title) => WithDisplay(display =>
    {
        // Window 0 is None: the X server then drops key events until a focus is set again. A real
        // window has to be viewable by now, or the server answers with an error.
        var window = title is null ? 0u : FindByTitle(display, XDefaultRootWindow(display), title);
        _ = XSetInputFocus(display, window, RevertToNone, 0);
    });

    /// <summary>Lets the keyboard focus follow the pointer again, as an X server starts.</summary>
    public static void FocusFollowsPointer() => WithDisplay(display => _ = XSetInputFocus(display, PointerRoot, PointerRoot, 0));

    /// <summary>
    /// Builds the client message by hand and sends it to the window; whether and when the window
    /// closes is up to its program, so the call doesn't wait for that.
    /// </summary>
    public static void RequestClose(string title) => WithDisplay(display =>
    {
        var window = FindByTitle(display, XDefaultRootWindow(display), title);
        var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
        var message = new byte[EventSize];
        // The offsets follow XClientMessageEvent with 8-byte longs: type at 0, window at 32,
        // message type at 40, format at 48, data from 56. The format 32 tells X that the data is
        // made of 32-bit items, though Xlib holds each in a long.
        BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(message.AsSpan(32), (long)window);
        BitConverter.TryWriteBytes(message.AsSpan(40), (long)protocols);
        BitConverter.TryWriteBytes(message.AsSpan(48), 32);
        BitConverter.TryWriteBytes(message.AsSpan(56), (long)delete);
        // With an event mask of 0 the event goes to the client that created the window.
        if (XSendEvent(display, window, false, 0, message) == 0)
        {
            throw new InvalidOperationException("The close request could not be sent.");
        }
    });

    /// <summary>
    /// The connection is closed even when the action throws, and the exception still reaches the
    /// caller.
    /// </summary>
    private static void WithDisplay(Action<IntPtr> act)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display.");
        }

        try
        {
            act(display);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Looks at direct children of the root only and returns the first with the title. A window
    /// manager that wraps windows in frames would put them one level deeper, out of reach.
    /// </summary>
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
                // The array holds one pointer-sized window id per child, so with 8-byte pointers
                // entry 2 is read at byte 16.
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    // Xlib allocated the name, so it is released here, after the copy into a
                    // managed string and before the possible return.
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
            // The list is null when the root has no children; otherwise it is freed on the match,
            // the miss and the exception path alike.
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

    [LibraryImport(Library)]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);
}
