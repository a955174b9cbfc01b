using System.Globalization;
using System.Text;

namespace Popsmith.Sim;

/// <summary>
/// Wall time of every stepped frame, kept per stage of the level (menu, materials, press, popping, result),
/// so a run in the window shows which stage is slowest and by how much, not only a mean over all of them.
/// The times go into fixed 10 µs bins (to 200 ms, the slowest kept exactly): medians and tails to the
/// printed hundredth of a millisecond, and a long run's record never grows, so it makes no garbage.
/// </summary>
internal sealed class StageFrameTimes
{
    public static readonly string[] Stages = ["menu", "materials", "press", "popping", "result"];

    private const double BinMilliseconds = 0.01;
    private const int Bins = 20_000;

    private readonly int[][] _bins = [.. Stages.Select(_ => new int[Bins])];
    private readonly int[] _counts = new int[Stages.Length];
    private readonly double[] _slowest = new double[Stages.Length];
    private readonly long[] _processorNanoseconds = new long[Stages.Length];

    /// <summary>
    /// Records one frame, with the processor time the process used over it when known; a stage label the run
    /// gives while it explains a failure is left out.
    /// </summary>
    public void Add(string stage, long elapsedTicks, long processorNanoseconds = 0)
    {
        var index = Array.IndexOf(Stages, stage);
        if (index < 0)
        {
            return;
        }

        _processorNanoseconds[index] += processorNanoseconds;

        var milliseconds = elapsedTicks * 1000d / System.Diagnostics.Stopwatch.Frequency;
        _bins[index][Math.Clamp((int)(milliseconds / BinMilliseconds), 0, Bins - 1)]++;
        _counts[index]++;
        _slowest[index] = Math.Max(_slowest[index], milliseconds);
    }

    public int Count(string stage) => _counts[Array.IndexOf(Stages, stage)];

    /// <summary>The median, 95th percentile and slowest frame of a stage in milliseconds (zeros without frames).</summary>
    public (double Median, double P95, double Max) Summary(string stage)
    {
        var index = Array.IndexOf(Stages, stage);
        var count = _counts[index];
        if (count == 0)
        {
            return (0d, 0d, 0d);
        }

        // The same ranks a sorted list would be read at; a bin reads as its middle, never past the slowest.
        var slowest = _slowest[index];
        return (Math.Min(At(index, count / 2), slowest), Math.Min(At(index, Math.Min(count - 1, (int)(count * 0.95))), slowest), slowest);
    }

    /// <summary>The mean processor time of a stage's frames in milliseconds, all the process's threads together.</summary>
    public double MeanProcessorMilliseconds(string stage)
    {
        var index = Array.IndexOf(Stages, stage);
        return _counts[index] == 0 ? 0d : _processorNanoseconds[index] / 1e6 / _counts[index];
    }

    /// <summary>"frames: menu 5.10 ms (p95 6.00, max 7.00, 15 frames, processor 30.1 ms a frame), materials ...".</summary>
    public string Describe()
    {
        var text = new StringBuilder("frames:");
        foreach (var stage in Stages)
        {
            var (median, p95, max) = Summary(stage);
            text.Append(CultureInfo.InvariantCulture, $" {stage} {median:0.00} ms (p95 {p95:0.00}, max {max:0.00}, {Count(stage)} frames, processor {MeanProcessorMilliseconds(stage):0.0} ms a frame);");
        }

        return text.ToString().TrimEnd(';');
    }

    private double At(int stage, int rank)
    {
        var bins = _bins[stage];
        var seen = 0;
        for (var bin = 0; bin < bins.Length; bin++)
        {
            seen += bins[bin];
            if (seen > rank)
            {
                return (bin + 0.5) * BinMilliseconds;
            }
        }

        return _slowest[stage];
    }
}
