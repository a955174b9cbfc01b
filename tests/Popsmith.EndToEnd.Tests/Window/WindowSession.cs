using Popsmith.Platform.Raylib.Hosting;
using Xunit.Abstractions;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// Opens a hidden window for a test. With DISPLAY unset the test passes as a no-op and says so; with it set,
/// a window that will not open is a failure. CI runs these under xvfb-run.
/// </summary>
internal static class WindowSession
{
    public static RaylibHost? OpenHidden(ITestOutputHelper output, bool audio = false, string screenshotDirectory = "shots")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            const string note = "note: no DISPLAY, window test skipped (run under xvfb-run to exercise it)";
            output.WriteLine(note);
            Console.Error.WriteLine(note);
            return null;
        }

        var options = new RaylibHostOptions
        {
            Hidden = true,
            ScreenshotDirectory = screenshotDirectory,
            VSync = false,
            Audio = audio,
            Seed = 12345,
        };
        var host = RaylibHost.TryOpen(options, out var failure);
        Assert.True(host is not null, $"The window did not open: {failure}");
        return host;
    }
}
