using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// Whole autoplay runs of the headless game shared among 8 and 15 jobs: each job a process of its own (the
/// baseline, "--job-processes") against the jobs as engines on threads of one process (the default). Each run
/// prints its summary line (simSeconds over wallSeconds is the speed in real time together); the time column
/// is the whole run, start-up included.
/// </summary>
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class AutoplayThroughputBenchmark
{
    // The simulator's own release build, as "dotnet run -c Release" runs it, with its own runtime settings.
    private static readonly string Simulator = Path.Combine(RepositoryRoot(), "tools", "Popsmith.Sim", "bin", "Release", "net10.0", "Popsmith.Sim.dll");

    // A seed whose jobs win every level they play at 8 and at 15 jobs (seed 1's third job loses its second
    // level), so every run does the whole work and ends with exit code 0.
    private const string Seed = "3";

    private string _data = "";

    [Params(8, 15)]
    public int Jobs { get; set; }

    [Params(150)]
    public int Levels { get; set; }

    [IterationSetup]
    public void NewDataFolder() => _data = Directory.CreateTempSubdirectory("popsmith-bench-").FullName;

    [IterationCleanup]
    public void RemoveDataFolder() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true)]
    public void JobProcesses() => Run(Levels, Jobs, jit: null, "--job-processes");

    [Benchmark]
    public void JobThreads() => Run(Levels, Jobs, jit: null);

    /// <summary>Runs the simulator and echoes its summary, with extra runtime settings for the JIT if given.</summary>
    internal void Run(int levels, int jobs, IReadOnlyDictionary<string, string>? jit, params string[] extra)
    {
        if (!File.Exists(Simulator))
        {
            throw new InvalidOperationException($"build the simulator first (dotnet build -c Release tools/Popsmith.Sim): {Simulator}");
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot(),
        };
        string[] arguments = [Simulator, "autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", Seed, "--data", _data, "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in jit ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string? summary = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains("\"summary\"", StringComparison.Ordinal))
            {
                summary = line;
            }
        }

        process.WaitForExit();
        Console.WriteLine($"// jobs {jobs}, {levels} levels: {summary} {errors.Result.Split('\n').LastOrDefault(l => l.StartsWith("autoplay:", StringComparison.Ordinal))}");
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"autoplay ended with {process.ExitCode}: {errors.Result}");
        }
    }

    /// <summary>The checkout holding content/, found above wherever the benchmark runs.</summary>
    internal static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (Directory.Exists(Path.Combine(folder.FullName, "content", "levels")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// A short run (10 levels, one process) under each JIT setting worth trying for it: the runtime's default
/// tiering (the baseline), tiering off (every method compiled fully at once), and dynamic profile-guided
/// optimisation off (fewer recompilations while the run is still warming up).
/// </summary>
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class AutoplayWarmUpBenchmark
{
    private readonly AutoplayThroughputBenchmark _runner = new();

    [IterationSetup]
    public void NewDataFolder() => _runner.NewDataFolder();

    [IterationCleanup]
    public void RemoveDataFolder() => _runner.RemoveDataFolder();

    [Benchmark(Baseline = true)]
    public void DefaultTiering() => _runner.Run(10, 1, null);

    [Benchmark]
    public void TieringOff() => _runner.Run(10, 1, new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" });

    [Benchmark]
    public void ProfileGuidedOff() => _runner.Run(10, 1, new Dictionary<string, string> { ["DOTNET_TieredPGO"] = "0" });

    [Benchmark]
    public void QuickJitForLoopsOff() => _runner.Run(10, 1, new Dictionary<string, string> { ["DOTNET_TC_QuickJitForLoops"] = "0" });
}
