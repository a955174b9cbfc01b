using Popsmith.Platform.Storage;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>The autoplay reads the stored level as the game does, and plays on any data folder the game would.</summary>
public class StoredProgressTests
{
    private readonly ITestOutputHelper _output;

    public StoredProgressTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Stored text, and the level the game (and so the autoplay) starts from; the game's own reader is tried on
    /// every kind of unreadable text in the game's tests, these are the ones the autoplay once read otherwise.
    /// </summary>
    [Theory]
    [InlineData("null", 0)]
    [InlineData("[]", 0)]
    [InlineData("{\"level\":{\"nested\":1}}", 0)]
    [InlineData("{\"level\":-5}", 0)]
    [InlineData("{\"level\":4}", 4)]
    public async Task The_autoplay_starts_where_the_game_would(string stored, int startLevel)
    {
        using var folder = new TempFolder("stored-progress");
        var data = folder.Sub("popsmith");
        Directory.CreateDirectory(data);
        using (var store = KeyValueStore.Open(Path.Combine(data, KeyValueStore.FileName)))
        {
            store.SetString("PlayerData", stored);
        }

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", "3", "--data", data);
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(startLevel, run.Summary.GetProperty("startLevel").GetInt32());
        Assert.Equal(startLevel + 1, run.Summary.GetProperty("endLevel").GetInt32());
        Assert.Equal(startLevel + 1, run.Levels[0].GetProperty("level").GetInt32());
    }

    /// <summary>A data folder the game cannot save in: the autoplay still plays its level, and says why once.</summary>
    [Theory]
    [InlineData("a file where the folder should be", "cannot be used")]
    [InlineData("a damaged store", "it was moved to")]
    public async Task The_autoplay_plays_on_a_broken_data_folder(string folderCase, string told)
    {
        using var folder = new TempFolder("broken-data");
        var data = folder.Sub("popsmith");
        if (folderCase == "a file where the folder should be")
        {
            File.WriteAllText(data, "not a folder");
        }
        else
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), "not a database");
        }

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", "3", "--data", data);
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, run.Summary.GetProperty("won").GetInt32());
        var warnings = run.Errors.Split('\n').Where(line => line.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(told, Assert.Single(warnings), StringComparison.Ordinal);
    }
}
