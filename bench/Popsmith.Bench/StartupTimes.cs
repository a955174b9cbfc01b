using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popsmith.Bench;

/// <summary>
/// "startup RUNS GAME [GAME...]": the time from process start to the first drawn frame of published games,
/// side by side. Each round starts every game once with --smoke, in turn, so a baseline and a change share
/// the machine's load; each run is stopped as soon as it prints its first-frame line. Prints every run's
/// phases, then per game the median and range of each phase, with the machine's load before and after.
/// (A start is a whole process, so this is a measuring command rather than a BenchmarkDotNet benchmark.)
/// </summary>
internal static partial class StartupTimes
{
    private const string FirstFrameLine = "smoke: first frame ";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    public static int Run(int rounds, IReadOnlyList<string> games)
    {
        if (rounds < 1 || games.Count == 0 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("usage: startup RUNS GAME [GAME...]  (published Popsmith executables; needs DISPLAY)");
            return 2;
        }

        var phases = games.Select(_ => new Dictionary<string, List<double>>()).ToArray();
        var loadBefore = Load();
        for (var round = 1; round <= rounds; round++)
        {
            for (var g = 0; g < games.Count; g++)
            {
                var line = FirstFrame(games[g]);
                if (line is null)
                {
                    Console.Error.WriteLine($"startup: {games[g]} printed no first-frame line");
                    return 1;
                }

                Console.WriteLine($"round {round} game {g + 1}: {line}");
                foreach (var (name, ms) in Phases(line))
                {
                    if (!phases[g].TryGetValue(name, out var values))
                    {
                        phases[g][name] = values = [];
                    }

                    values.Add(ms);
                }
            }
        }

        Console.WriteLine($"load (1-minute average) before {loadBefore}, after {Load()}");
        for (var g = 0; g < games.Count; g++)
        {
            Console.WriteLine($"game {g + 1}: {games[g]}, {rounds} runs: median (min-max) ms");
            foreach (var (name, values) in phases[g])
            {
                values.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-28} {Median(values),6:0} ({values[0]:0}-{values[^1]:0})"));
            }
        }

        return 0;
    }

    /// <summary>The game's first-frame line, or null; the run is stopped once it is printed.</summary>
    private static string? FirstFrame(string game)
    {
        var start = new ProcessStartInfo(game, ["--smoke"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{game} did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
                {
                    return line;
                }
            }

            return null;
        });
        var line = reading.Wait(RunTimeout) ? reading.Result : null;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        return line;
    }

    /// <summary>"first frame 612 ms after start (runtime and arguments 50 ms, ...)" as named values.</summary>
    private static IEnumerable<(string Name, double Ms)> Phases(string line)
    {
        foreach (Match match in PhasePattern().Matches(line[FirstFrameLine.Length..]))
        {
            var name = match.Groups["name"].Value.Trim();
            name = name.StartsWith("while the ", StringComparison.Ordinal) ? name["while the ".Length..] : name;
            yield return (name.Length == 0 ? "first frame" : name, double.Parse(match.Groups["ms"].Value, CultureInfo.InvariantCulture));
        }
    }

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    [GeneratedRegex(@"(?<name>[a-z][a-z ]*?)? ?(?:at |in )?(?<ms>\d+) ms")]
    private static partial Regex PhasePattern();
}
