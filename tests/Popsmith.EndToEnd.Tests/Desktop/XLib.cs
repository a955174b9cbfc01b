/*
 * Binds the native calls that PrivateXServer and ScreenReader make, each passing the connection it
 * opened and later closes. C's long and unsigned long, and so window and atom ids, are as wide as
 * a pointer on 64-bit Linux, which is why they travel as nint and nuint. Requests wait in a
 * client-side buffer, so callers end a batch with XSync. A library is loaded at the first call
 * into it, so a missing one shows up there as DllNotFoundException.
 */
using System.Runtime.InteropServices;

namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>The parts of Xlib and its XTEST extension the tests drive a display with, as a desktop would.</summary>
internal static partial class XLib
{
    /// <summary>
    /// A null name means the display in the DISPLAY variable; zero comes back when no connection
    /// could be made.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial nint XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// Flushes the buffered requests and waits until the server has handled them; discard 0 keeps
    /// the events already queued.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>
    /// The element count is in units of format bits, so with format 8 it equals the byte count.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XChangeProperty(IntPtr display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

    [LibraryImport("libX11.so.6")]
    public static partial nint XCreateSimpleWindow(IntPtr display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    public static partial int XMapRaised(IntPtr display, nint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XSetInputFocus(IntPtr display, nint window, int revertTo, nuint time);

    /// <summary>
    /// The children array belongs to the caller, who must release it with XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    public static partial int XFetchName(IntPtr display, nint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    /// <summary>
    /// The first call into libXtst, so PrivateXServer.Connect catches that library's absence here.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    public static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libX11.so.6")]
    public static partial int XIconifyWindow(IntPtr display, nint window, int screen);

    /// <summary>
    /// Returns 0 on success, even for a property that is absent; actualType is then 0, which
    /// HasProperty checks.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowProperty(
        IntPtr display, nint window, nint property, nint offset, nint length, int delete, nint requestedType,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out IntPtr data);

    /// <summary>
    /// The rectangle must lie wholly on the drawable, or the server raises an error that by default
    /// ends the process.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XGetImage(IntPtr display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    public static partial nuint XGetPixel(IntPtr image, int x, int y);

    /// <summary>
    /// Frees the pixel data along with the image structure.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    public static partial int XUnmapWindow(IntPtr display, nint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XDestroyWindow(IntPtr display, nint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XTranslateCoordinates(IntPtr display, nint source, nint destination, int sourceX, int sourceY, out int destinationX, out int destinationY, out nint child);

    [LibraryImport("libX11.so.6")]
    public static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    public static partial int XDisplayHeight(IntPtr display, int screen);
}
