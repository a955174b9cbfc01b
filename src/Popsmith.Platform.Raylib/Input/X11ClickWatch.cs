using System.Runtime.InteropServices;
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.Platform.Raylib.Input;

/// <summary>
/// Watches the left button on X11 through XInput 2 raw events on a connection of our own: raylib does not export
/// its window library's callbacks, and its window handle there is no X window. Raw events come from every
/// window, so whether a click was meant for ours is left to <see cref="QuickClick"/> (focus, pointer inside).
/// Without X, XInput 2 or the library, it watches nothing and says so through <see cref="IsWatching"/>.
/// </summary>
internal sealed partial class X11ClickWatch : IClickWatch
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    private readonly ClickTally _tally = new();
    private readonly IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;

    public X11ClickWatch()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _display = Xlib.XOpenDisplay(null);
            if (_display == IntPtr.Zero)
            {
                return;
            }

            var major = 2;
            var minor = 0;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0)
            {
                Close();
                return;
            }

            Select();
            _event = Marshal.AllocHGlobal(EventSize);
            IsWatching = true;
        }
        catch (DllNotFoundException)
        {
            Close();
        }
        catch (EntryPointNotFoundException)
        {
            Close();
        }
    }

    public bool IsWatching { get; }

    public bool TakeClick()
    {
        if (!IsWatching)
        {
            return false;
        }

        while (Xlib.XPending(_display) > 0)
        {
            _ = Xlib.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            // The cookie's kind of event, then the raw event it points at: its "detail" is the button.
            var kind = Marshal.ReadInt32(_event, 36);
            var data = Marshal.ReadIntPtr(_event, 48);
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
            {
                _tally.Note(Classify(kind));
            }

            XFreeEventData(_display, _event);
        }

        return _tally.TakeClick();
    }

    /// <summary>The raw event kinds of the left button (its "detail" already checked).</summary>
    public static ButtonEdge Classify(int rawEventKind) => rawEventKind switch
    {
        RawButtonPress => ButtonEdge.Press,
        RawButtonRelease => ButtonEdge.Release,
        _ => ButtonEdge.None,
    };

    public void Dispose()
    {
        if (_event != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_event);
        }

        Close();
    }

    private unsafe void Select()
    {
        // One bit per event kind: bytes 0 to 2 hold bits 15 and 16.
        var bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress - 8);
        bits[2] = 1 << (RawButtonRelease - 16);
        var mask = new EventMask { DeviceId = AllDevices, Length = 3, Mask = (IntPtr)bits };
        _ = XISelectEvents(_display, Xlib.XDefaultRootWindow(_display), ref mask, 1);
        _ = Xlib.XFlush(_display);
    }

    private void Close()
    {
        if (_display != IntPtr.Zero)
        {
            _ = Xlib.XCloseDisplay(_display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nint window, ref EventMask mask, int count);
}
