using System.Runtime.InteropServices;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Raylib takes the whole process down when it cannot open a display, so the host asks first, before
/// any raylib call: is a display named, and does an X display by that name answer?
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    public const string WaylandOnlyMessage = "no display: the window opens through X11; set DISPLAY (XWayland) or run under xvfb-run";

    public const int NoDisplayExitCode = 2;

    private const int ConnectAttempts = 20;
    private static readonly TimeSpan ConnectRetryDelay = TimeSpan.FromMilliseconds(100);

    // The probe's connection, kept open until the window has its own: an X server with no clients left
    // (Xvfb between two windows) resets itself and refuses connections for a moment, which would crash raylib.
    private static IntPtr _heldConnection;

    /// <summary>Null when a window can be opened, otherwise the one line that says why not.</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, ConnectAndHold);

    public static string? FindProblem(Func<string, string?> environment, Func<string, bool?> xDisplayAnswers)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // Raylib's native library here speaks X11 only; a Wayland session offers it through XWayland's DISPLAY.
            return string.IsNullOrEmpty(wayland) ? NoDisplayMessage : WaylandOnlyMessage;
        }

        // A named X display that does not answer crashes raylib just the same.
        return xDisplayAnswers(x) == false
            ? $"no display: cannot open X display {x}; set DISPLAY or run under xvfb-run"
            : null;
    }

    /// <summary>Lets go of the probe's connection once the window holds one of its own.</summary>
    internal static void ReleaseHeldConnection()
    {
        if (_heldConnection != IntPtr.Zero)
        {
            _ = XCloseDisplay(_heldConnection);
            _heldConnection = IntPtr.Zero;
        }
    }

    /// <summary>True or false when libX11 could ask (retrying through a server reset); null when it is not there to ask.</summary>
    private static bool? ConnectAndHold(string name)
    {
        try
        {
            if (_heldConnection != IntPtr.Zero)
            {
                return true;
            }

            for (var attempt = 0; attempt < ConnectAttempts; attempt++)
            {
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero)
                {
                    _heldConnection = display;
                    return true;
                }

                Thread.Sleep(ConnectRetryDelay);
            }

            return false;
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
