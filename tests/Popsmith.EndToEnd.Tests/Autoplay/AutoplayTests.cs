/*
 * Runs the simulator as child processes and checks what they leave behind: the exit code, one JSON
 * line per level, the summary line, and the files in the data and shots folders. Each of these
 * tests makes its own temporary folder, so a run starts on fresh saves unless a test passes the
 * same data folder again. The Assert helpers at the end hold the checks shared by the runs of a
 * single level. One theory starts no process and calls the sharing arithmetic directly.
 */
using Popsmith.Platform.Content;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// The authored game played from the first tap to the result screen by the simulator, through injected
/// pointer events only, headless and in the real window.
/// </summary>
public class AutoplayTests
{
    /// <summary>
    /// Each name is the end of a picture's file name, so "press" is met by level01-press.png.
    /// AssertStagePictures wants a picture for every entry.
    /// </summary>
    private static readonly string[] Stages = ["materials", "press", "popping", "result"];

    // The playing stages should allocate nothing per frame; today's game stays under half a kilobyte, so a
    // kilobyte catches a new per-frame list, string or closure without failing on the runtime's own noise.
    private const double AllocationBudgetBytesPerFrame = 1024;

    private readonly ITestOutputHelper _output;

    public AutoplayTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task Level_one_autoplayed_headless_is_won_and_a_second_run_on_the_same_saves_goes_on_from_level_two()
    {
        using var folder = new TempFolder("autoplay");
        var data = folder.Sub("data");
        var shots = folder.Sub("shots");

        var first = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", "7", "--data", data, "--shots", shots);
        // Written before the assertions, so the exit code and both streams are in the test's
        // output even when a later check throws.
        _output.WriteLine(first.ToString());

        Assert.True(first.ExitCode == 0, first.ToString());
        AssertWonLevel(first, 1);
        AssertSummary(first, startLevel: 0, endLevel: 1);
        AssertStagePictures(shots, 1, CpuShotSize);

        // Only the data folder links the two processes. The seed is the same, so playing level 2
        // here shows that the first run's progress was stored and read back.
        var second = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", "7", "--data", data);
        _output.WriteLine(second.ToString());

        Assert.True(second.ExitCode == 0, second.ToString());
        AssertWonLevel(second, 2);
        AssertSummary(second, startLevel: 1, endLevel: 2);
    }

