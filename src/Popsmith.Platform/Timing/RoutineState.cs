using System.Collections;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Timing;

/// <summary>
/// What the scheduler keeps of one run of a routine. It is reused for later starts once the run has finished
/// and left the scheduler's list; <see cref="Run"/> counts the reuses so old handles can tell.
/// </summary>
internal sealed class RoutineState
{
    public int Run { get; private set; }

    public Behaviour? Owner { get; private set; }

    public IEnumerator? Body { get; private set; }

    public bool IsFinished { get; private set; } = true;

    public RoutineWait Wait { get; set; }

    public float ResumeAt { get; set; }

    public Func<bool>? Condition { get; set; }

    public Routine? Awaited { get; set; }

    /// <summary>Frame number in which the routine last yielded; a wait never resumes in that same pass.</summary>
    public int YieldedInFrame { get; set; }

    public void Begin(Behaviour owner, IEnumerator body)
    {
        Run++;
        Owner = owner;
        Body = body;
        IsFinished = false;
        Wait = RoutineWait.NextFrame;
        ResumeAt = 0f;
        Condition = null;
        Awaited = null;
        YieldedInFrame = 0;
    }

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

    /// <summary>Lets go of the finished run's owner and body, so a pooled state keeps nothing alive.</summary>
    public void Release()
    {
        Owner = null;
        Body = null;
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
