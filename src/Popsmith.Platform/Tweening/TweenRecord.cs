using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tweening;

internal enum TweenState
{
    /// <summary>Advanced by the tween system on its own.</summary>
    Running,

    /// <summary>Owned and advanced by a sequence.</summary>
    Nested,

    /// <summary>Completed or killed; its handles no longer reach it and it waits to go back to its pool.</summary>
    Finished,
}

/// <summary>
/// The pooled state of one tween: its timing, curve, loops and callbacks. Subclasses know the value and
/// how to write it. Handles carry the generation they were made for, so a handle to a record that has
/// finished (and may already serve another tween) reaches nothing.
/// </summary>
internal abstract class TweenRecord
{
    // Frame deltas accumulate float error; a tween this close to its end counts as ended.
    private const double EndTolerance = 1e-5;

    // A sequence gives its children back itself; the same child may still wait in the running list.
    private bool _pooled;

    public int Generation { get; private set; }

    public TweenState State { get; set; }

    public SequenceRecord? Parent { get; set; }

    /// <summary>What Kill(target) and Complete(target) look for.</summary>
    public object? Target { get; set; }

    /// <summary>When set, the tween ends quietly once this has been destroyed.</summary>
    public EngineObject? LiveTarget { get; set; }

    public float Delay { get; set; }

    public float Duration { get; set; }

    /// <summary>Plays in all; -1 is endless.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public Ease Ease { get; set; }

    public float Overshoot { get; set; }

    public float Amplitude { get; set; }

    public float Period { get; set; }

    public Func<float, float>? CustomEase { get; set; }

    public bool Snapping { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnComplete { get; set; }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public double Elapsed { get; set; }

    /// <summary>True once the delay has run out and the start value was taken.</summary>
    public bool Started { get; private set; }

    /// <summary>True after the first advance; a sequence takes only tweens that have not advanced.</summary>
    public bool HasAdvanced { get; set; }

    public bool IsEndless => Loops < 0;

    /// <summary>Length of the plays after the delay; an endless tween counts one play.</summary>
    public double PlayLength => (double)Duration * Math.Max(1, Loops);

    public bool IsAlive => State != TweenState.Finished;

    internal void Begin(Ease defaultEase)
    {
        _pooled = false;
        State = TweenState.Running;
        Parent = null;
        Target = null;
        LiveTarget = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = defaultEase;
        Overshoot = Easing.DefaultOvershoot;
        Amplitude = Easing.DefaultAmplitude;
        Period = Easing.DefaultPeriod;
        CustomEase = null;
        Snapping = false;
        OnUpdate = null;
        OnComplete = null;
        Elapsed = 0;
        Started = false;
        HasAdvanced = false;
    }

    public bool TargetDestroyed => LiveTarget is not null && !EngineObject.IsAlive(LiveTarget);

    /// <summary>Moves the tween to the given time since it began; true when that reaches its end.</summary>
    public bool GoTo(double elapsed)
    {
        HasAdvanced = true;
        Elapsed = elapsed;
        if (elapsed < Delay)
        {
            return false;
        }

        EnsureStarted();
        var played = elapsed - Delay;
        if (!IsEndless && played >= PlayLength - EndTolerance)
        {
            RenderEnd();
            return true;
        }

        if (Duration <= 0f)
        {
            // An endless tween of no length sits at its end.
            Render(0, 1f);
            return false;
        }

        var loop = (int)Math.Floor(played / Duration);
        var fraction = (float)((played - (loop * (double)Duration)) / Duration);
        Render(loop, fraction);
        return false;
    }

    /// <summary>Writes the value the tween has when all its plays are over (one play when endless).</summary>
    public void RenderEnd()
    {
        EnsureStarted();
        Render(Math.Max(1, Loops) - 1, 1f);
    }

    /// <summary>Writes the value of the first moment of play.</summary>
    public void RenderStart()
    {
        if (Started)
        {
            Render(0, 0f);
        }
    }

    /// <summary>Ends the tween: its handles stop reaching it. The record is pooled later by its owner.</summary>
    public void MarkFinished()
    {
        if (State == TweenState.Finished)
        {
            return;
        }

        State = TweenState.Finished;
        Generation++;
    }

    public float EvaluateEase(float t) => Ease == Ease.Custom && CustomEase is not null
        ? (t <= 0f ? 0f : t >= 1f ? 1f : CustomEase(t))
        : Easing.Evaluate(Ease, t, Overshoot, Amplitude, Period);

    protected void EnsureStarted()
    {
        if (!Started)
        {
            Started = true;
            CaptureStart();
        }
    }

    /// <summary>Writes the value for a play (loop index) at a point of its time, 0..1.</summary>
    protected virtual void Render(int loop, float fraction)
    {
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var eased = EvaluateEase(backwards ? 1f - fraction : fraction);
        var progress = LoopType == LoopType.Incremental ? loop + eased : eased;
        Apply(progress);
        OnUpdate?.Invoke();
    }

    /// <summary>Takes the start value, when the delay runs out.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes start + change * progress; progress 1 must write the end value exactly.</summary>
    protected abstract void Apply(float progress);

    /// <summary>Drops every reference the record holds and puts it back into its pool.</summary>
    public void Release()
    {
        if (_pooled)
        {
            return;
        }

        _pooled = true;
        Parent = null;
        Target = null;
        LiveTarget = null;
        CustomEase = null;
        OnUpdate = null;
        OnComplete = null;
        ReturnToPool();
    }

    protected abstract void ReturnToPool();
}
