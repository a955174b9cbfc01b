using System.Globalization;
using System.Text;

namespace Popsmith.Sim;

/// <summary>Bytes the game allocates on this thread in the frames of one stage (or one kind of frame).</summary>
internal sealed class AllocationMeter
{
    private long _bytes;
    private long _frames;
    private long _allocatingFrames;
    private long _largest;
    private long _ticks;

    public long Bytes => _bytes;

    /// <summary>The most one frame allocated.</summary>
    public long LargestFrameBytes => _largest;

    /// <summary>Frames that allocated anything at all: in a steady state there are none.</summary>
    public long AllocatingFrames => _allocatingFrames;

    /// <summary>Mean wall time of one stepped frame, in milliseconds (render included in the window).</summary>
    public double MeanFrameMilliseconds => _frames == 0 ? 0d : _ticks * 1000d / System.Diagnostics.Stopwatch.Frequency / _frames;

    public long Frames => _frames;

    public double MeanBytesPerFrame => _frames == 0 ? 0d : (double)_bytes / _frames;

    public static long Now() => GC.GetAllocatedBytesForCurrentThread();

    public void Add(long before, long after, long elapsedTicks)
    {
        var bytes = after - before;
        _bytes += bytes;
        _largest = Math.Max(_largest, bytes);
        _allocatingFrames += bytes > 0 ? 1 : 0;
        _ticks += elapsedTicks;
        _frames++;
    }
}

/// <summary>
/// The allocation of every stage of a level, apart, and of whole levels (the autoplay's own reading of the
/// scene included, since it runs on the same thread and its garbage is collected with the game's).
/// </summary>
internal sealed class StageAllocations
{
    private readonly AllocationMeter[] _stages = [.. StageFrameTimes.Stages.Select(_ => new AllocationMeter())];
    private long _levelBytes;
    private long _warmLevelBytes;
    private int _levels;
    private long _largestLevelBytes;

    public AllocationMeter Materials => Stage("materials")!;

    public AllocationMeter Popping => Stage("popping")!;

    /// <summary>The frames of the popping stage in which the pointer is swept over the toy with the button held.</summary>
    public AllocationMeter Sweep { get; } = new();

    /// <summary>The two playing stages together (the summary's figure).</summary>
    public double MeanBytesPerFrame
    {
        get
        {
            var frames = Materials.Frames + Popping.Frames;
            return frames == 0 ? 0d : (double)(Materials.Bytes + Popping.Bytes) / frames;
        }
    }

    /// <summary>Mean bytes of a level after the first (which also warms every pool and cache).</summary>
    public double MeanWarmLevelBytes => _levels < 2 ? 0d : (double)_warmLevelBytes / (_levels - 1);

    /// <summary>The meter of a stage by its name in <see cref="StageFrameTimes.Stages"/>; null for a failure's label.</summary>
    public AllocationMeter? Stage(string stage)
    {
        var index = Array.IndexOf(StageFrameTimes.Stages, stage);
        return index < 0 ? null : _stages[index];
    }

    public void AddLevel(long bytes)
    {
        _levelBytes += bytes;
        _warmLevelBytes += _levels > 0 ? bytes : 0;
        _largestLevelBytes = _levels > 0 ? Math.Max(_largestLevelBytes, bytes) : 0;
        _levels++;
    }

    /// <summary>"allocated: menu 0 B a frame (0 of 15 frames), ...; per level 1234 B after the first (largest 2345 B)".</summary>
    public string Describe()
    {
        var text = new StringBuilder("allocated:");
        for (var i = 0; i < _stages.Length; i++)
        {
            var meter = _stages[i];
            text.Append(CultureInfo.InvariantCulture, $" {StageFrameTimes.Stages[i]} {meter.MeanBytesPerFrame:0.0} B a frame ({meter.AllocatingFrames} of {meter.Frames} frames allocate, largest {meter.LargestFrameBytes} B);");
        }

        text.Append(CultureInfo.InvariantCulture, $" per level {MeanWarmLevelBytes:0} B after the first (largest {_largestLevelBytes} B, all levels {_levelBytes} B)");
        return text.ToString();
    }
}

/// <summary>Garbage collections of every generation, counted together: play should cause none.</summary>
internal static class GarbageCollections
{
    public static int SoFar()
    {
        var total = 0;
        for (var generation = 0; generation <= GC.MaxGeneration; generation++)
        {
            total += GC.CollectionCount(generation);
        }

        return total;
    }
}
