namespace Popsmith.Platform.UI;

/// <summary>
/// A control's event: listeners run in the order they were added; one added twice runs twice. Listeners are
/// run-time subscriptions only, so a copy of a control starts with none. Listeners may add or remove
/// listeners while the event runs; the change applies from the next invocation.
/// </summary>
[Serializable]
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    [NonSerialized]
    private List<TListener>? _listeners;

    [NonSerialized]
    private TListener[]? _snapshot;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= []).Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes one occurrence of the listener, the one added last.</summary>
    public void RemoveListener(TListener listener)
    {
        if (_listeners is null)
        {
            return;
        }

        var index = _listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            _listeners.RemoveAt(index);
            _snapshot = null;
        }
    }

    /// <summary>Removes the listener as often as it was added; other listeners stay.</summary>
    public void RemoveEveryOccurrence(TListener listener)
    {
        if (_listeners is not null && _listeners.RemoveAll(l => l.Equals(listener)) > 0)
        {
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners?.Clear();
        _snapshot = null;
    }

    /// <summary>The listeners as of now; rebuilt only after a change, so invoking allocates nothing.</summary>
    protected ReadOnlySpan<TListener> Listeners
    {
        get
        {
            if (_listeners is null || _listeners.Count == 0)
            {
                return [];
            }

            _snapshot ??= [.. _listeners];
            return _snapshot;
        }
    }
}

[Serializable]
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners)
        {
            listener?.Invoke();
        }
    }
}

[Serializable]
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            listener?.Invoke(value);
        }
    }
}
