/*
 * Starts a built program under the dotnet host, collects both output streams and the exit code,
 * and gives it 60 seconds to finish.
 */
using System.Diagnostics;

namespace Popsmith.EndToEnd.Tests.CommandLine;

/// <summary>One of our programs run as a child process, with no display unless one is given.</summary>
internal static class ProgramRun
{
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var path = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(path), $"{program} was not built next to the tests: {path}");
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The host takes the program's path first; what follows goes to the program. ArgumentList
        // handles the quoting.
        start.ArgumentList.Add(path);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The display variables are removed before the caller's are set, so a caller can put a
        // display back.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // On timeout the child and its descendants are killed, and the rethrown cancellation
            // fails the test.
            process.Kill(entireProcessTree: true);
            throw;
        }

        return (process.ExitCode, await output, await errors);
    }
}
