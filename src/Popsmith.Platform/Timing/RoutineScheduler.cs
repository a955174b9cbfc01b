using System.Collections;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Timing;

/// <summary>
/// Runs the timed routines of one scene. Frame waits, second waits and condition waits resume in frame step 5,
/// after the per-frame callbacks; end-of-frame waits resume in step 8, after drawing. A finished routine's
/// storage goes back to a pool when the pass that saw it finish ends, so starting a routine allocates nothing
/// once the pool is as deep as the most routines ever running at once.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineState> _routines = [];
    private readonly Stack<RoutineState> _free = new();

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

    /// <summary>Storage kept for later starts (diagnostics and tests).</summary>
    internal int PooledCount => _free.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = _free.Count > 0 ? _free.Pop() : new RoutineState();
        routine.Begin(owner, body);
        var handle = new Routine(routine);
        _routines.Add(routine);
        Advance(routine);
        return handle;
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

    private static bool IsReady(RoutineState routine, bool endOfFrame)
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
            RoutineWait.Routine => routine.Awaited!.Value.IsFinished,
            _ => false,
        };
    }

    private void Advance(RoutineState routine)
    {
        var body = routine.Body!;
        bool hasNext;
        try
        {
            hasNext = body.MoveNext();
        }
        catch (Exception error)
        {
            Services.Log.Error($"Routine of '{routine.Owner!.Name}' failed: {error}");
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
        switch (body.Current)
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
                routine.Awaited = Start(routine.Owner!, nested);
                break;
            default:
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    /// <summary>Takes the finished routines out of the list, keeping the order of the others, and pools them.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsFinished)
            {
                routine.Release();
                _free.Push(routine);
                continue;
            }

            _routines[kept++] = routine;
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }
}
