namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// Reads a window's pixels back from the X server (what the player sees, not what the program last drew
/// into its buffers), and puts windows of its own over it. Without libX11 or a display the test skips.
/// </summary>
internal sealed class ScreenReader : IDisposable
{
    private const int ZPixmap = 2;

    private readonly IntPtr _display;

    private ScreenReader(IntPtr display) => _display = display;

    public static ScreenReader Open()
    {
        Window.WindowSession.RequireDisplay();
        try
        {
            var display = XLib.XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                Assert.Skip("could not connect to the display to read the screen");
            }

            return new ScreenReader(display);
        }
        catch (DllNotFoundException)
        {
            Assert.Skip("libX11 is not installed: nothing to read the screen with");
            return null!;
        }
    }

    /// <summary>
    /// The window's top-left <paramref name="width"/> by <paramref name="height"/> pixels as the screen shows
    /// them now, read from the root window (a read the server cannot refuse, where reading the window itself
    /// fails the whole process on a window partly off the screen).
    /// </summary>
    public ScreenShot Read(nint window, int width = 360, int height = 640)
    {
        _ = XLib.XSync(_display, 0);
        var root = XLib.XDefaultRootWindow(_display);
        _ = XLib.XTranslateCoordinates(_display, window, root, 0, 0, out var left, out var top, out _);
        var (screenWidth, screenHeight) = (XLib.XDisplayWidth(_display, 0), XLib.XDisplayHeight(_display, 0));
        Assert.True(
            left >= 0 && top >= 0 && left + width <= screenWidth && top + height <= screenHeight,
            $"the window's {width}x{height} at {left},{top} is not all on the {screenWidth}x{screenHeight} screen");
        var image = XLib.XGetImage(_display, root, left, top, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        Assert.True(image != IntPtr.Zero, "the screen's pixels could not be read");
        try
        {
            var pixels = new (byte, byte, byte)[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var value = (ulong)XLib.XGetPixel(image, x, y);
                    pixels[(y * width) + x] = ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
                }
            }

            return new ScreenShot(width, pixels);
        }
        finally
        {
            _ = XLib.XDestroyImage(image);
        }
    }

    /// <summary>Maps a window of one colour over the whole of <paramref name="window"/>, as another program's would.</summary>
    public nint Cover(nint window, (byte R, byte G, byte B) color)
    {
        var corner = Raylib_cs.Raylib.GetWindowPosition();
        var size = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var background = ((nuint)color.R << 16) | ((nuint)color.G << 8) | color.B;
        var cover = XLib.XCreateSimpleWindow(_display, XLib.XDefaultRootWindow(_display), (int)corner.X, (int)corner.Y, (uint)size.Item1, (uint)size.Item2, 0, 0, background);
        _ = XLib.XMapRaised(_display, cover);
        _ = XLib.XSync(_display, 0);
        Assert.NotEqual(window, cover);
        return cover;
    }

    public void Uncover(nint cover)
    {
        _ = XLib.XUnmapWindow(_display, cover);
        _ = XLib.XDestroyWindow(_display, cover);
        _ = XLib.XSync(_display, 0);
    }

    public void Dispose() => XLib.XCloseDisplay(_display);
}

/// <summary>A window's pixels, top row first.</summary>
internal sealed class ScreenShot(int width, (byte R, byte G, byte B)[] pixels)
{
    public (byte R, byte G, byte B) At((int X, int Y) point) => pixels[(point.Y * width) + point.X];

    public int CountDifferences(ScreenShot other)
    {
        var count = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            count += pixels[i] == other.At((i % width, i / width)) ? 0 : 1;
        }

        return count;
    }

    public int CountOtherThan(params (byte R, byte G, byte B)[] colors) => pixels.Count(pixel => !colors.Contains(pixel));
}
