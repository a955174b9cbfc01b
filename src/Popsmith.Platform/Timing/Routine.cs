using System.Collections;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Timing;

/// <summary>The handle of a running timed routine. It ends when its body ends, is stopped, or its owner goes.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, RoutineScheduler scheduler)
    {
        Owner = owner;
        Body = body;
        Scheduler = scheduler;
    }

    public Behaviour Owner { get; }

    public bool IsRunning => !IsFinished;

    public bool IsFinished { get; private set; }

    internal IEnumerator Body { get; }

    internal RoutineScheduler Scheduler { get; }

    internal RoutineWait Wait { get; set; }

    internal float ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    /// <summary>Frame number in which the routine last yielded; a wait never resumes in that same pass.</summary>
    internal int YieldedInFrame { get; set; }

    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Condition = null;
        Awaited = null;
        (Body as IDisposable)?.Dispose();
    }
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Until,
    While,
    Routine,
}
