using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// Opens a hidden window for a test. With DISPLAY unset the test is reported as skipped (it has checked
/// nothing); with it set, a window that will not open is a failure. CI runs these under xvfb-run.
/// </summary>
internal static class WindowSession
{
    public const string NoDisplay = "no DISPLAY: run under xvfb-run to open the window";

    /// <summary>Skips the running test when there is no display to open a window on.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip(NoDisplay);
        }
    }

    public static RaylibHost OpenHidden(ITestOutputHelper output, bool audio = false, string screenshotDirectory = "shots", EdgeSmoothing? edges = null)
    {
        RequireDisplay();

        var options = new RaylibHostOptions
        {
            Hidden = true,
            ScreenshotDirectory = screenshotDirectory,
            VSync = false,
            Audio = audio,
            Seed = 12345,
            Edges = edges,
        };
        var host = RaylibHost.TryOpen(options, out var failure);
        Assert.True(host is not null, $"The window did not open: {failure}");
        output.WriteLine($"window open on {Environment.GetEnvironmentVariable("DISPLAY")}");
        return host;
    }
}
