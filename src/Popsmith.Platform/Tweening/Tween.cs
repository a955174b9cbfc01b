using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// A handle to one tween (or a sequence, through <see cref="Sequence"/>). Settings are fluent and apply
/// before the tween starts playing; once the tween has completed or been killed, the handle reaches
/// nothing and every call on it is ignored, so game code may keep handles without checking them.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _record is not null && _record.Generation == _generation && _record.IsAlive;

    internal TweenRecord? Record => IsActive ? _record : null;

    // Factories.

    /// <summary>Tweens a float read by the getter to the end value; the setter gets every step's value.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(ValueTween<float, FloatMath>.Rent(getter, setter, end), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(ValueTween<Vector2, Vector2Math>.Rent(getter, setter, end), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(ValueTween<Vector3, Vector3Math>.Rent(getter, setter, end), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(ValueTween<Color, ColorMath>.Rent(getter, setter, end), duration);

    /// <summary>Tweens a float from a fixed start; each step hands the value to the callback.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onStep) =>
        Start(ValueTween<float, FloatMath>.RentFrom(from, onStep, to), duration);

    /// <summary>An empty sequence that takes tweens until its first update.</summary>
    public static Sequence Sequence() => new(Register(SequenceRecord.Rent(), null));

    /// <summary>Stops every tween of the target where it stands; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        Engine.CurrentOrNull is null ? 0 : TweenSystem.Current.Kill(target, complete);

    /// <summary>Every tween of the target jumps to its end and runs its completion; returns how many.</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    internal static Tween Of(object target, Func<object, float> get, Action<object, float> set, float end, float duration) =>
        Start(ValueTween<float, FloatMath>.Rent(target, get, set, end), duration, target);

    internal static Tween Of(object target, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 end, float duration) =>
        Start(ValueTween<Vector2, Vector2Math>.Rent(target, get, set, end), duration, target);

    internal static Tween Of(object target, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration) =>
        Start(ValueTween<Vector3, Vector3Math>.Rent(target, get, set, end), duration, target);

    internal static Tween Of(object target, Func<object, Color> get, Action<object, Color> set, Color end, float duration) =>
        Start(ValueTween<Color, ColorMath>.Rent(target, get, set, end), duration, target);

    internal static Tween Start(TweenRecord record, float duration, object? target = null)
    {
        Register(record, target);
        record.Duration = NonNegative(duration);
        return new Tween(record);
    }

    private static float NonNegative(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    private static T Register<T>(T record, object? target) where T : TweenRecord
    {
        TweenSystem.Current.Add(record);
        record.Target = target;
        record.LiveTarget = target as EngineObject;
        if (record is SequenceRecord)
        {
            record.Ease = Ease.Linear;
        }

        return record;
    }

    // Settings.

    public Tween SetDelay(float seconds)
    {
        if (Record is { } record)
        {
            record.Delay = NonNegative(seconds);
        }

        return this;
    }

    /// <summary>Unset plays as the library's default ease.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Record is { } record)
        {
            record.Ease = ease == Ease.Unset ? TweenSystem.Current.DefaultEase : ease;
        }

        return this;
    }

    /// <summary>Back curves: how far they overshoot; flash curves: how many flashes.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Record is { } record)
        {
            SetEase(ease);
            record.Overshoot = overshoot;
        }

        return this;
    }

    /// <summary>Elastic curves: their amplitude and period (0 for the standard period).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Record is { } record)
        {
            SetEase(ease);
            record.Amplitude = amplitude;
            record.Period = period;
        }

        return this;
    }

    public Tween SetEase(Func<float, float> curve)
    {
        if (Record is { } record)
        {
            record.Ease = Ease.Custom;
            record.CustomEase = curve;
        }

        return this;
    }

    /// <summary>Plays count times (0 and 1 mean once; -1, or anything below, is endless).</summary>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        if (Record is { } record)
        {
            record.Loops = count < 0 ? -1 : Math.Max(1, count);
            record.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Rounds the written values to whole units (off by default).</summary>
    public Tween SetSnapping(bool snapping)
    {
        if (Record is { } record)
        {
            record.Snapping = snapping;
        }

        return this;
    }

    /// <summary>What kill and complete of a target reach; an engine object also ends the tween when destroyed.</summary>
    public Tween SetTarget(object target)
    {
        if (Record is { } record)
        {
            record.Target = target;
            record.LiveTarget = target as EngineObject;
        }

        return this;
    }

    /// <summary>Runs after every step, once the value is written.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Record is { } record)
        {
            record.OnUpdate += callback;
        }

        return this;
    }

    /// <summary>Runs once, when the last play ends or the tween is completed (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Record is { } record)
        {
            record.OnComplete += callback;
        }

        return this;
    }

    // Control.

    /// <summary>Stops the tween where it stands, or, with complete, at its end with its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Record is { } record)
        {
            TweenSystem.Current.Kill(record, complete);
        }
    }

    /// <summary>Jumps to the end value and runs the completion.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(_record, other._record) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
