/*
 * Covers starting without a reachable display at two levels. The theory feeds the display check
 * made-up environment variables and a made-up answer from the X server, so it needs no display
 * itself. The other test runs the built game as a child process and reads its exit code and both
 * output streams.
 */
using System.Diagnostics;
using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

public class StartupTests
{
    /// <summary>
    /// Columns are DISPLAY, WAYLAND_DISPLAY, whether the X server answers, and the expected
    /// message, null for no problem. An unknown answer (null) with DISPLAY set is not a refusal;
    /// only false is.
    /// </summary>
    public static TheoryData<string?, string?, bool?, string?> Environments => new()
    {
        { null, null, null, DisplayCheck.NoDisplayMessage },
        { "", "", null, DisplayCheck.NoDisplayMessage },
        { ":0", null, true, null },
        { null, "wayland-0", null, DisplayCheck.WaylandOnlyMessage },
        { ":1", "wayland-0", true, null },
        { ":99", null, false, "no display: cannot open X display :99; set DISPLAY or run under xvfb-run" },
        { ":99", "wayland-0", false, "no display: cannot open X display :99; set DISPLAY or run under xvfb-run" },
        { ":0", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_window_is_refused_exactly_when_no_display_can_be_reached(string? display, string? wayland, bool? xAnswers, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var problem = DisplayCheck.FindProblem(
            name => name switch
            {
                "DISPLAY" => display,
                "WAYLAND_DISPLAY" => wayland,
                _ => null,
            },
            _ => xAnswers);

        Assert.Equal(expected, problem);
    }

    [Fact]
    public async Task The_game_started_without_a_display_says_so_and_exits_with_code_2()
    {
        var executable = Path.Combine(AppContext.BaseDirectory, "Popsmith.dll");
        Assert.True(File.Exists(executable), $"The game was not built next to the tests: {executable}");
        var start = new ProcessStartInfo(DotnetHost.Path, [executable])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child starts with a copy of this process's environment, so removing the variables
        // here leaves the other tests' display alone.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, (await errors).Trim());
        Assert.Equal("", (await output).Trim());
    }
}
