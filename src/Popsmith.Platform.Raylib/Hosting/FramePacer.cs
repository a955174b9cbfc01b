using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Caps the frame rate whether or not vsync holds it: at the monitor's refresh rate (60 when the monitor does not
/// say), and at <see cref="BackgroundRate"/> while the window is unfocused or minimised, so a still menu left
/// behind another window costs next to nothing. Game time keeps running at the low rate, in longer frames.
/// </summary>
internal sealed class FramePacer
{
    public const int FallbackRate = 60;

    public const int BackgroundRate = 10;

    private int _current;

    public int Current => _current;

    /// <summary>The monitor's refresh rate as reported, or 60 for a monitor that reports none (0).</summary>
    public static int ForegroundRate(int reported) => reported > 0 ? reported : FallbackRate;

    public static int RateFor(bool focused, bool minimised, int foregroundRate) =>
        focused && !minimised ? foregroundRate : BackgroundRate;

    /// <summary>Called once per frame; tells raylib only when the rate changes.</summary>
    public void Update()
    {
        var rate = RateFor(IsWindowFocused(), IsWindowMinimized(), ForegroundRate(GetMonitorRefreshRate(GetCurrentMonitor())));
        if (rate != _current)
        {
            _current = rate;
            SetTargetFPS(rate);
            Popsmith.Platform.Services.Log.Debug("Frame rate capped at " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
