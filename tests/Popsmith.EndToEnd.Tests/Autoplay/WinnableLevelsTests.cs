namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// Seeds on which the first two levels (a circle, then a square, each with two cups of plastic) used to be
/// lost: the cups ran dry with 10 or 11 of the 64 measured spots still white, one or two over full. Each level
/// is now won with plastic to spare.
/// </summary>
public sealed class WinnableLevelsTests
{
    // Two cups of 24 pieces each.
    private const int PiecesInTheFirstLevels = 48;

    // Pieces to spare, so that the next change to the physics does not bring the cups to the edge again.
    private const int SparePieces = 6;

    private readonly ITestOutputHelper _output;

    public WinnableLevelsTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(8000025)] // level 2 lost after all 48 taps, 11 spots white
    [InlineData(6000019)] // lost in a run of fifteen jobs; 45 and 44 taps where it was won
    [InlineData(2000008)] // lost in a run of fifteen jobs; 42 and 45 taps where it was won
    public async Task The_first_two_levels_are_won_with_plastic_to_spare(int seed)
    {
        using var folder = new TempFolder("winnable");

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "2", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", folder.Sub("data"));
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(2, run.Levels.Count);
        foreach (var line in run.Levels)
        {
            var level = line.GetProperty("level").GetInt32();
            var taps = line.GetProperty("taps").GetInt32();
            Assert.True(line.GetProperty("won").GetBoolean(), $"seed {seed}, level {level}: not won");
            Assert.True(taps <= PiecesInTheFirstLevels - SparePieces, $"seed {seed}, level {level}: {taps} of {PiecesInTheFirstLevels} pieces used, fewer than {SparePieces} to spare");
        }
    }
}
