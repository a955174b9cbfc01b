namespace Popsmith.Platform.Tweening;

/// <summary>
/// A tween of one value read and written through accessors: either plain getter and setter delegates from
/// game code, or static accessors on a state object (the platform's shortcuts, which then allocate nothing).
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenRecord
    where TMath : struct, ITweenMath<T>
{
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static Stack<ValueTween<T, TMath>>? _pool;

    private static Stack<ValueTween<T, TMath>> Pool => _pool ??= new();

    private Func<T>? _get;
    private Action<T>? _set;
    private object? _state;
    private Func<object, T>? _getOn;
    private Action<object, T>? _setOn;
    private T _start = default!;
    private T _end = default!;
    private bool _fixedStart;

    public static ValueTween<T, TMath> Rent(Func<T> get, Action<T> set, T end)
    {
        var record = Rent(end);
        record._get = get;
        record._set = set;
        return record;
    }

    /// <summary>From a start given now rather than read when the tween begins: no getter, so no closure.</summary>
    public static ValueTween<T, TMath> RentFrom(T start, Action<T> set, T end)
    {
        var record = Rent(end);
        record._start = start;
        record._fixedStart = true;
        record._set = set;
        return record;
    }

    public static ValueTween<T, TMath> Rent(object state, Func<object, T> get, Action<object, T> set, T end)
    {
        var record = Rent(end);
        record._state = state;
        record._getOn = get;
        record._setOn = set;
        return record;
    }

    /// <summary>Makes spare records until this thread's pool holds at least <paramref name="count"/>, and room to take them all back.</summary>
    public static void Reserve(int count)
    {
        var pool = Pool;
        pool.EnsureCapacity(count);
        while (pool.Count < count)
        {
            pool.Push(new ValueTween<T, TMath>());
        }
    }

    private static ValueTween<T, TMath> Rent(T end)
    {
        var record = Pool.Count > 0 ? Pool.Pop() : new ValueTween<T, TMath>();
        record._end = end;
        return record;
    }

    protected override void CaptureStart()
    {
        if (!_fixedStart)
        {
            _start = _get is not null ? _get() : _getOn!(_state!);
        }
    }

    protected override void Apply(float progress)
    {
        var value = TMath.Lerp(_start, _end, progress);
        if (Snapping)
        {
            value = TMath.Round(value);
        }

        if (_set is not null)
        {
            _set(value);
        }
        else
        {
            _setOn!(_state!, value);
        }
    }

    protected override void ReturnToPool()
    {
        _get = null;
        _set = null;
        _state = null;
        _getOn = null;
        _setOn = null;
        _start = default!;
        _end = default!;
        _fixedStart = false;
        Pool.Push(this);
    }
}
