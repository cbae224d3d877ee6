/*
 * Sends synthetic pointer and key events over one X display connection, opened by the constructor
 * and closed by Dispose. The sending methods hand the XTEST result to Flush, which checks it and
 * pushes the request out. A press stays down until the same button or key is sent again with press
 * false.
 */
using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>
/// Real pointer and key events for the X server through its XTEST extension, as if a person used the
/// mouse and keyboard: they reach the window through the same path as a device's.
/// </summary>
internal sealed partial class X11Input : IDisposable
{
    public const int LeftButton = 1;
    /// <summary>
    /// X reports a wheel notch as a press and release of a button, so scrolling goes through Button
    /// too.
    /// </summary>
    public const int WheelUp = 4;
    public const int KeysymJ = 0x006a;
    public const int KeysymK = 0x006b;
    public const int KeysymL = 0x006c;

    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private readonly IntPtr display;

    public X11Input()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display.");
        }
    }

    /// <summary>
    /// Screen -1 stands for the screen the pointer is on; the delay of 0 sends the event at once.
    /// </summary>
    public void MoveTo(int x, int y) => Flush(XTestFakeMotionEvent(display, -1, x, y, 0));

    public void Button(int button, bool press) => Flush(XTestFakeButtonEvent(display, (uint)button, press, 0));

    /// <summary>
    /// XTEST takes keycodes, which depend on the keyboard mapping, so the keysym is translated on
    /// each call.
    /// </summary>
    public void Key(int keysym, bool press) => Flush(XTestFakeKeyEvent(display, XKeysymToKeycode(display, (nuint)keysym), press, 0));

    public void Dispose() => _ = XCloseDisplay(display);

    /// <summary>
    /// Zero from an XTEST call means failure. Xlib buffers requests, so without the flush an event
    /// could wait in this process while the test looks for its effect.
    /// </summary>
    private void Flush(int sent)
    {
        if (sent == 0)
        {
            throw new InvalidOperationException("The X server refused a test event (no XTEST extension?).");
        }

        _ = XFlush(display);
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial uint XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}
