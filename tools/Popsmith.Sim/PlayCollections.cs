namespace Popsmith.Sim;

/// <summary>
/// Garbage collections of a process whose jobs play on threads of it, counted from the moment the first job
/// starts playing: the jobs' start-ups (content check, scene load) allocate freely and are not play, and a
/// collection stops every job at once, so the process's count is the one that says what play cost.
/// </summary>
internal sealed class PlayCollections
{
    private int _atFirstPlay = -1;

    /// <summary>Called by each job as its first level begins; only the first call counts.</summary>
    public void PlayStarting() => Interlocked.CompareExchange(ref _atFirstPlay, GarbageCollections.SoFar(), -1);

    /// <summary>Collections since the first job began playing; none when no job got that far.</summary>
    public int SinceFirstPlay() => _atFirstPlay < 0 ? 0 : GarbageCollections.SoFar() - _atFirstPlay;
}
