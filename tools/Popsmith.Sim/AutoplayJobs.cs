using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Popsmith.Sim;

/// <summary>
/// "--jobs N": the levels shared among N autoplay processes at once. The game keeps its time, log, saves and
/// random generator per process, so a process is the unit that runs beside another without sharing any of
/// them. Job k plays its share in its own data folder "job-k" under --data with its own seed (job 0 keeps
/// --seed itself, so one job plays exactly what a plain run plays). Each job's level lines are printed in job
/// order once all have ended, so two runs of one seed print the same lines; then one summary for the run.
/// </summary>
internal static class AutoplayJobs
{
    /// <summary>Far apart, so no two jobs of nearby seeds share one.</summary>
    private const int SeedSpacing = 1_000_003;

    public static int DerivedSeed(int seed, int job) => unchecked(seed + (job * SeedSpacing));

    /// <summary>Job k's share of the levels: an even split, the first jobs taking one more of the remainder.</summary>
    public static int ShareOf(int levels, int jobs, int job) => (levels / jobs) + (job < levels % jobs ? 1 : 0);

    public static string FolderOf(string data, int job) => Path.Combine(data, string.Create(CultureInfo.InvariantCulture, $"job-{job}"));

    public static int Execute(AutoplayOptions options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        var jobs = Math.Min(options.Jobs, options.Levels);
        var runs = new List<Task<JobResult>>(jobs);
        for (var job = 0; job < jobs; job++)
        {
            runs.Add(RunJob(options, job, jobs, errors));
        }

        var results = Task.WhenAll(runs).GetAwaiter().GetResult();
        var wallSeconds = clock.Elapsed.TotalSeconds;

        var total = new JobSummary();
        var exitCode = 0;
        foreach (var result in results)
        {
            foreach (var line in result.LevelLines)
            {
                output.WriteLine(line);
            }

            if (result.Summary is not { } summary)
            {
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"job {result.Job}: ended with exit code {result.ExitCode} and no summary"));
                exitCode = Math.Max(exitCode, result.ExitCode == 0 ? 1 : result.ExitCode);
                continue;
            }

            total.Add(summary);
            exitCode = Math.Max(exitCode, result.ExitCode);
        }

        output.WriteLine(total.ToJson(jobs, wallSeconds));
        output.Flush();
        errors.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay: {jobs} jobs, {total.SimSeconds:0.0} s of play in {wallSeconds:0.0} s ({total.SimSeconds / Math.Max(wallSeconds, 1e-6):0.0}x real time together)"));
        return total.Won == options.Levels && exitCode == 0 ? 0 : exitCode == 0 ? 3 : exitCode;
    }

    private static async Task<JobResult> RunJob(AutoplayOptions options, int job, int jobs, TextWriter errors)
    {
        var start = SelfStart();
        start.ArgumentList.Add("autoplay");
        Add(start, "--levels", ShareOf(options.Levels, jobs, job));
        Add(start, "--seed", DerivedSeed(options.Seed, job));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(FolderOf(options.DataDirectory, job));
        Add(start, "--timeout", options.LevelTimeout);
        if (options.ShotsDirectory is { } shots)
        {
            start.ArgumentList.Add("--shots");
            start.ArgumentList.Add(FolderOf(shots, job));
        }

        if (options.Trace)
        {
            start.ArgumentList.Add("--trace");
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start an autoplay job");
        var lines = new List<string>();
        JsonElement? summary = null;
        var errorLines = ForwardErrors(process, job, errors);
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.Contains("\"summary\"", StringComparison.Ordinal))
            {
                summary = JsonDocument.Parse(line).RootElement.GetProperty("summary").Clone();
            }
            else if (line.Length > 0)
            {
                lines.Add(line);
            }
        }

        await process.WaitForExitAsync();
        await errorLines;
        return new JobResult(job, process.ExitCode, lines, summary);
    }

    private static async Task ForwardErrors(Process process, int job, TextWriter errors)
    {
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            lock (errors)
            {
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"job {job}: {line}"));
            }
        }
    }

    /// <summary>This same simulator, started the way this process was: its own executable, or dotnet and its dll.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(AutoplayJobs).Assembly.Location);
        }

        return start;
    }

    private static void Add(ProcessStartInfo start, string option, IFormattable value)
    {
        start.ArgumentList.Add(option);
        start.ArgumentList.Add(value.ToString(null, CultureInfo.InvariantCulture));
    }

    private sealed record JobResult(int Job, int ExitCode, IReadOnlyList<string> LevelLines, JsonElement? Summary);

    /// <summary>The jobs' summaries added up; the allocation is weighted by play time, which frames follow.</summary>
    private sealed class JobSummary
    {
        private int _levels;
        private int _startLevel = int.MaxValue;
        private int _endLevel;
        private double _allocatedTimesSeconds;
        private int _collections;

        public int Won { get; private set; }

        public double SimSeconds { get; private set; }

        public void Add(JsonElement summary)
        {
            _levels += summary.GetProperty("levels").GetInt32();
            Won += summary.GetProperty("won").GetInt32();
            _startLevel = Math.Min(_startLevel, summary.GetProperty("startLevel").GetInt32());
            _endLevel = Math.Max(_endLevel, summary.GetProperty("endLevel").GetInt32());
            var seconds = summary.GetProperty("simSeconds").GetDouble();
            SimSeconds += seconds;
            _allocatedTimesSeconds += summary.GetProperty("allocatedBytesPerFrame").GetDouble() * seconds;
            _collections += summary.GetProperty("collections").GetInt32();
        }

        public string ToJson(int jobs, double wallSeconds) => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"summary\":{{\"levels\":{_levels},\"won\":{Won},\"startLevel\":{(_levels == 0 ? 0 : _startLevel)},\"endLevel\":{_endLevel},\"simSeconds\":{SimSeconds:0.###},\"wallSeconds\":{wallSeconds:0.###},\"allocatedBytesPerFrame\":{_allocatedTimesSeconds / Math.Max(SimSeconds, 1e-9):0},\"collections\":{_collections},\"jobs\":{jobs}}}}}");
    }
}
