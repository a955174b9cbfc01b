using System.Diagnostics;
using System.Globalization;

namespace Popsmith.Sim;

/// <summary>
/// One job played by an engine on a thread of this process. The thread starts without the starting code's
/// flow, so the run it makes (log, store, data folder, random generator, statistics) is its own from the
/// first line, exactly as in a process of its own, while the process's compiled code is shared: the jobs
/// pay for start-up and compilation once, not once each.
/// </summary>
internal static class JobThread
{
    // As much as the process's own main thread gets; the scene's loading recurses through its object tree.
    private const int StackBytes = 8 * 1024 * 1024;

    public static Task<JobOutcome> Start(AutoplayOptions job, int number, Stopwatch runClock, TextWriter errors, PlayCollections collections)
    {
        var done = new TaskCompletionSource<JobOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => done.SetResult(Play(job, number, runClock, errors, collections)), StackBytes)
        {
            IsBackground = true,
            Name = string.Create(CultureInfo.InvariantCulture, $"autoplay job {number}"),
        };

        // Not carrying the execution context over is what gives the job a run of its own.
        thread.UnsafeStart();
        return done.Task;
    }

    private static JobOutcome Play(AutoplayOptions job, int number, Stopwatch runClock, TextWriter errors, PlayCollections collections)
    {
        var startedAt = runClock.Elapsed.TotalSeconds;
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var jobErrors = new JobErrorWriter(errors, number);
        int exitCode;
        try
        {
            exitCode = AutoplayRun.Execute(job, output, jobErrors, collections.PlayStarting);
        }
        catch (Exception crash)
        {
            // One job's fault ends that job, not the others mid-level: it shows as a job without a summary.
            jobErrors.WriteLine("crashed: " + crash);
            exitCode = Platform.Services.CrashGuard.CrashExitCode;
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        return JobOutcome.FromOutput(number, exitCode, lines, startedAt, runClock.Elapsed.TotalSeconds);
    }
}
