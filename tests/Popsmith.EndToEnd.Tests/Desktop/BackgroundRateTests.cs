namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// The game's frame cap as the focus moves, watched live: the game in front, another window given the focus,
/// the game given it back. Its log says each cap it sets.
/// </summary>
public sealed class BackgroundRateTests(ITestOutputHelper output)
{
    [Fact]
    public void Behind_another_window_the_game_draws_ten_frames_a_second_and_in_front_again_at_the_full_rate()
    {
        Window.WindowSession.RequireDisplay();
        using var x = PrivateXServer.Start(1280, 1024);
        using var game = GameRun.Start(x.Display, "--size", "540x960");
        game.WaitFor("[WindowSystem] Show");
        var window = Poll.Until(() => x.FindWindow("Popsmith"), found => found != 0, "the game's window");

        x.Focus(window);
        game.WaitForFrameCap("60");
        x.FocusNewWindow();
        game.WaitForFrameCap("10");
        x.Focus(window);
        game.WaitForFrameCap("60");

        Assert.Equal(0, game.Close());
        var caps = game.LogLines().Where(line => line.Contains("Frame rate capped at", StringComparison.Ordinal)).Select(line => line[(line.LastIndexOf(' ') + 1)..]).ToArray();
        output.WriteLine(string.Join(" -> ", caps));
        Assert.Equal(["60", "10", "60"], caps[^3..]);
    }
}
