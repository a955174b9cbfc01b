namespace Popsmith.Platform.Tweening;

/// <summary>
/// A handle to a timeline of tweens. It takes tweens only until its first update (the frame it was made
/// in); a tween offered later is not taken and simply plays on its own. Inside, an endless tween plays once.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(SequenceRecord record) => _handle = new Tween(record);

    public bool IsActive => _handle.IsActive;

    private SequenceRecord? Record => _handle.Record as SequenceRecord;

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    public Tween ToTween() => _handle;

    /// <summary>Places the tween at the current end, after its own delay.</summary>
    public Sequence Append(Tween tween)
    {
        if (Record is { } record && tween.Record is { } child)
        {
            record.Append(child);
        }

        return this;
    }

    /// <summary>Places the tween where the previously placed tween started, after its own delay.</summary>
    public Sequence Join(Tween tween)
    {
        if (Record is { } record && tween.Record is { } child)
        {
            record.Join(child);
        }

        return this;
    }

    /// <summary>Places the tween at a time of the sequence, after its own delay.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Record is { } record && tween.Record is { } child)
        {
            record.Insert(atSeconds, child);
        }

        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Record?.AppendInterval(seconds);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        _handle.SetLoops(count, loopType);
        return this;
    }

    public Sequence SetTarget(object target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        _handle.OnUpdate(callback);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    /// <summary>Stops the sequence and all its tweens where they stand, or at their ends with complete.</summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    /// <summary>Every tween of the sequence jumps to its end value and the sequence is finished.</summary>
    public void Complete() => _handle.Complete();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
