using System.Runtime.InteropServices;
using Popsmith.Platform.Input;

namespace Popsmith.Sim;

/// <summary>
/// The autoplay's pointer made a real mouse: each frame's queued step (press, move, release) goes to the X
/// server through its XTEST extension, as a desktop's mouse would send it, and the window reads it back through
/// its own devices on its next poll. Positions are the engine's pixels from the window's bottom-left corner.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    private const uint LeftButton = 1;

    private readonly IntPtr _display;
    private readonly InputState _step = new();
    private bool _held;

    private XTestPointer(IntPtr display) => _display = display;

    /// <summary>The pointer of the display the window is on, or null with the reason it cannot be driven.</summary>
    public static XTestPointer? TryOpen(out string? failure)
    {
        failure = null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                failure = "--real-pointer: the X display could not be opened to drive its pointer";
                return null;
            }

            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                failure = "--real-pointer: the X display has no XTEST extension to drive its pointer with";
                return null;
            }

            return new XTestPointer(display);
        }
        catch (DllNotFoundException)
        {
            failure = "--real-pointer: libX11 or libXtst is missing";
            return null;
        }
    }

    /// <summary>Sends the next queued step of <paramref name="queued"/> to the X server, the window at the given place.</summary>
    public void Forward(InjectedInput queued, int windowLeft, int windowTop, int windowHeight)
    {
        if (!queued.HasPendingEvents)
        {
            return;
        }

        queued.Poll(_step);
        var position = _step.PointerPosition;
        _ = XTestFakeMotionEvent(_display, -1, windowLeft + (int)MathF.Round(position.X), windowTop + windowHeight - (int)MathF.Round(position.Y), 0);
        if (_step.PointerHeld != _held)
        {
            _held = _step.PointerHeld;
            _ = XTestFakeButtonEvent(_display, LeftButton, _held ? 1 : 0, 0);
        }

        _ = XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_held)
        {
            _ = XTestFakeButtonEvent(_display, LeftButton, 0, 0);
        }

        _ = XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