    /// <summary>
    /// The materials stage's figures on every level line: the autoplay taps only cups that still hold plastic,
    /// so each of its taps sends a piece; nothing lies outside the cavity and the cups when the press shuts,
    /// and the cavity then looks covered.
    /// </summary>
    [Fact]
    public async Task Each_level_line_tells_the_taps_the_answered_taps_the_spilled_pieces_and_the_covered_share()
    {
        using var folder = new TempFolder("autoplay-making");

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "2", "--seed", "3", "--data", folder.Sub("data"));
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(2, run.Levels.Count);
        foreach (var line in run.Levels)
        {
            var level = line.GetProperty("level").GetInt32();
            var taps = line.GetProperty("taps").GetInt32();
            var answered = line.GetProperty("answered").GetInt32();
            var coverage = line.GetProperty("coverage").GetDouble();
            // Without this check a run that never tapped would pass the next one, as 0 equals 0.
            Assert.True(taps > 0, $"level {level}: {taps} taps in the materials stage");
            Assert.True(answered == taps, $"level {level}: {answered} of {taps} taps sent a piece");
            Assert.Equal(0, line.GetProperty("spilled").GetInt32());
            Assert.InRange(coverage, 0.85, 1.0);
        }
    }

    [Fact]
    public async Task Two_headless_runs_with_one_seed_play_their_levels_frame_for_frame_alike()
    {
        using var folder = new TempFolder("autoplay-twice");

        // Each run needs a folder of its own: on a shared one the second would go on from level 3
        // and the lines could not match.
        var first = await AutoplayProcess.RunAsync("autoplay", "--levels", "2", "--seed", "11", "--data", folder.Sub("first"));
        var second = await AutoplayProcess.RunAsync("autoplay", "--levels", "2", "--seed", "11", "--data", folder.Sub("second"));

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        // The raw JSON text is compared, so a difference in any field of a level line fails the
        // test, and a field that varies with real time must not be added to those lines.
        Assert.Equal(first.Levels.Select(line => line.GetRawText()), second.Levels.Select(line => line.GetRawText()));
    }

    [Fact]
    public async Task Jobs_share_the_levels_in_folders_of_their_own_and_the_first_plays_what_a_plain_run_of_the_seed_plays()
    {
        using var folder = new TempFolder("autoplay-jobs");
        var data = folder.Sub("data");

        var jobs = await AutoplayProcess.RunAsync("autoplay", "--levels", "3", "--seed", "5", "--data", data, "--jobs", "2");
        // Two levels are job 0's share of three. Job 0 also keeps the run's own seed, since a
        // job's seed is the run's plus the job number times 1,000,003, so both play from seed 5.
        var plain = await AutoplayProcess.RunAsync("autoplay", "--levels", "2", "--seed", "5", "--data", folder.Sub("plain"));
        _output.WriteLine(jobs.ToString());

        Assert.True(jobs.ExitCode == 0, jobs.ToString());
        Assert.True(plain.ExitCode == 0, plain.ToString());

        // Job 0 takes two of the three levels and job 1 the third, each from the first level of its own saves.
        Assert.Equal([1, 2, 1], jobs.Levels.Select(line => line.GetProperty("level").GetInt32()));
        // Taking the first two lines relies on the run printing job 0's levels ahead of job 1's.
        Assert.Equal(plain.Levels.Select(line => line.GetRawText()), jobs.Levels.Take(2).Select(line => line.GetRawText()));
        Assert.True(File.Exists(Path.Combine(data, "job-0", "popsmith.log")) && File.Exists(Path.Combine(data, "job-1", "popsmith.log")));

        var summary = jobs.Summary;
        Assert.Equal(2, summary.GetProperty("jobs").GetInt32());
        Assert.Equal(3, summary.GetProperty("won").GetInt32());
        Assert.Equal(
            jobs.Levels.Sum(line => line.GetProperty("simSeconds").GetDouble()),
            summary.GetProperty("simSeconds").GetDouble(),
            0.01);
    }

    /// <summary>
    /// For 10 levels and 3 jobs, each job gets 3 and the one left over goes to job 0, giving 4, 3,
    /// 3. The shares must add up to the levels asked for.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(2, 2, new[] { 1, 1 })]
    [InlineData(7, 1, new[] { 7 })]
    public void Levels_are_shared_evenly_the_first_jobs_taking_the_remainder(int levels, int jobs, int[] shares)
    {
        Assert.Equal(shares, Enumerable.Range(0, jobs).Select(job => Sim.AutoplayJobs.ShareOf(levels, jobs, job)));
    }

    [Fact]
    public async Task Level_one_autoplayed_in_the_window_is_won_and_stored()
    {
        // Asked for first, so no folder is made and no process started if this call ends the test.
        Window.WindowSession.RequireDisplay();

        using var folder = new TempFolder("autoplay-window");
        var shots = folder.Sub("shots");
        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", "7", "--data", folder.Sub("data"), "--window", "--shots", shots);
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        AssertWonLevel(run, 1);
        AssertSummary(run, startLevel: 0, endLevel: 1);
        // With no expected size the pictures only have to exist and decode; the fixed size is
        // checked for headless shots alone.
        AssertStagePictures(shots, 1, expectedSize: null);
    }

    /// <summary>
    /// Read from the simulator, so a change of its shot size needs no change here.
    /// </summary>
    private static (int Width, int Height) CpuShotSize => (Sim.CpuShot.Width, Sim.CpuShot.Height);

    /// <summary>
    /// Suits only a run of exactly one level, as Assert.Single fails on no level line and on a
    /// second one.
    /// </summary>
    private static void AssertWonLevel(AutoplayRunResult run, int level)
    {
        var line = Assert.Single(run.Levels);
        Assert.Equal(level, line.GetProperty("level").GetInt32());
        Assert.True(line.GetProperty("won").GetBoolean(), run.ToString());
        var seconds = line.GetProperty("simSeconds").GetDouble();
        Assert.InRange(seconds, 1.0, 180.0);
        // Play advances at 60 frames a simulated second. A line of 42.5 seconds gives 2550, so
        // 2548 to 2552 frames pass, which leaves room for rounding in the printed seconds.
        Assert.InRange(line.GetProperty("frames").GetInt32(), (int)(seconds * 60) - 2, (int)(seconds * 60) + 2);
    }

    /// <summary>
    /// The start and end levels are counts of levels already won, one behind the number on the
    /// level line: winning level 1 on fresh saves goes from 0 to 1.
    /// </summary>
    private static void AssertSummary(AutoplayRunResult run, int startLevel, int endLevel)
    {
        var summary = run.Summary;
        Assert.Equal(1, summary.GetProperty("levels").GetInt32());
        Assert.Equal(1, summary.GetProperty("won").GetInt32());
        Assert.Equal(startLevel, summary.GetProperty("startLevel").GetInt32());
        Assert.Equal(endLevel, summary.GetProperty("endLevel").GetInt32());
        var allocated = summary.GetProperty("allocatedBytesPerFrame").GetDouble();
        // Both ends are allowed, so exactly 1024 bytes passes, while a negative figure fails as a
        // broken measurement.
        Assert.True(
            allocated is >= 0 and <= AllocationBudgetBytesPerFrame,
            $"{allocated} bytes allocated per playing frame, over the budget of {AllocationBudgetBytesPerFrame}: {run}");
        // The number of collections only has to be present as a whole number; no limit is set on
        // it.
        Assert.True(summary.GetProperty("collections").TryGetInt32(out _), run.ToString());
    }

    private static void AssertStagePictures(string folder, int level, (int Width, int Height)? expectedSize)
    {
        // The level is padded to two digits, so level 1 looks for level01-*.png and pictures of
        // other levels in the folder are left out.
        var pictures = Directory.GetFiles(folder, $"level{level:00}-*.png");
        foreach (var stage in Stages)
        {
            var picture = Array.Find(pictures, p => p.EndsWith($"-{stage}.png", StringComparison.Ordinal));
            Assert.True(picture is not null, $"No picture of the {stage} stage among: {string.Join(", ", pictures)}");
            // Decoding the file catches an empty or cut-off picture that a check of its name alone
            // would let through, and the reader's error goes into the message.
            var texture = ImageReaders.ReadPng(File.ReadAllBytes(picture), stage, out var error);
            Assert.True(texture is not null, $"{picture}: {error}");
            if (expectedSize is { } size)
            {
                Assert.Equal(size, (texture.Width, texture.Height));
            }
        }
    }
}
