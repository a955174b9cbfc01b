using System.Diagnostics;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// Runs the data probe (tests/Popsmith.DataProbe), another run of the game on a data folder, as a real
/// child process; optionally through a wrapper command (a shell with another umask, another user, a
/// private mount namespace).
/// </summary>
internal static class DataProbe
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Popsmith.DataProbe.dll");

    /// <summary>The dotnet host the tests run on, which the probe runs on too.</summary>
    public static string Host => DotnetHost.Path;

    public static ProbeResult Run(params string[] arguments) => RunWrapped([], null, arguments);

    /// <summary>
    /// Runs "WRAPPER... dotnet probe ARGUMENTS..." and waits for it; its log goes to
    /// <paramref name="stateHome"/>, by default a "state" folder inside the data folder.
    /// </summary>
    public static ProbeResult RunWrapped(IReadOnlyList<string> wrapper, string? stateHome, params string[] arguments)
    {
        using var process = Start(wrapper, stateHome, arguments);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The probe did not end within {Patience}: {errors.Result}");
        }

        return new ProbeResult(process.ExitCode, output.Result.Trim(), errors.Result);
    }

    /// <summary>Starts the probe and leaves it running; its standard input stays open for the caller to close.</summary>
    public static Process Start(IReadOnlyList<string> wrapper, string? stateHome, params string[] arguments)
    {
        Assert.True(File.Exists(Assembly), $"The probe was not built next to the tests: {Assembly}");
        var start = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : Host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        for (var i = 1; i < wrapper.Count; i++)
        {
            start.ArgumentList.Add(wrapper[i]);
        }

        if (wrapper.Count > 0)
        {
            start.ArgumentList.Add(Host);
        }

        start.ArgumentList.Add(Assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The data folder's parent stands for the player's data home; the log never goes to the real state
        // folder of whoever runs the tests.
        var folder = Path.GetFullPath(arguments[^1]);
        start.Environment["XDG_DATA_HOME"] = Path.GetDirectoryName(folder);
        start.Environment["XDG_STATE_HOME"] = stateHome ?? Path.Combine(folder, "state");

        return Process.Start(start) ?? throw new InvalidOperationException("The probe did not start.");
    }
}

/// <summary>What a probe printed; <see cref="Lines"/> are what its terminal showed the player.</summary>
internal sealed record ProbeResult(int ExitCode, string Output, string Errors)
{
    public List<string> Lines => [.. Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    public List<string> Warnings =>
        Lines.Where(line => line.StartsWith("warning: ", StringComparison.Ordinal)).Select(line => line["warning: ".Length..]).ToList();

    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";
}
