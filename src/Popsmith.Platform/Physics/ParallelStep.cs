using Jitter2;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Popsmith.Platform.Physics;

/// <summary>
/// When a step is handed to Jitter2's worker threads: only once this many bodies are awake (a big pile forming),
/// since at the few dozen of a level the hand-over costs more than it saves. The workers are Jitter2's one pool
/// for the whole process, so engines stepping at the same time on other threads take turns with it; the step is
/// solved in Jitter2's deterministic mode either way, which gives the same poses on one thread or several.
/// </summary>
public sealed class ParallelStep
{
    public const int DefaultFromAwakeBodies = 1000;
    public const int DefaultThreads = 4;

    private static readonly Lock SharedWorkers = new();
    private bool _workersRunning;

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
            world.Step(deltaTime, multiThread: false);

            // The pile went back to sleep: workers left waiting for the next step would spin for nothing.
            Stop();
            return;
        }

        lock (SharedWorkers)
        {
            var pool = JThreadPool.Instance;
            if (pool.ThreadCount != Threads)
            {
                pool.ChangeThreadCount(Threads);
            }

            world.Step(deltaTime, multiThread: true);
            _workersRunning = true;
        }
    }

    /// <summary>Lets the workers rest if this world's steps woke them.</summary>
    public void Stop()
    {
        if (!_workersRunning)
        {
            return;
        }

        _workersRunning = false;
        lock (SharedWorkers)
        {
            JThreadPool.Instance.PauseWorkers();
        }
    }
}
