using System.Collections;

namespace Popsmith.Platform.Timing;

/// <summary>
/// A timed routine's body written as numbered steps, made once and started again and again: an iterator
/// method makes a new object at every start, which a routine started dozens of times a level turns into
/// steady garbage. <see cref="Step"/> runs the code up to the next wait and names it, as the code between two
/// <c>yield return</c>s of an iterator would.
/// </summary>
public abstract class ReusableRoutine : IEnumerator, IDisposable
{
    private int _run;
    private int _step;
    private object? _current;

    /// <summary>From <see cref="Begin"/> until its last step, its stop or its failure.</summary>
    public bool IsRunning { get; private set; }

    public object? Current => _current;

    /// <summary>Readies a run from the first step, to hand to <c>StartRoutine</c>. Refused while a run is going.</summary>
    public IEnumerator Begin()
    {
        if (IsRunning)
        {
            throw new InvalidOperationException($"{GetType().Name} is still running; start another body.");
        }

        _run++;
        _step = 0;
        _current = null;
        IsRunning = true;
        return this;
    }

    public bool MoveNext()
    {
        if (!IsRunning)
        {
            return false;
        }

        var run = _run;
        var more = Step(_step++, out var wait);

        // A step that stopped its own run, and perhaps began the body again (a restart that re-enables its
        // owner), has ended this run or handed the body to the new one: this one just ends.
        if (run != _run)
        {
            return false;
        }

        _current = wait;
        IsRunning = more;
        return more;
    }

    /// <summary>
    /// Called when the routine is stopped: the body is free for the next start. The run ends here too, so a
    /// step that stops its own routine (a measurement that ends the stage) is not marked running again when it
    /// returns; such a body would stay taken for good, and its set would make a new one at every next start.
    /// </summary>
    public void Dispose()
    {
        IsRunning = false;
        _run++;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("Begin a new run instead.");

    /// <summary>Runs step <paramref name="step"/> (0 first); true with the wait to yield, false when the run ends there.</summary>
    protected abstract bool Step(int step, out object? wait);
}

/// <summary>
/// The bodies of one routine for one component: a free one for each start, a new one only when every body is
/// in a run (two restarts pending at once), so steady play makes none.
/// </summary>
public sealed class ReusableRoutines<T>(Func<T> make)
    where T : ReusableRoutine
{
    private readonly List<T> _bodies = [];
    private int _next;

    public int Count => _bodies.Count;

    /// <summary>Makes free bodies up to this many now, so the first starts make none during play.</summary>
    public void MakeAhead(int count)
    {
        while (_bodies.Count < count)
        {
            _bodies.Add(make());
        }
    }

    public T Take()
    {
        // The search starts after the body taken last: bodies end in about the order they began, so the
        // next free one is mostly the first looked at, however many are running.
        for (var looked = 0; looked < _bodies.Count; looked++)
        {
            var index = (_next + looked) % _bodies.Count;
            if (!_bodies[index].IsRunning)
            {
                _next = index + 1;
                return _bodies[index];
            }
        }

        var made = make();
        _bodies.Add(made);
        _next = 0;
        return made;
    }
}
