namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// Broken content stops a start before anything plays, with every problem named, for the game and the
/// simulator alike.
/// </summary>
public class BrokenContentTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task The_simulator_refuses_broken_content_naming_the_file_and_plays_nothing()
    {
        using var folder = BrokenContent();

        var run = await AutoplayProcess.RunProgramAsync(
            "Popsmith.Sim.dll", folder.Path, Patience, "autoplay", "--levels", "1", "--seed", "1", "--data", folder.Sub("data"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("scenes/main.scene.json", run.Errors, StringComparison.Ordinal);
        Assert.Equal("", run.Output.Trim());
    }

    /// <summary>Jobs on threads share one check of the folder, so its problems are told once; processes tell them each.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public async Task The_simulator_refuses_broken_content_for_all_its_jobs(bool processes, int tellings)
    {
        using var folder = BrokenContent();
        string[] arguments = ["autoplay", "--levels", "2", "--seed", "1", "--data", folder.Sub("data"), "--jobs", "2", .. processes ? new[] { "--job-processes" } : []];

        var run = await AutoplayProcess.RunProgramAsync("Popsmith.Sim.dll", folder.Path, Patience, arguments);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal(tellings, run.Errors.Split('\n').Count(line => line.Contains("scenes/main.scene.json: not valid JSON", StringComparison.Ordinal)));
        Assert.DoesNotContain("\"level\"", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_game_refuses_broken_content_before_its_window_opens()
    {
        // Without a display the game stops at the display check, before it reads any content.
        Window.WindowSession.RequireDisplay();

        using var folder = BrokenContent();

        var run = await AutoplayProcess.RunProgramAsync("Popsmith.dll", folder.Path, Patience);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("scenes/main.scene.json", run.Errors, StringComparison.Ordinal);
        Assert.Contains("not starting", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>A content folder whose main scene is not a scene at all.</summary>
    private static TempFolder BrokenContent()
    {
        var folder = new TempFolder("broken-content");
        Directory.CreateDirectory(folder.Sub("content/scenes"));
        File.WriteAllText(folder.Sub("content/scenes/main.scene.json"), "{ \"objects\": [ { \"name\": 3 } ]");
        return folder;
    }
}
