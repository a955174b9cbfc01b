using System.Collections;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Timing;

/// <summary>
/// Runs the timed routines of one scene. Frame waits, second waits and condition waits resume in frame step 5,
/// after the per-frame callbacks; end-of-frame waits resume in step 8, after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];

    public int RunningCount
    {
        get
        {
            var running = 0;
            foreach (var routine in _routines)
            {
                running += routine.IsFinished ? 0 : 1;
            }

            return running;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, this);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAllOf(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsFinished && ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Frame step 5.</summary>
    internal void ResumeFrameWaits() => ResumePass(endOfFrame: false);

    /// <summary>Frame step 8.</summary>
    internal void ResumeEndOfFrameWaits() => ResumePass(endOfFrame: true);

    private void ResumePass(bool endOfFrame)
    {
        var frame = Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsFinished || routine.YieldedInFrame == frame && routine.Wait != RoutineWait.EndOfFrame)
            {
                continue;
            }

            if (IsReady(routine, endOfFrame))
            {
                Advance(routine);
            }
        }

        Compact();
    }

    private static bool IsReady(Routine routine, bool endOfFrame)
    {
        if (endOfFrame)
        {
            return routine.Wait == RoutineWait.EndOfFrame && routine.YieldedInFrame <= Time.FrameCount;
        }

        return routine.Wait switch
        {
            RoutineWait.NextFrame => true,
            RoutineWait.Seconds => Time.Elapsed >= routine.ResumeAt,
            RoutineWait.Until => routine.Condition!(),
            RoutineWait.While => !routine.Condition!(),
            RoutineWait.Routine => routine.Awaited!.IsFinished,
            _ => false,
        };
    }

    private void Advance(Routine routine)
    {
        bool hasNext;
        try
        {
            hasNext = routine.Body.MoveNext();
        }
        catch (Exception error)
        {
            Services.Log.Error($"Routine of '{routine.Owner.Name}' failed: {error}");
            hasNext = false;
        }

        if (routine.IsFinished)
        {
            return;
        }

        if (!hasNext)
        {
            routine.Stop();
            return;
        }

        routine.YieldedInFrame = Time.FrameCount;
        routine.Condition = null;
        routine.Awaited = null;
        switch (routine.Body.Current)
        {
            case null:
                routine.Wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds seconds:
                routine.Wait = RoutineWait.Seconds;
                routine.ResumeAt = Time.Elapsed + seconds.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                // Yielded during this frame's end-of-frame pass: wait for the next frame's.
                if (Time.InEndOfFrame)
                {
                    routine.YieldedInFrame = Time.FrameCount + 1;
                }

                break;
            case WaitUntil until:
                routine.Wait = RoutineWait.Until;
                routine.Condition = until.Condition;
                break;
            case WaitWhile whileWait:
                routine.Wait = RoutineWait.While;
                routine.Condition = whileWait.Condition;
                break;
            case Routine other:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = Start(routine.Owner, nested);
                break;
            default:
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        foreach (var routine in _routines)
        {
            if (routine.IsFinished)
            {
                _routines.RemoveAll(static r => r.IsFinished);
                return;
            }
        }
    }
}
