namespace Popsmith.Sim;

/// <summary>Bytes the game allocates on this thread in the frames that count (the two playing stages).</summary>
internal sealed class AllocationMeter
{
    private long _bytes;
    private long _frames;

    public long Bytes => _bytes;

    public long Frames => _frames;

    public double MeanBytesPerFrame => _frames == 0 ? 0d : (double)_bytes / _frames;

    public static long Now() => GC.GetAllocatedBytesForCurrentThread();

    public void Add(long before, long after)
    {
        _bytes += after - before;
        _frames++;
    }
}

/// <summary>The allocation of the materials and popping stages, apart and together.</summary>
internal sealed class StageAllocations
{
    public AllocationMeter Materials { get; } = new();

    public AllocationMeter Popping { get; } = new();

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
