using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// Advances every running tween once per frame on game time, after the per-frame callbacks and timed
/// routines, in the order the tweens were made (so the newest of two tweens of one value writes last).
/// Finished records go back to their pools at the end of the step, never in the middle of it.
/// </summary>
public sealed class TweenSystem : ITweenStage, IDisposable
{
    private readonly List<TweenRecord> _running = [];
    // Kill and complete run callbacks that may kill again: the list is compacted only when the outermost call ends.
    private int _busy;

    /// <summary>The ease of every new tween, and what an unset ease plays as.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences that play on their own (not those inside sequences).</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var record in _running)
            {
                if (record.State == TweenState.Running)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public static TweenSystem Current => Engine.Current.GetSystem<TweenSystem>();

    /// <summary>
    /// Readies this many more float tweens than are running now: their records wait in the pool and the running
    /// list has room for them, so a burst of them (a toy's bubbles popping under one sweep) allocates nothing.
    /// </summary>
    public void ReserveFloatTweens(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _running.EnsureCapacity(_running.Count + count);
        ValueTween<float, FloatMath>.Reserve(count);
    }

    internal void Add(TweenRecord record)
    {
        record.Begin(DefaultEase);
        _running.Add(record);
    }

    public void AdvanceTweens(float deltaTime)
    {
        _busy++;
        try
        {
            // Tweens made during this step wait for the next frame.
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var record = _running[i];
                if (record.State == TweenState.Running)
                {
                    Advance(record, deltaTime);
                }
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Stops every tween of the target where it is (or at its end); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        _busy++;
        try
        {
            return KillMatching(target, complete);
        }
        finally
        {
            Release();
        }
    }

    private int KillMatching(object target, bool complete)
    {
        var count = 0;
        var length = _running.Count;
        for (var i = 0; i < length; i++)
        {
            var record = _running[i];
            if (record.State != TweenState.Running)
            {
                continue;
            }

            if (Matches(record, target))
            {
                if (complete)
                {
                    Complete(record);
                }
                else
                {
                    record.MarkFinished();
                }

                count++;
            }
            else if (record is SequenceRecord sequence)
            {
                count += sequence.ActOnTarget(target, complete);
            }
        }

        return count;
    }

    /// <summary>Every tween of the target jumps to its end and runs its completion; returns how many.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Stops every tween without completing any.</summary>
    public void KillAll()
    {
        foreach (var record in _running)
        {
            record.MarkFinished();
        }

        if (_busy == 0)
        {
            Compact();
        }
    }

    public void Dispose() => KillAll();

    internal static bool Matches(TweenRecord record, object target)
    {
        if (ReferenceEquals(record.Target, target))
        {
            return true;
        }

        // Asking for an object reaches the tweens of its transform and components too.
        return target is GameObject owner && record.Target is Component component &&
            !component.IsDestroyed && ReferenceEquals(component.GameObject, owner);
    }

    internal void Kill(TweenRecord record, bool complete)
    {
        if (!record.IsAlive)
        {
            return;
        }

        _busy++;
        try
        {
            KillOne(record, complete);
        }
        finally
        {
            Release();
        }
    }

    private static void KillOne(TweenRecord record, bool complete)
    {
        if (complete)
        {
            if (record.Parent is { } parent)
            {
                parent.EndChild(record, complete: true);
            }
            else
            {
                Complete(record);
            }
        }
        else
        {
            record.MarkFinished();
        }
    }

    private static void Advance(TweenRecord record, float deltaTime)
    {
        if (record.TargetDestroyed)
        {
            record.MarkFinished();
            return;
        }

        try
        {
            // A callback of this step may have killed the tween: then it ends without its completion.
            if (record.GoTo(record.Elapsed + deltaTime) && record.IsAlive)
            {
                Finish(record);
            }
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // One broken callback must not stop every other tween of the game.
            record.MarkFinished();
            Log.Error($"A tween stopped because its callback failed: {error.Message}");
        }
    }

    private static void Complete(TweenRecord record)
    {
        if (record.TargetDestroyed)
        {
            record.MarkFinished();
            return;
        }

        record.RenderEnd();
        Finish(record);
    }

    // The record is finished before its callback runs, so the callback may kill or restart tweens freely.
    private static void Finish(TweenRecord record)
    {
        var callback = record.OnComplete;
        record.MarkFinished();
        callback?.Invoke();
    }

    private void Release()
    {
        _busy--;
        if (_busy == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i];
            switch (record.State)
            {
                case TweenState.Running:
                    _running[kept++] = record;
                    break;
                case TweenState.Finished when record.Parent is null:
                    record.Release();
                    break;
                default:
                    // Nested: its sequence holds it and pools it.
                    break;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }
}
