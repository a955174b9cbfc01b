namespace Popsmith.Sim;

/// <summary>Bytes the game allocates on this thread in the frames that count (the two playing stages).</summary>
internal sealed class AllocationMeter
{
    private long _bytes;
    private long _frames;
    private long _largest;
    private long _ticks;

    public long Bytes => _bytes;

    /// <summary>The most one frame allocated.</summary>
    public long LargestFrameBytes => _largest;

    /// <summary>Mean wall time of one stepped frame, in milliseconds (render included in the window).</summary>
    public double MeanFrameMilliseconds => _frames == 0 ? 0d : _ticks * 1000d / System.Diagnostics.Stopwatch.Frequency / _frames;

    public long Frames => _frames;

    public double MeanBytesPerFrame => _frames == 0 ? 0d : (double)_bytes / _frames;

    public static long Now() => GC.GetAllocatedBytesForCurrentThread();

    public void Add(long before, long after, long elapsedTicks)
    {
        _bytes += after - before;
        _largest = Math.Max(_largest, after - before);
        _ticks += elapsedTicks;
        _frames++;
    }
}

/// <summary>The allocation of the materials and popping stages, apart and together.</summary>
internal sealed class StageAllocations
{
    public AllocationMeter Materials { get; } = new();

    public AllocationMeter Popping { get; } = new();

    /// <summary>The frames of the popping stage in which the pointer is swept over the toy with the button held.</summary>
    public AllocationMeter Sweep { get; } = new();

    public double MeanBytesPerFrame
    {
        get
        {
            var frames = Materials.Frames + Popping.Frames;
            return frames == 0 ? 0d : (double)(Materials.Bytes + Popping.Bytes) / frames;
        }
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
