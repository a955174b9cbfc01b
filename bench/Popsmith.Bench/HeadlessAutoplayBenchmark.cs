using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Popsmith.Bench;

/// <summary>
/// The headless steady state: 50 levels of seed 1 in one process (the goal is 200x real time or better).
/// The baseline is another build of the simulator named by POPSMITH_BASELINE_SIM (for instance a release
/// build of main before a change, copied aside); without it the baseline is this checkout's own build, and
/// the ratio reads 1. The two alternate, so both see the same load. Each run prints its summary and speed.
/// </summary>
[MinColumn]
[MaxColumn]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class HeadlessAutoplayBenchmark
{
    private const int Levels = 50;
    private const string Seed = "1";

    private static readonly string Simulator = Path.Combine(AutoplayThroughputBenchmark.RepositoryRoot(), "tools", "Popsmith.Sim", "bin", "Release", "net10.0", "Popsmith.Sim.dll");

    private string _data = "";

    [IterationSetup]
    public void NewDataFolder() => _data = Directory.CreateTempSubdirectory("popsmith-headless-").FullName;

    [IterationCleanup]
    public void RemoveDataFolder() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true)]
    public void Baseline() => Run(Environment.GetEnvironmentVariable("POPSMITH_BASELINE_SIM") is { Length: > 0 } other ? other : Simulator);

    [Benchmark]
    public void ThisBuild() => Run(Simulator);

    private void Run(string simulator)
    {
        if (!File.Exists(simulator))
        {
            throw new InvalidOperationException($"build the simulator first (dotnet build -c Release tools/Popsmith.Sim): {simulator}");
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AutoplayThroughputBenchmark.RepositoryRoot(),
        };
        foreach (var argument in new[] { simulator, "autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture), "--seed", Seed, "--data", _data })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var speed = errors.Result.Split('\n').LastOrDefault(l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        Console.WriteLine($"// {simulator}: {speed}");
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"autoplay ended with {process.ExitCode}: {errors.Result} {output}");
        }
    }
}
