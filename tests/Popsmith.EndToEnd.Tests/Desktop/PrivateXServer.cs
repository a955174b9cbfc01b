using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// An X server of the test's own (Xvfb, never reset between clients), for what the shared display cannot give:
/// a screen of a chosen size, a display scale, another window to take the focus. The test drives it the way a
/// desktop does, through the server (XTEST for the pointer and keys). Without Xvfb or libXtst the test skips.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process _server;
    private readonly IntPtr _connection;

    private PrivateXServer(Process server, IntPtr connection, string display)
    {
        _server = server;
        _connection = connection;
        Display = display;
    }

    /// <summary>The display's name, ":N", for the DISPLAY of a program started on it.</summary>
    public string Display { get; }

    public static PrivateXServer Start(int width, int height)
    {
        var xvfb = FindProgram("Xvfb") ?? throw SkipException("Xvfb is not installed: no display of the test's own");

        // The server picks a free display number itself and says which on its standard output: two tests
        // starting servers at once never meet on one.
        var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(Patience, TestContext.Current.CancellationToken).GetAwaiter().GetResult();
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not say which display it took: " + number);
        }

        var display = ":" + number;
        var connection = Connect(server, display);
        if (connection == IntPtr.Zero)
        {
            Stop(server);
            throw new InvalidOperationException("could not connect to the private X server " + display);
        }

        return new PrivateXServer(server, connection, display);
    }

    /// <summary>Sets the X resources clients read as they connect ("Xft.dpi: 192" scales the display 2x).</summary>
    public void SetResources(string resources)
    {
        var bytes = Encoding.UTF8.GetBytes(resources + "\n");
        var atom = XLib.XInternAtom(_connection, "RESOURCE_MANAGER", 0);
        _ = XLib.XChangeProperty(_connection, XLib.XDefaultRootWindow(_connection), atom, 31, 8, 0, bytes, bytes.Length);
        _ = XLib.XSync(_connection, 0);
    }

    /// <summary>A press and a release of the left button at a point of the screen.</summary>
    public void Click(int x, int y)
    {
        _ = XLib.XTestFakeMotionEvent(_connection, -1, x, y, 0);
        _ = XLib.XTestFakeButtonEvent(_connection, 1, 1, 0);
        _ = XLib.XTestFakeButtonEvent(_connection, 1, 0, 0);
        _ = XLib.XSync(_connection, 0);
    }

    /// <summary>A press and a release of the key with this X keysym (0xFFC9 is F12).</summary>
    public void PressKey(uint keysym)
    {
        var code = XLib.XKeysymToKeycode(_connection, keysym);
        _ = XLib.XTestFakeKeyEvent(_connection, code, 1, 0);
        _ = XLib.XTestFakeKeyEvent(_connection, code, 0, 0);
        _ = XLib.XSync(_connection, 0);
    }

    /// <summary>Shows a small window of the test's own, gives it the keyboard focus, and returns it.</summary>
    public nint FocusNewWindow()
    {
        var root = XLib.XDefaultRootWindow(_connection);
        var window = XLib.XCreateSimpleWindow(_connection, root, 0, 0, 200, 100, 0, 0, 0);
        _ = XLib.XMapRaised(_connection, window);
        _ = XLib.XSync(_connection, 0);
        Focus(window);
        return window;
    }

    /// <summary>Gives the keyboard focus to a window (as a click on it does under a window manager).</summary>
    public void Focus(nint window)
    {
        _ = XLib.XSetInputFocus(_connection, window, 2, 0);
        _ = XLib.XSync(_connection, 0);
    }

    /// <summary>The window whose name starts with this (at any depth: a window manager frames it), or 0 while there is none.</summary>
    public nint FindWindow(string name) => FindWindow(XLib.XDefaultRootWindow(_connection), name);

    /// <summary>
    /// Starts a window manager on the display (Openbox), which minimising needs; skips the test without one.
    /// Returns what stops it again.
    /// </summary>
    public IDisposable StartWindowManager()
    {
        var openbox = FindProgram("openbox") ?? throw SkipException("no window manager (openbox) installed to minimise the window with");
        var manager = Process.Start(new ProcessStartInfo(openbox)
        {
            Environment = { ["DISPLAY"] = Display },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        manager.ErrorDataReceived += (_, _) => { };
        manager.OutputDataReceived += (_, _) => { };
        manager.BeginErrorReadLine();
        manager.BeginOutputReadLine();

        // A window manager says it is there on the root window.
        var check = XLib.XInternAtom(_connection, "_NET_SUPPORTING_WM_CHECK", 0);
        Poll.Until(() => manager.HasExited || HasProperty(XLib.XDefaultRootWindow(_connection), check), up => up, "window manager");
        Assert.False(manager.HasExited, "openbox did not start");
        return new Stopper(() => Stop(manager));
    }

    /// <summary>Asks the window manager to minimise the window, as its title bar button does.</summary>
    public void Minimise(nint window)
    {
        _ = XLib.XIconifyWindow(_connection, window, 0);
        _ = XLib.XSync(_connection, 0);
    }

    public void Dispose()
    {
        _ = XLib.XCloseDisplay(_connection);
        Stop(_server);
    }

    private nint FindWindow(nint parent, string name)
    {
        if (XLib.XQueryTree(_connection, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XLib.XFetchName(_connection, child, out var text) != 0 && text != IntPtr.Zero)
                {
                    var found = Marshal.PtrToStringUTF8(text)?.StartsWith(name, StringComparison.Ordinal) == true;
                    _ = XLib.XFree(text);
                    if (found)
                    {
                        return child;
                    }
                }

                var below = FindWindow(child, name);
                if (below != 0)
                {
                    return below;
                }
            }

            return 0;
        }
        finally
        {
            _ = XLib.XFree(children);
        }
    }

    private bool HasProperty(nint window, nint property)
    {
        var status = XLib.XGetWindowProperty(_connection, window, property, 0, 1, 0, 0, out var type, out _, out _, out _, out var data);
        if (data != IntPtr.Zero)
        {
            _ = XLib.XFree(data);
        }

        return status == 0 && type != 0;
    }

    private static IntPtr Connect(Process server, string display)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience && !server.HasExited)
        {
            IntPtr connection;
            try
            {
                connection = XLib.XOpenDisplay(display);
            }
            catch (DllNotFoundException)
            {
                Stop(server);
                throw SkipException("libX11 is not installed");
            }

            if (connection != IntPtr.Zero)
            {
                try
                {
                    if (XLib.XTestQueryExtension(connection, out _, out _, out _, out _) != 0)
                    {
                        return connection;
                    }
                }
                catch (DllNotFoundException)
                {
                }

                _ = XLib.XCloseDisplay(connection);
                Stop(server);
                throw SkipException("no XTEST on this X server (libXtst missing): nothing to click with");
            }

            Thread.Sleep(50);
        }

        return IntPtr.Zero;
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    private static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);

    private static Exception SkipException(string reason)
    {
        Assert.Skip(reason);
        return new InvalidOperationException(reason);
    }

    private sealed class Stopper(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
