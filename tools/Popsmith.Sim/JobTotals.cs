using System.Globalization;
using System.Text.Json;

namespace Popsmith.Sim;

/// <summary>The jobs' summaries added up; the allocation is weighted by play time, which frames follow.</summary>
internal sealed class JobTotals
{
    private int _levels;
    private int _startLevel = int.MaxValue;
    private int _endLevel;
    private double _allocatedTimesSeconds;
    private int _collections;

    public int Won { get; private set; }

    public double SimSeconds { get; private set; }

    public void Add(JsonElement summary)
    {
        _levels += summary.GetProperty("levels").GetInt32();
        Won += summary.GetProperty("won").GetInt32();
        _startLevel = Math.Min(_startLevel, summary.GetProperty("startLevel").GetInt32());
        _endLevel = Math.Max(_endLevel, summary.GetProperty("endLevel").GetInt32());
        var seconds = summary.GetProperty("simSeconds").GetDouble();
        SimSeconds += seconds;
        _allocatedTimesSeconds += summary.GetProperty("allocatedBytesPerFrame").GetDouble() * seconds;
        _collections += summary.GetProperty("collections").GetInt32();
    }

    /// <summary>
    /// The run's summary line. Jobs on threads share one process, whose collections each job counts in full:
    /// the process's own count while they played is given instead of their sum.
    /// </summary>
    public string ToJson(int jobs, double wallSeconds, int? processCollections) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"summary\":{{\"levels\":{_levels},\"won\":{Won},\"startLevel\":{(_levels == 0 ? 0 : _startLevel)},\"endLevel\":{_endLevel},\"simSeconds\":{SimSeconds:0.###},\"wallSeconds\":{wallSeconds:0.###},\"allocatedBytesPerFrame\":{_allocatedTimesSeconds / Math.Max(SimSeconds, 1e-9):0},\"collections\":{processCollections ?? _collections},\"jobs\":{jobs}}}}}");
}
