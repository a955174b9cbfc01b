using System.Globalization;
using System.Text.RegularExpressions;
using Popsmith.Sim;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// "--jobs": each job plays its own share with its own seed on its own saves, whether it runs as an engine on
/// a thread of one process or as a process of its own, and the run's summary adds the jobs up.
/// </summary>
public sealed partial class AutoplayJobsTests
{
    private readonly ITestOutputHelper _output;

    public AutoplayJobsTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, int, int, int, string?> Plans => new()
    {
        // levels, jobs, job, its share, shots folder asked for
        { 10, 3, 0, 4, "shots" },
        { 10, 3, 2, 3, "shots" },
        { 2, 2, 1, 1, null },
        { 7, 1, 0, 7, null },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_job_plays_its_share_with_its_own_seed_and_folders_and_keeps_the_rest_of_the_run(int levels, int jobs, int job, int share, string? shots)
    {
        var run = new AutoplayOptions
        {
            Levels = levels,
            Seed = 41,
            DataDirectory = "/runs/data",
            ShotsDirectory = shots is null ? null : "/runs/" + shots,
            LevelTimeout = 90f,
            Trace = true,
            Jobs = jobs,
            JobProcesses = true,
        };

        var plan = AutoplayJobs.JobOf(run, jobs, job);

        Assert.Equal(share, plan.Levels);
        Assert.Equal(41 + (job * 1_000_003), plan.Seed);
        Assert.Equal(Path.Combine("/runs/data", $"job-{job}"), plan.DataDirectory);
        Assert.Equal(shots is null ? null : Path.Combine("/runs/" + shots, $"job-{job}"), plan.ShotsDirectory);
        Assert.Equal(1, plan.Jobs);
        Assert.Equal((90f, true, false), (plan.LevelTimeout, plan.Trace, plan.Window));
    }

    /// <summary>
    /// Engines on threads of one process share nothing of their runs (saves, statistics, random generator,
    /// log): job 1 plays exactly what a plain run of its own seed plays on fresh saves, and the same run with a
    /// process per job prints the same lines. The summary adds the jobs' play, while its wall time is the whole
    /// run's, which jobs playing side by side keep below the sum of their spans.
    /// </summary>
    [Fact]
    public async Task Jobs_on_threads_play_as_processes_of_their_own_would_and_the_summary_adds_them_up()
    {
        using var folder = new TempFolder("autoplay-threads");

        var threads = await AutoplayProcess.RunAsync("autoplay", "--levels", "3", "--seed", "5", "--data", folder.Sub("threads"), "--jobs", "2");
        var processes = await AutoplayProcess.RunAsync("autoplay", "--levels", "3", "--seed", "5", "--data", folder.Sub("processes"), "--jobs", "2", "--job-processes");
        var secondJob = await AutoplayProcess.RunAsync("autoplay", "--levels", "1", "--seed", AutoplayJobs.DerivedSeed(5, 1).ToString(CultureInfo.InvariantCulture), "--data", folder.Sub("plain"));
        _output.WriteLine(threads.ToString());

        Assert.True(threads.ExitCode == 0, threads.ToString());
        Assert.True(processes.ExitCode == 0, processes.ToString());
        Assert.True(secondJob.ExitCode == 0, secondJob.ToString());
        Assert.Equal(processes.Levels.Select(line => line.GetRawText()), threads.Levels.Select(line => line.GetRawText()));
        Assert.Equal(secondJob.Levels.Select(line => line.GetRawText()), threads.Levels.Skip(2).Select(line => line.GetRawText()));
        foreach (var job in new[] { "job-0", "job-1" })
        {
            Assert.True(File.Exists(Path.Combine(folder.Sub("threads"), job, "saves.db")), $"{job} has no saves of its own");
            Assert.Contains("NEW GAME STARTED", File.ReadAllText(Path.Combine(folder.Sub("threads"), job, "popsmith.log")), StringComparison.Ordinal);
        }

        var summary = threads.Summary;
        Assert.Equal((3, 3, 0, 2, 2), (summary.GetProperty("levels").GetInt32(), summary.GetProperty("won").GetInt32(), summary.GetProperty("startLevel").GetInt32(), summary.GetProperty("endLevel").GetInt32(), summary.GetProperty("jobs").GetInt32()));
        Assert.Equal(threads.Levels.Sum(line => line.GetProperty("simSeconds").GetDouble()), summary.GetProperty("simSeconds").GetDouble(), 0.01);
        Assert.Equal(processes.Summary.GetProperty("simSeconds").GetDouble(), summary.GetProperty("simSeconds").GetDouble());

        var spans = JobSpans(threads.Errors);
        Assert.Equal(2, spans.Count);
        var wall = summary.GetProperty("wallSeconds").GetDouble();
        // The timeline rounds to hundredths of a second.
        Assert.InRange(wall, spans.Max(span => span.End) - 0.01, spans.Sum(span => span.End - span.Start));
    }

    /// <summary>
    /// A level given too little time is lost with the game still inside it; the run (each job's) ends there
    /// instead of counting more frames of the stuck level as further levels lost.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_level_not_won_ends_the_run_of_its_job(int jobs)
    {
        using var folder = new TempFolder("autoplay-lost");

        var run = await AutoplayProcess.RunAsync("autoplay", "--levels", "4", "--seed", "5", "--timeout", "3", "--data", folder.Sub("data"), "--jobs", jobs.ToString(CultureInfo.InvariantCulture));
        _output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Equal(Enumerable.Repeat((1, false), jobs), run.Levels.Select(line => (line.GetProperty("level").GetInt32(), line.GetProperty("won").GetBoolean())));
        var summary = run.Summary;
        Assert.Equal((jobs, 0), (summary.GetProperty("levels").GetInt32(), summary.GetProperty("won").GetInt32()));
        Assert.Equal(jobs * 3.0, summary.GetProperty("simSeconds").GetDouble(), 0.1);
        Assert.Contains("the game stays in level 1, so the run ends after 1 of", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_of_jobs_writing_at_once_reach_the_run_whole_each_marked_with_its_job()
    {
        using var target = new StringWriter(CultureInfo.InvariantCulture);
        var writers = Enumerable.Range(0, 4).Select(job => new JobErrorWriter(target, job)).ToArray();

        Parallel.For(0, writers.Length, job =>
        {
            for (var i = 0; i < 200; i++)
            {
                // A line written in pieces, as formatted writes arrive.
                writers[job].Write("level ");
                writers[job].Write(i.ToString(CultureInfo.InvariantCulture));
                writers[job].WriteLine(": done");
            }
        });
        writers[0].Write("unfinished");
        writers[0].Dispose();

        var lines = target.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal((4 * 200) + 1, lines.Length);
        Assert.All(lines.SkipLast(1), line => Assert.Matches(@"^job [0-3]: level \d+: done$", line));
        Assert.Equal("job 0: unfinished", lines[^1]);
        for (var job = 0; job < 4; job++)
        {
            var own = lines.Where(line => line.StartsWith($"job {job}: level ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"job {job}: level {i}: done"), own);
        }
    }

    private static List<(double Start, double End)> JobSpans(string errors) =>
        TimelinePattern().Matches(errors)
            .Select(match => (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)))
            .ToList();

    [GeneratedRegex(@"^job \d+: \d+ levels, from ([0-9.]+) s to ([0-9.]+) s", RegexOptions.Multiline)]
    private static partial Regex TimelinePattern();
}
