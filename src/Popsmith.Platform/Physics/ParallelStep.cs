using Jitter2;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Popsmith.Platform.Physics;

/// <summary>
/// When a step is handed to Jitter2's worker threads: only once this many bodies are awake (a big pile forming),
/// since at the few dozen of a level the hand-over costs more than it saves. The step is solved in Jitter2's
/// deterministic mode either way, which gives the same poses on one thread or several.
/// </summary>
/// <remarks>
/// The workers are one pool for the whole process, which must not be driven from two threads at once, and every
/// Jitter2 step, even one on its calling thread, ends by telling that pool to rest once it exists. So engines on
/// other threads (parallel tests, autoplay jobs) step under a shared lock: steps on their own thread together,
/// a step on the workers alone.
/// </remarks>
public sealed class ParallelStep
{
    public const int DefaultFromAwakeBodies = 1000;
    public const int DefaultThreads = 4;

    private static readonly ReaderWriterLockSlim SharedWorkers = new(LockRecursionPolicy.NoRecursion);

    /// <summary>Awake bodies from which a step runs on the workers; 0 keeps every step on the calling thread.</summary>
    public int FromAwakeBodies { get; set; } = DefaultFromAwakeBodies;

    /// <summary>How many threads the pool runs while a step is on it (the calling thread among them).</summary>
    public int Threads { get; set; } = DefaultThreads;

    /// <summary>Whether the last step went to the workers.</summary>
    public bool LastStepParallel { get; private set; }

    public void Step(World world, float deltaTime)
    {
        var parallel = FromAwakeBodies > 0 && Threads > 1 && world.RawData.ActiveRigidBodies.Length >= FromAwakeBodies;
        LastStepParallel = parallel;
        if (!parallel)
        {
            SharedWorkers.EnterReadLock();
            try
            {
                world.Step(deltaTime, multiThread: false);
            }
            finally
            {
                SharedWorkers.ExitReadLock();
            }

            return;
        }

        SharedWorkers.EnterWriteLock();
        try
        {
            var pool = JThreadPool.Instance;
            if (pool.ThreadCount != Threads)
            {
                pool.ChangeThreadCount(Threads);
            }

            // Jitter2 lets its workers rest again at the end of the step, so none spin between frames.
            world.Step(deltaTime, multiThread: true);
        }
        finally
        {
            SharedWorkers.ExitWriteLock();
        }
    }
}
