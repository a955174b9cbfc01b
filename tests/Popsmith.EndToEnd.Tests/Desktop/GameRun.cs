using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Popsmith.EndToEnd.Tests.Desktop;

/// <summary>
/// The game as a player starts it (with --dev, so its progress lines reach the terminal), on a display of the
/// test's choosing, with throwaway data, log and pictures folders. Lines are read as they come; the game is
/// closed the way a session closes it (SIGTERM), and killed if it has not gone by the end.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly string _root;

    private GameRun(Process process, string root)
    {
        _process = process;
        _root = root;
    }

    public string DataFolder => Path.Combine(_root, "data");

    public string LogFile => Path.Combine(_root, "state", "popsmith", "popsmith.log");

    public string PicturesFolder => Path.Combine(_root, "pictures");

    public int ExitCode => _process.ExitCode;

    public static GameRun Start(string display, params string[] arguments)
    {
        var root = Path.Combine(Path.GetTempPath(), "popsmith-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Popsmith.dll"), "--dev", "--data", Path.Combine(root, "data") }.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(root, "state");
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(root, "pictures");
        var process = Process.Start(start)!;
        var run = new GameRun(process, root);
        process.OutputDataReceived += (_, line) => run.Take(line.Data);
        process.ErrorDataReceived += (_, line) => run.Take(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for the next line that holds the text, and returns it; fails when the game ends or stays silent.</summary>
    public string WaitFor(string text)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        patience.CancelAfter(Patience);
        try
        {
            foreach (var line in _lines.GetConsumingEnumerable(patience.Token))
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return line;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        throw new Xunit.Sdk.XunitException($"the game never said \"{text}\"" + (_process.HasExited ? $" (it exited with {_process.ExitCode})" : ""));
    }

    /// <summary>Asks for one screenshot (F12 through <paramref name="pressF12"/>) and returns the file it wrote.</summary>
    public string Screenshot(Action pressF12)
    {
        var before = Directory.GetFiles(PicturesFolder, "*.png").ToHashSet();
        pressF12();
        WaitFor("screenshot saved:");
        return Assert.Single(Directory.GetFiles(PicturesFolder, "*.png"), file => !before.Contains(file));
    }

    /// <summary>Closes the game as a session does, and returns its exit code.</summary>
    public int Close() => Close(Patience) ?? throw new Xunit.Sdk.XunitException("the game did not close on SIGTERM");

    /// <summary>Closes the game as a session does; its exit code, or null when it had not gone within the time (it is then killed).</summary>
    public int? Close(TimeSpan patience)
    {
        using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        if (!_process.WaitForExit(patience))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the latest frame cap the log names is this rate; the game sets it a frame after the focus moves.</summary>
    public void WaitForFrameCap(string rate) =>
        Poll.Until(
            () => LogLines().LastOrDefault(line => line.Contains("Frame rate capped at", StringComparison.Ordinal)),
            line => line?.EndsWith(" " + rate, StringComparison.Ordinal) == true,
            "frame cap of " + rate);

    /// <summary>The log's lines so far; read the way a second reader may while the game writes.</summary>
    public string[] LogLines()
    {
        if (!File.Exists(LogFile))
        {
            return [];
        }

        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _lines.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void Take(string? line)
    {
        if (line is not null && !_lines.IsAddingCompleted)
        {
            _lines.Add(line);
        }
    }
}
