using System.Runtime.InteropServices;
using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// The desktop's work area as the window manager publishes it ("_NET_WORKAREA" on the root window): the screen
/// less its panels and docks. Raylib only knows whole monitors. Null without a window manager that says.
/// </summary>
internal static partial class X11WorkArea
{
    private const nint AnyPropertyType = 0;
    private const nint Cardinal = 6;

    public static DesktopRect? Query()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = Xlib.XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                return Read(display);
            }
            finally
            {
                _ = Xlib.XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static DesktopRect? Read(IntPtr display)
    {
        var atom = Xlib.XInternAtom(display, "_NET_WORKAREA", 1);
        if (atom == 0)
        {
            return null;
        }

        var status = Xlib.XGetWindowProperty(display, Xlib.XDefaultRootWindow(display), atom, 0, 4, 0, Cardinal, out var type, out var format, out var items, out _, out var data);
        try
        {
            if (status != 0 || type == AnyPropertyType || format != 32 || items < 4 || data == IntPtr.Zero)
            {
                return null;
            }

            // Format-32 properties come back as C longs, whatever their width.
            var size = IntPtr.Size;
            long At(int index) => size == 8 ? Marshal.ReadInt64(data, index * size) : Marshal.ReadInt32(data, index * size);
            var rect = new DesktopRect((int)At(0), (int)At(1), (int)At(2), (int)At(3));
            return rect.IsEmpty ? null : rect;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = Xlib.XFree(data);
            }
        }
    }
}
