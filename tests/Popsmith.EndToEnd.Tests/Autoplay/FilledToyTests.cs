using System.Globalization;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// Seeds whose stars (levels 6 and 9) used to go into the press with their notches and the bases of their arms
/// still bare: the measurement was met with 86 % of the cavity covered, and the finished toy showed white
/// patches where no plastic had reached. Every level of the first nine, the hearts of level 3 among them, now
/// presses a cavity the eye sees filled, and is won.
/// </summary>
public sealed class FilledToyTests
{
    // The share of the cavity, seen from straight above, that plastic covers when the press shuts. Below it a
    // white patch shows on the finished toy.
    private const double FilledShare = 0.87;

    private const int Levels = 9;

    private readonly ITestOutputHelper _output;

    public FilledToyTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(2)] // level 9, a star, pressed at 0.859
    [InlineData(3)] // levels 6 and 9, stars, pressed at 0.867 and 0.862
    public async Task Every_toy_of_the_first_levels_is_pressed_from_a_filled_cavity(int seed)
    {
        using var folder = new TempFolder("filled");

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data", folder.Sub("data"));
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(Levels, run.Levels.Count);
        var bare = run.Levels
            .Where(line => line.GetProperty("coverage").GetDouble() < FilledShare)
            .Select(line => $"level {line.GetProperty("level").GetInt32()} at {line.GetProperty("coverage").GetDouble():0.000}")
            .ToList();
        Assert.True(bare.Count == 0, $"seed {seed}: pressed with less than {FilledShare:0.00} of the cavity covered: {string.Join(", ", bare)}");
    }
}
