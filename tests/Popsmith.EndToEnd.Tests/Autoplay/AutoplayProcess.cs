using System.Diagnostics;
using System.Text.Json;

namespace Popsmith.EndToEnd.Tests.Autoplay;

/// <summary>
/// Runs the autoplay simulator as a child process, the way a player starts the game: the saved record is
/// loaded once per process, so every run (and every continued run) is a process of its own.
/// </summary>
internal static class AutoplayProcess
{
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    public static Task<AutoplayRunResult> RunAsync(params string[] arguments) =>
        RunProgramAsync("Popsmith.Sim.dll", AppContext.BaseDirectory, Patience, arguments);

    /// <summary>
    /// Runs one of the programs built next to the tests. Content is found in the nearest content/ folder
    /// above <paramref name="workingDirectory"/>: from the tests' own folder, the repository's.
    /// </summary>
    public static async Task<AutoplayRunResult> RunProgramAsync(string program, string workingDirectory, TimeSpan patience, params string[] arguments)
    {
        var path = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(path), $"{program} was not built next to the tests: {path}");
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(path);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {patience}: {await errors}");
        }

        return new AutoplayRunResult(process.ExitCode, await output, await errors);
    }
}

/// <summary>What a run printed: its level lines and its summary, read back from the JSON lines.</summary>
internal sealed record AutoplayRunResult(int ExitCode, string Output, string Errors)
{
    public IReadOnlyList<JsonElement> Levels => Lines().Where(line => line.TryGetProperty("level", out _)).ToList();

    public JsonElement Summary
    {
        get
        {
            var summaries = Lines().Where(line => line.TryGetProperty("summary", out _)).ToList();
            Assert.True(summaries.Count == 1, $"Expected one summary line.\n{this}");
            return summaries[0].GetProperty("summary");
        }
    }

    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";

    private List<JsonElement> Lines()
    {
        var lines = new List<JsonElement>();
        foreach (var line in Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            try
            {
                lines.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
            catch (JsonException error)
            {
                Assert.Fail($"Standard output holds a line that is not JSON ({error.Message}): {line}\n{this}");
            }
        }

        return lines;
    }
}
