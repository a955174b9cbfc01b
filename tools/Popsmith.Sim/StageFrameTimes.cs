using System.Globalization;
using System.Text;

namespace Popsmith.Sim;

/// <summary>
/// Wall time of every stepped frame, kept per stage of the level (menu, materials, press, popping, result),
/// so a run in the window shows which stage is slowest and by how much, not only a mean over all of them.
/// The times are kept whole (a few thousand doubles a level) for medians and tails.
/// </summary>
internal sealed class StageFrameTimes
{
    public static readonly string[] Stages = ["menu", "materials", "press", "popping", "result"];

    private readonly List<double>[] _times = [.. Stages.Select(_ => new List<double>(4096))];

    /// <summary>Records one frame; a stage label the run gives while it explains a failure is left out.</summary>
    public void Add(string stage, long elapsedTicks)
    {
        var index = Array.IndexOf(Stages, stage);
        if (index >= 0)
        {
            _times[index].Add(elapsedTicks * 1000d / System.Diagnostics.Stopwatch.Frequency);
        }
    }

    public int Count(string stage) => _times[Array.IndexOf(Stages, stage)].Count;

    /// <summary>The median, 95th percentile and slowest frame of a stage in milliseconds (zeros without frames).</summary>
    public (double Median, double P95, double Max) Summary(string stage)
    {
        var times = _times[Array.IndexOf(Stages, stage)];
        if (times.Count == 0)
        {
            return (0d, 0d, 0d);
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))], sorted[^1]);
    }

    /// <summary>"frames: menu 5.10 ms (p95 6.00, max 7.00, 15 frames), materials ...".</summary>
    public string Describe()
    {
        var text = new StringBuilder("frames:");
        foreach (var stage in Stages)
        {
            var (median, p95, max) = Summary(stage);
            text.Append(CultureInfo.InvariantCulture, $" {stage} {median:0.00} ms (p95 {p95:0.00}, max {max:0.00}, {Count(stage)} frames);");
        }

        return text.ToString().TrimEnd(';');
    }
}
