/*
 * Sends a fake mouse press and release through a second X connection to a window the test opens
 * itself, and checks that the button under the pointer counts one click. The order matters: frames
 * settle the scene and focus, the pointer moves and is seen, then both button events arrive before
 * another frame runs. Without focus or the XTEST extension the test is skipped, not failed.
 */
using System.Numerics;
using Popsmith.EndToEnd.Tests.Desktop;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// A click whose press and release both reach the window between two frames, made the way a desktop makes it:
/// through the X server (its XTEST extension), into a shown window. It must still count as a tap.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class QuickClickTests(ITestOutputHelper output)
{
    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_the_button_under_the_pointer()
    {
        WindowSession.RequireDisplay();
        var display = OpenTestDisplay();
        try
        {
            using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = 540, Height = 960, VSync = false, Audio = false }, out var failure)
                ?? throw new InvalidOperationException(failure);
            var clicks = 0;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var button = new GameObject("Button");
            button.Transform.SetParent(canvas.Transform, false);
            // Stretched over the whole canvas, so the pointer hits it at the window's middle.
            button.AddComponent<RectTransform>().StretchToParent();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

            for (var i = 0; i < 10; i++)
            {
                host.RunFrame(1f / 60f);
            }

            if (!IsWindowFocused())
            {
                Assert.Skip("the window did not get the focus on this display (a window manager may hold it)");
            }

            var corner = GetWindowPosition();
            // Screen -1 means the one the pointer is on, and the position is in root coordinates,
            // hence the window's corner plus half of 540 by 960.
            _ = XLib.XTestFakeMotionEvent(display, -1, (int)corner.X + 270, (int)corner.Y + 480, 0);
            _ = XLib.XSync(display, 0);
            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);

            // Both before the next frame reads the devices.
            _ = XLib.XTestFakeButtonEvent(display, 1, 1, 0);
            _ = XLib.XTestFakeButtonEvent(display, 1, 0, 0);
            // Xlib buffers requests; the sync sends them and waits until the server has handled
            // them, so no frame may run before it.
            _ = XLib.XSync(display, 0);
            Thread.Sleep(50);
            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);

            output.WriteLine($"window at {corner}, {clicks} clicks");
            Assert.Equal(1, clicks);
        }
        finally
        {
            _ = XLib.XCloseDisplay(display);
        }
    }

    private static IntPtr OpenTestDisplay()
    {
        try
        {
            var display = XLib.XOpenDisplay(null);
            if (display == IntPtr.Zero || XLib.XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                Assert.Skip("no XTEST extension on this display to click with");
            }

            return display;
        }
        catch (DllNotFoundException)
        {
            // Skipping throws, so the return below only satisfies the compiler.
            Assert.Skip("libXtst is not installed: nothing to click with");
            return IntPtr.Zero;
        }
    }
}
