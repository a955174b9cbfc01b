using System.Globalization;
using System.Text.Json;

namespace Popsmith.Sim;

/// <summary>
/// What one job of a "--jobs" run left behind: its level lines, its summary (null when it ended without one),
/// its exit code, and when it started and ended, in seconds from the start of the whole run.
/// </summary>
internal sealed record JobOutcome(int Job, int ExitCode, IReadOnlyList<string> LevelLines, JsonElement? Summary, double StartedAt, double EndedAt)
{
    /// <summary>Sorts a job's standard output into its level lines and its summary.</summary>
    public static JobOutcome FromOutput(int job, int exitCode, IEnumerable<string> output, double startedAt, double endedAt)
    {
        var lines = new List<string>();
        JsonElement? summary = null;
        foreach (var line in output)
        {
            if (line.Contains("\"summary\"", StringComparison.Ordinal))
            {
                summary = JsonDocument.Parse(line).RootElement.GetProperty("summary").Clone();
            }
            else if (line.Length > 0)
            {
                lines.Add(line);
            }
        }

        return new JobOutcome(job, exitCode, lines, summary, startedAt, endedAt);
    }

    /// <summary>
    /// Where the job's time went: its start-up (content check, scene load) is what its whole span has beyond
    /// the play its summary reports, so a slow start and a long last level tell apart.
    /// </summary>
    public string Timeline()
    {
        var span = EndedAt - StartedAt;
        var play = Summary is { } summary ? summary.GetProperty("wallSeconds").GetDouble() : 0;
        var simSeconds = Summary is { } played ? played.GetProperty("simSeconds").GetDouble() : 0;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"job {Job}: {LevelLines.Count} levels, from {StartedAt:0.00} s to {EndedAt:0.00} s: start-up {span - play:0.00} s, play {play:0.00} s ({simSeconds / Math.Max(play, 1e-6):0.0}x)");
    }
}
