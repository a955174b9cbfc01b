using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Caps the frame rate whether or not vsync holds it: at the monitor's refresh rate (60 when the monitor does not
/// say), and at <see cref="BackgroundRate"/> while the window is unfocused or minimised, so a still menu left
/// behind another window costs next to nothing. Game time keeps running at the low rate, in longer frames.
/// The pacer keeps the time itself rather than leaving it to raylib's end of drawing: a frame whose picture
/// did not change is not drawn, and raylib's clock only ticks on drawn frames.
/// </summary>
internal sealed class FramePacer
{
    public const int FallbackRate = 60;

    public const int BackgroundRate = 10;

    private int _current;
    private double _frameStart = -1;

    public int Current => _current;

    /// <summary>The monitor's refresh rate as reported, or 60 for a monitor that reports none (0).</summary>
    public static int ForegroundRate(int reported) => reported > 0 ? reported : FallbackRate;

    public static int RateFor(bool focused, bool minimised, int foregroundRate) =>
        focused && !minimised ? foregroundRate : BackgroundRate;

    /// <summary>Called once per frame; true when the rate changed (the window gained or lost the focus).</summary>
    public bool Update()
    {
        var rate = RateFor(IsWindowFocused(), IsWindowMinimized(), ForegroundRate(GetMonitorRefreshRate(GetCurrentMonitor())));
        if (rate == _current)
        {
            return false;
        }

        _current = rate;
        Popsmith.Platform.Services.Log.Debug("Frame rate capped at " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>A frame begins: the real seconds since the last one began (one frame at the rate, the first time).</summary>
    public float BeginFrame()
    {
        var now = GetTime();
        var delta = _frameStart < 0 ? 1.0 / Math.Max(_current, 1) : now - _frameStart;
        _frameStart = now;
        return (float)delta;
    }

    /// <summary>Waits out what is left of this frame's share of a second.</summary>
    public void WaitForNextFrame()
    {
        if (_current <= 0 || _frameStart < 0)
        {
            return;
        }

        var left = (1.0 / _current) - (GetTime() - _frameStart);
        if (left > 0)
        {
            WaitTime(left);
        }
    }
}
