namespace Popsmith.Sim;

/// <summary>
/// The processor time the whole process has used so far, all threads together: the window's software GL
/// shades on a thread per core, so a frame's processor time says how much of the machine it takes, which its
/// wall time on a shared machine does not (it stretches with everyone else's load).
/// </summary>
internal static class ProcessorClock
{
    /// <summary>Nanoseconds of processor time, user and system.</summary>
    public static long Nanoseconds() => Environment.CpuUsage.TotalTime.Ticks * 100;
}
