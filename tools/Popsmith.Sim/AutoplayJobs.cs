using System.Diagnostics;
using System.Globalization;
using Popsmith.Platform.Content;

namespace Popsmith.Sim;

/// <summary>
/// "--jobs N": the levels shared among N jobs playing at once, by default engines on threads of this process
/// ("--job-processes": a process each). Job k plays its share in its own data folder "job-k" under --data
/// with its own seed (job 0 keeps --seed itself, so one job plays exactly what a plain run plays). A job's
/// levels follow one another through its saves and its random generator, so its share is fixed up front: a
/// level cannot move to a job that happens to be free without changing what it plays. Each job's level lines
/// are printed in job order once all have ended, so two runs of one seed print the same lines; then one
/// summary for the run, and on standard error each job's timeline.
/// </summary>
internal static class AutoplayJobs
{
    /// <summary>Far apart, so no two jobs of nearby seeds share one.</summary>
    private const int SeedSpacing = 1_000_003;

    public static int DerivedSeed(int seed, int job) => unchecked(seed + (job * SeedSpacing));

    /// <summary>Job k's share of the levels: an even split, the first jobs taking one more of the remainder.</summary>
    public static int ShareOf(int levels, int jobs, int job) => (levels / jobs) + (job < levels % jobs ? 1 : 0);

    public static string FolderOf(string data, int job) => Path.Combine(data, string.Create(CultureInfo.InvariantCulture, $"job-{job}"));

    /// <summary>What job k of the run plays: its share, its seed, its folders; everything else as asked.</summary>
    public static AutoplayOptions JobOf(AutoplayOptions run, int jobs, int job) => run with
    {
        Levels = ShareOf(run.Levels, jobs, job),
        Seed = DerivedSeed(run.Seed, job),
        DataDirectory = FolderOf(run.DataDirectory, job),
        ShotsDirectory = run.ShotsDirectory is { } shots ? FolderOf(shots, job) : null,
        Jobs = 1,
    };

    public static int Execute(AutoplayOptions options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        var collections = new PlayCollections();
        var jobs = Math.Min(options.Jobs, options.Levels);

        // Jobs on threads read the same folder in one process: it is checked here once, not once by each.
        if (!options.JobProcesses && ContentStartup.Prepare(typeof(GameManager).Assembly, errors) is null)
        {
            return 1;
        }

        var runs = new List<Task<JobOutcome>>(jobs);
        for (var job = 0; job < jobs; job++)
        {
            var plan = JobOf(options, jobs, job) with { ContentChecked = !options.JobProcesses };
            runs.Add(options.JobProcesses ? JobProcess.Run(plan, job, clock, errors) : JobThread.Start(plan, job, clock, errors, collections));
        }

        var outcomes = Task.WhenAll(runs).GetAwaiter().GetResult();
        var wallSeconds = clock.Elapsed.TotalSeconds;
        var processCollections = collections.SinceFirstPlay();

        var total = new JobTotals();
        var exitCode = 0;
        foreach (var outcome in outcomes)
        {
            foreach (var line in outcome.LevelLines)
            {
                output.WriteLine(line);
            }

            errors.WriteLine(outcome.Timeline());
            if (outcome.Summary is not { } summary)
            {
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"job {outcome.Job}: ended with exit code {outcome.ExitCode} and no summary"));
                exitCode = Math.Max(exitCode, outcome.ExitCode == 0 ? 1 : outcome.ExitCode);
                continue;
            }

            total.Add(summary);
            exitCode = Math.Max(exitCode, outcome.ExitCode);
        }

        output.WriteLine(total.ToJson(jobs, wallSeconds, options.JobProcesses ? null : processCollections));
        output.Flush();
        errors.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay: {jobs} jobs {(options.JobProcesses ? "in processes" : "on threads")}, {total.SimSeconds:0.0} s of play in {wallSeconds:0.0} s ({total.SimSeconds / Math.Max(wallSeconds, 1e-6):0.0}x real time together)"));
        return total.Won == options.Levels && exitCode == 0 ? 0 : exitCode == 0 ? 3 : exitCode;
    }
}
