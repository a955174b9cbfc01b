using Popsmith.Platform.Raylib.Input;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// What every system's click watch shares: the order of presses and releases between two frames, and when a
/// watched click is one raylib missed. Reads are written "|": "P R | R" is a press and a release, a read, a release.
/// </summary>
public class ClickWatchLogicTests
{
    [Theory]
    [InlineData("P R |", "T")]
    [InlineData("R |", "F")]
    [InlineData("R P |", "F")]
    [InlineData("P | R |", "F F")]
    [InlineData("P R | |", "T F")]
    [InlineData("R P R |", "T")]
    [InlineData("P R P R |", "T")]
    [InlineData("P | R P R |", "F T")]
    public void A_click_is_a_press_then_its_release_between_two_reads(string events, string reads)
    {
        var tally = new ClickTally();
        var seen = new List<string>();
        foreach (var step in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "P":
                    tally.Press();
                    break;
                case "R":
                    tally.Release();
                    break;
                default:
                    seen.Add(tally.TakeClick() ? "T" : "F");
                    break;
            }
        }

        Assert.Equal(reads, string.Join(' ', seen));
    }

    // watched, raylib pressed, raylib released, held now, held last frame, focused, pointer inside
    [Theory]
    [InlineData(true, false, false, false, false, true, true, true)]
    [InlineData(false, false, false, false, false, true, true, false)]
    [InlineData(true, true, false, true, false, true, true, false)]
    [InlineData(true, false, true, false, true, true, true, false)]
    [InlineData(true, false, false, true, true, true, true, false)]
    [InlineData(true, false, false, false, true, true, true, false)]
    [InlineData(true, false, false, false, false, false, true, false)]
    [InlineData(true, false, false, false, false, true, false, false)]
    public void Only_a_click_raylib_never_saw_in_a_focused_window_under_the_pointer_is_added(
        bool watched, bool pressed, bool released, bool held, bool heldBefore, bool focused, bool inside, bool added) =>
        Assert.Equal(added, QuickClick.Missed(watched, pressed, released, held, heldBefore, focused, inside));

    // The left button going down and coming up, and events that are not a click of it: a move, another button.
    [Theory]
    [InlineData("x11", 15, "Press")]
    [InlineData("x11", 16, "Release")]
    [InlineData("x11", 17, "None")]
    [InlineData("windows", 0x0201, "Press")]
    [InlineData("windows", 0x0203, "Press")]
    [InlineData("windows", 0x0202, "Release")]
    [InlineData("windows", 0x0200, "None")]
    [InlineData("windows", 0x0204, "None")]
    [InlineData("macos", 1, "Press")]
    [InlineData("macos", 2, "Release")]
    [InlineData("macos", 3, "None")]
    [InlineData("macos", 5, "None")]
    public void Each_system_s_left_button_events_read_as_press_and_release_and_nothing_else_does(string system, int code, string edge)
    {
        var read = system switch
        {
            "x11" => X11ClickWatch.Classify(code),
            "windows" => Win32ClickWatch.Classify((uint)code),
            _ => MacClickWatch.Classify((ulong)code),
        };
        Assert.Equal(edge, read.ToString());
    }

    [Fact]
    public void A_watch_for_another_system_watches_nothing_and_never_clicks()
    {
        using IClickWatch other = OperatingSystem.IsWindows() ? new MacClickWatch() : new Win32ClickWatch(1);
        Assert.False(other.IsWatching);
        Assert.False(other.TakeClick());
    }
}
