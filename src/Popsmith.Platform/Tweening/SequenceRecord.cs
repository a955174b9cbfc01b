/*
 * Runs child tweens on one shared timeline. Placing a tween marks it nested and stretches the end;
 * each step then turns loop and fraction into one sequence time and passes each live child its
 * local time through GoTo. A child's phase records where it last stood, so completion runs once
 * per pass and a rewind writes only to children that have played. Children stay owned until the
 * record is released, which releases them too.
 */
namespace Popsmith.Platform.Tweening;

/// <summary>
/// A timeline of tweens. It takes tweens only until its first update; after that, an offered tween is
/// refused and plays on its own. A joined tween starts where the previously placed one started plus its
/// own delay, so delays add up along the joins; an appended one starts at the current end plus its delay.
/// </summary>
internal sealed class SequenceRecord : TweenRecord
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static Stack<SequenceRecord>? _pool;

    /// <summary>
    /// Created on first use in each thread, since a field initializer would run for just one of
    /// them.
    /// </summary>
    private static Stack<SequenceRecord> Pool => _pool ??= new();

    private readonly List<Placement> _children = [];
    private double _lastStart;
    private double _end;
    private int _renderedLoop;

    private enum Phase
    {
        Before,
        Playing,
        After,
    }

    private sealed class Placement
    {
        public TweenRecord Tween = null!;

        /// <summary>Sequence time at which the child's own delay begins.</summary>
        public double At;

        public Phase Phase;
    }

    public static SequenceRecord Rent()
    {
        var record = Pool.Count > 0 ? Pool.Pop() : new SequenceRecord();
        record._lastStart = 0;
        record._end = 0;
        record._renderedLoop = 0;
        return record;
    }

    public bool CanTake(TweenRecord tween) =>
        State == TweenState.Running && !HasAdvanced &&
        tween.State == TweenState.Running && !tween.HasAdvanced && !ReferenceEquals(tween, this);

    public bool Append(TweenRecord tween) => Place(tween, _end);

    public bool Join(TweenRecord tween) => Place(tween, _lastStart);

    /// <summary>
    /// A negative time counts as 0. The inserted tween also becomes the one a following Join lines
    /// up with.
    /// </summary>
    public bool Insert(double at, TweenRecord tween) => Place(tween, Math.Max(0, at));

    public bool AppendInterval(float seconds)
    {
        if (State != TweenState.Running || HasAdvanced)
        {
            return false;
        }

        // Only the end moves: _lastStart stays, so a Join after an interval still lines up with
        // the tween before it.
        _end += Math.Max(0f, seconds);
        Duration = (float)_end;
        return true;
    }

    /// <summary>Kills or completes the live children of a target, nested sequences included.</summary>
    public int ActOnTarget(object target, bool complete)
    {
        var count = 0;
        foreach (var child in _children)
        {
            var tween = child.Tween;
            if (tween.IsAlive && TweenSystem.Matches(tween, target))
            {
                End(child, complete);
                count++;
            }
            else if (tween is SequenceRecord inner && inner.IsAlive)
            {
                count += inner.ActOnTarget(target, complete);
            }
        }

        return count;
    }

    public void EndChild(TweenRecord tween, bool complete)
    {
        foreach (var child in _children)
        {
            if (ReferenceEquals(child.Tween, tween))
            {
                End(child, complete);
                return;
            }
        }
    }

    private static void End(Placement child, bool complete)
    {
        var tween = child.Tween;
        // A child already past its end is finished without a second render or callback. Otherwise
        // the callback runs after MarkFinished, so handles to the child are already dead inside
        // it.
        if (complete && child.Phase != Phase.After && !tween.TargetDestroyed)
        {
            child.Phase = Phase.After;
            tween.RenderEnd();
            var callback = tween.OnComplete;
            tween.MarkFinished();
            callback?.Invoke();
            return;
        }

        tween.MarkFinished();
    }

    private bool Place(TweenRecord tween, double at)
    {
        if (!CanTake(tween))
        {
            return false;
        }

        tween.State = TweenState.Nested;
        tween.Parent = this;
        // Must precede the PlayLength read below: one play gives the child an end that GoTo can
        // report.
        if (tween.IsEndless)
        {
            tween.Loops = 1;
        }

        _children.Add(new Placement { Tween = tween, At = at, Phase = Phase.Before });
        // On an empty sequence, a 1 s tween with delay 0.5 starts at 0.5 and ends at 1.5; joining
        // one with delay 0.25 then starts it at 0.75.
        _lastStart = at + tween.Delay;
        _end = Math.Max(_end, _lastStart + tween.PlayLength);
        Duration = (float)_end;
        return true;
    }

    protected override void CaptureStart()
    {
    }

    protected override void Render(int loop, float fraction)
    {
        if (loop != _renderedLoop)
        {
            _renderedLoop = loop;
            // Yoyo needs no rewind because its time runs back continuously through the children.
            if (LoopType != LoopType.Yoyo)
            {
                Rewind();
            }
        }

        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        // With a linear ease and an end of 4 s, fraction 0.25 of an odd yoyo loop gives 0.75 * 4 =
        // 3 s.
        var time = EvaluateEase(backwards ? 1f - fraction : fraction) * _end;
        if (fraction >= 1f && !backwards)
        {
            time = _end;
        }

        RenderAt(time);
        OnUpdate?.Invoke();
    }

    protected override void Apply(float progress) => RenderAt(progress * _end);

    private void RenderAt(double time)
    {
        foreach (var child in _children)
        {
            var tween = child.Tween;
            if (!IsAlive)
            {
                // A callback killed the sequence.
                return;
            }

            if (!tween.IsAlive)
            {
                continue;
            }

            if (tween.TargetDestroyed)
            {
                tween.MarkFinished();
                continue;
            }

            var local = time - child.At;
            if (local < tween.Delay)
            {
                if (child.Phase != Phase.Before)
                {
                    // Played backwards past its start.
                    child.Phase = Phase.Before;
                    tween.RenderStart();
                }

                continue;
            }

            // Skipping a child that has ended keeps it from overwriting a later tween of the same
            // value.
            if (child.Phase == Phase.After && local >= tween.Delay + tween.PlayLength)
            {
                continue;
            }

            var ended = tween.GoTo(local);
            if (ended)
            {
                // Before counts too: a short child can start and end within one step. The alive
                // check covers an OnUpdate callback that killed the child during GoTo.
                var wasPlaying = child.Phase != Phase.After;
                child.Phase = Phase.After;
                if (wasPlaying && tween.IsAlive)
                {
                    tween.OnComplete?.Invoke();
                }
            }
            else
            {
                child.Phase = Phase.Playing;
            }
        }
    }

    // A restarting loop puts every child back to its start, latest first.
    private void Rewind()
    {
        // When two children write the same value, the earlier one's start is written last and so
        // remains.
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (child.Tween.IsAlive && child.Phase != Phase.Before && !child.Tween.TargetDestroyed)
            {
                child.Tween.RenderStart();
            }

            child.Phase = Phase.Before;
        }
    }

    protected override void ReturnToPool()
    {
        foreach (var child in _children)
        {
            child.Tween.MarkFinished();
            child.Tween.Release();
        }

        // Rent does not clear the list, so it must be empty before the record is pooled.
        _children.Clear();
        Pool.Push(this);
    }
}
