/*
 * Turns level outcomes into JSON lines and keeps running totals as they pass. A Level call adds to
 * the totals before it writes, so Summary has to come after the last level to cover the whole run.
 * The caller reads Won and SimSeconds afterwards, for its exit code and its speed figure.
 */
using System.Globalization;

namespace Popsmith.Sim;

/// <summary>The run's output: one JSON line per level on standard output, then the summary line.</summary>
internal sealed class AutoplayReport
{
    private readonly TextWriter _output;
    private int _levels;
    private int _won;
    private double _simSeconds;

    public AutoplayReport(TextWriter output) => _output = output;

    public double SimSeconds => _simSeconds;

    public int Won => _won;

    public void Level(in LevelOutcome outcome)
    {
        _levels++;
        _won += outcome.Won ? 1 : 0;
        _simSeconds += outcome.SimSeconds;
        _output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"level\":{outcome.Level},\"won\":{Bool(outcome.Won)},\"simSeconds\":{outcome.SimSeconds:0.###},\"frames\":{outcome.Frames},\"taps\":{outcome.Making.Taps},\"answered\":{outcome.Making.Answered},\"spilled\":{outcome.Making.Spilled},\"coverage\":{outcome.Making.Coverage:0.###}}}"));
        // Flushed per level, so a reader on a pipe can follow the run and a run cut short keeps
        // its finished levels.
        _output.Flush();
    }

    public void Summary(int startLevel, int endLevel, double wallSeconds, double allocatedBytesPerFrame, int collections)
    {
        _output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"summary\":{{\"levels\":{_levels},\"won\":{_won},\"startLevel\":{startLevel},\"endLevel\":{endLevel},\"simSeconds\":{_simSeconds:0.###},\"wallSeconds\":{wallSeconds:0.###},\"allocatedBytesPerFrame\":{allocatedBytesPerFrame:0},\"collections\":{collections}}}}}"));
        _output.Flush();
    }

    /// <summary>
    /// Interpolating a bool directly would give True or False, which JSON does not accept.
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";
}
