using System.Diagnostics;
using System.Globalization;

namespace Popsmith.Sim;

/// <summary>
/// One job played by a process of its own: this same simulator started again with the job's levels, seed and
/// folders. Each process pays its own start-up and compilation; the form kept to measure the threads against.
/// </summary>
internal static class JobProcess
{
    public static async Task<JobOutcome> Run(AutoplayOptions job, int number, Stopwatch runClock, TextWriter errors)
    {
        var startedAt = runClock.Elapsed.TotalSeconds;
        var start = SelfStart();
        start.ArgumentList.Add("autoplay");
        Add(start, "--levels", job.Levels);
        Add(start, "--seed", job.Seed);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(job.DataDirectory);
        Add(start, "--timeout", job.LevelTimeout);
        if (job.ShotsDirectory is { } shots)
        {
            start.ArgumentList.Add("--shots");
            start.ArgumentList.Add(shots);
        }

        if (job.Trace)
        {
            start.ArgumentList.Add("--trace");
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start an autoplay job");
        var lines = new List<string>();
        var errorLines = ForwardErrors(process, new JobErrorWriter(errors, number));
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            lines.Add(line);
        }

        await process.WaitForExitAsync();
        await errorLines;
        return JobOutcome.FromOutput(number, process.ExitCode, lines, startedAt, runClock.Elapsed.TotalSeconds);
    }

    private static async Task ForwardErrors(Process process, JobErrorWriter errors)
    {
        using (errors)
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                errors.WriteLine(line);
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
            start.ArgumentList.Add(typeof(JobProcess).Assembly.Location);
        }

        return start;
    }

    private static void Add(ProcessStartInfo start, string option, IFormattable value)
    {
        start.ArgumentList.Add(option);
        start.ArgumentList.Add(value.ToString(null, CultureInfo.InvariantCulture));
    }
}
