/*
 * Checks the frame rate choice: a focused window follows the monitor, or 60 when the monitor
 * reports 0, while an unfocused or minimised one gets the background rate, even if it still has
 * focus.
 */
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

public class FramePacerTests
{
    [Theory]
    [InlineData(true, false, 144, 144)]
    [InlineData(true, false, 0, 60)]
    [InlineData(false, false, 144, FramePacer.BackgroundRate)]
    [InlineData(true, true, 144, FramePacer.BackgroundRate)]
    [InlineData(false, true, 60, FramePacer.BackgroundRate)]
    public void The_window_draws_at_the_monitor_s_rate_in_front_and_slowly_behind_other_windows(bool focused, bool minimised, int monitor, int expected) =>
        Assert.Equal(expected, FramePacer.RateFor(focused, minimised, FramePacer.ForegroundRate(monitor)));
}
