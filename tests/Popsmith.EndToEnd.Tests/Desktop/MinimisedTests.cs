namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// A minimised game, under a window manager that can minimise it: it goes on running its frames at the low rate,
/// so a polite close (SIGTERM, as at log-out) ends it at once instead of waiting for it to be shown again.
/// </summary>
public sealed class MinimisedTests(ITestOutputHelper output)
{
    [Fact]
    public void A_minimised_game_runs_at_the_low_rate_and_closes_when_asked()
    {
        Window.WindowSession.RequireDisplay();
        using var x = PrivateXServer.Start(1280, 1024);
        using var manager = x.StartWindowManager();
        using var game = GameRun.Start(x.Display, "--size", "540x960");
        game.WaitFor("[WindowSystem] Show");
        var window = Poll.Until(() => x.FindWindow("Popsmith"), found => found != 0, "the game's window");
        x.Focus(window);
        game.WaitForFrameCap("60");

        x.Minimise(window);
        game.WaitForFrameCap("10");
        var closed = game.Close(TimeSpan.FromSeconds(20));

        output.WriteLine($"closed while minimised: {closed}");
        Assert.True(closed == 0, "the minimised game did not close on SIGTERM: its frames had stopped");
    }
}
