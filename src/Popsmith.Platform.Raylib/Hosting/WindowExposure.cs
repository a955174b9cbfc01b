using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Hears when the X server uncovers the game's window. Without a compositor the server keeps no copy of a
/// covered window, and a window that only draws when its picture changes would show the other window's
/// remains until the next change. Raylib keeps these events to itself, so this listens on a connection of
/// its own (every client may ask for a window's exposures). Null on any other desktop, which composites and
/// keeps every window's picture.
/// </summary>
internal sealed partial class WindowExposure : IDisposable
{
    private const nint ExposureMask = 1 << 15;
    private const nint VisibilityChangeMask = 1 << 16;
    private const nint StructureNotifyMask = 1 << 17;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;
    private const nint Cardinal = 6;

    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly IntPtr _display;
    private readonly IntPtr _event;
    private bool _disposed;

    private WindowExposure(IntPtr display, nint window)
    {
        _display = display;
        Window = window;
        _event = Marshal.AllocHGlobal(EventSize);
        _ = Xlib.XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
        _ = Xlib.XFlush(display);
    }

    /// <summary>The X window being listened to.</summary>
    public nint Window { get; }

    /// <summary>Listens to this process's window on the X display, or null where there is none to find.</summary>
    public static WindowExposure? Watch()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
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

            // Raylib hands out its own window record, not the X window: the window is found by the process
            // id the window library writes on it, among windows that exist, so no request can name a wrong one.
            var window = FindByProcess(display, Xlib.XDefaultRootWindow(display), Xlib.XInternAtom(display, "_NET_WM_PID", 1), Environment.ProcessId);
            if (window == 0)
            {
                _ = Xlib.XCloseDisplay(display);
                return null;
            }

            return new WindowExposure(display, window);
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

    /// <summary>True when the window was uncovered, shown, moved or resized since the last call.</summary>
    public bool TakeExposed()
    {
        var exposed = false;
        while (Xlib.XPending(_display) > 0)
        {
            _ = Xlib.XNextEvent(_display, _event);
            var type = Marshal.ReadInt32(_event);
            exposed |= type is Expose or VisibilityNotify or MapNotify or ConfigureNotify;
        }

        return exposed;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = Xlib.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static nint FindByProcess(IntPtr display, nint parent, nint pidAtom, int pid)
    {
        if (pidAtom == 0 || XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (ProcessOf(display, child, pidAtom) == pid)
                {
                    return child;
                }

                var below = FindByProcess(display, child, pidAtom, pid);
                if (below != 0)
                {
                    return below;
                }
            }

            return 0;
        }
        finally
        {
            _ = Xlib.XFree(children);
        }
    }

    private static long ProcessOf(IntPtr display, nint window, nint pidAtom)
    {
        var status = Xlib.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data);
        try
        {
            return status == 0 && format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadIntPtr(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = Xlib.XFree(data);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out IntPtr children, out uint count);
}
