/*
 * Launches the real game as a child process with its own data and state folders, waits for the
 * menu line on its output, sends SIGTERM and waits for it to exit. It then checks the exit code,
 * the error output and the save file, which can only be judged once the process has ended.
 */
using System.Diagnostics;
using System.Globalization;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>The game started as a player starts it, on a display, and closed from outside as a session does.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "popsmith-process-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may never have been created, for instance when the test stops at the display
    /// check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public async Task A_started_game_says_at_most_one_line_about_sound_and_a_polite_close_keeps_its_window()
    {
        WindowSession.RequireDisplay();
        var data = Path.Combine(_root, "data");
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Popsmith.dll"), "--dev", "--data", data, "--size", "540x960" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["XDG_STATE_HOME"] = Path.Combine(_root, "state");
        using var process = Process.Start(start)!;
        // Reading starts at once, because a full error pipe that nobody drains would block the
        // game.
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        // One limit of 90 seconds covers start-up, the signal and the exit together.
        patience.CancelAfter(TimeSpan.FromSeconds(90));
        try
        {
            // With --dev the game's progress lines reach the terminal: the menu's showing means it is up.
            while (await process.StandardOutput.ReadLineAsync(patience.Token) is { } line && line != "[WindowSystem] Show")
            {
            }

            // Process.Kill would end the game by force, whereas SIGTERM lets it shut down and
            // save.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync(patience.Token);
            }

            // Keeps draining the output during shutdown, so the game cannot stall on a full pipe
            // before it exits.
            var rest = process.StandardOutput.ReadToEndAsync(patience.Token);
            await process.WaitForExitAsync(patience.Token);
            await rest;
        }
        finally
        {
            // Reached with the game still running only when a step above failed or timed out; no
            // child process is left behind.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        var said = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, process.ExitCode);
        Assert.True(said.Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase) || line.Contains("ALSA", StringComparison.Ordinal)) <= 1, string.Join("\n", said));

        // The window's size went into the settings beside the progress as the game closed.
        var store = File.ReadAllBytes(Path.Combine(data, "saves.db"));
        // Searches the raw database bytes for the setting's JSON text; 540 is the width passed
        // with --size.
        Assert.Contains("\"WindowWidth\":540", System.Text.Encoding.UTF8.GetString(store), StringComparison.Ordinal);
    }
}
