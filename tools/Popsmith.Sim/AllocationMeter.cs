namespace Popsmith.Sim;

/// <summary>Bytes the game allocates on this thread in the frames that count (the two playing stages).</summary>
internal sealed class AllocationMeter
{
    private long _bytes;
    private long _frames;

    public double MeanBytesPerFrame => _frames == 0 ? 0d : (double)_bytes / _frames;

    public static long Now() => GC.GetAllocatedBytesForCurrentThread();

    public void Add(long before, long after)
    {
        _bytes += after - before;
        _frames++;
    }
}
