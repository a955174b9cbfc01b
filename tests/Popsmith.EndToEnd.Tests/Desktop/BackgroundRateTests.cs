using System.Diagnostics;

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
        var window = Until(() => x.FindWindow("Popsmith"), found => found != 0, "the game's window");

        x.Focus(window);
        WaitForCap(game, "60");
        x.FocusNewWindow();
        WaitForCap(game, "10");
        x.Focus(window);
        WaitForCap(game, "60");

        Assert.Equal(0, game.Close());
        var caps = game.LogLines().Where(line => line.Contains("Frame rate capped at", StringComparison.Ordinal)).Select(line => line[(line.LastIndexOf(' ') + 1)..]).ToArray();
        output.WriteLine(string.Join(" -> ", caps));
        Assert.Equal(["60", "10", "60"], caps[^3..]);
    }

    // The cap is the latest one the log names; the game sets it at the frame after the focus moves.
    private static void WaitForCap(GameRun game, string rate) =>
        Until(() => game.LogLines().LastOrDefault(line => line.Contains("Frame rate capped at", StringComparison.Ordinal)), line => line?.EndsWith(" " + rate, StringComparison.Ordinal) == true, "a cap of " + rate);

    private static T Until<T>(Func<T> read, Func<T, bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        var value = read();
        while (!done(value))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new Xunit.Sdk.XunitException($"no {what} within 30 s (last seen: {value})");
            }

            Thread.Sleep(50);
            value = read();
        }

        return value;
    }
}
