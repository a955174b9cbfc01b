namespace Popsmith.Platform.Services;

/// <summary>
/// The sinks one run's log lines go to. Lines may come from any thread of the run (a crash report, a
/// background save), so the list is guarded.
/// </summary>
public sealed class LogSinks
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(level, message);
            }
        }
    }

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>Detaches the sink and closes it.</summary>
    public void Remove(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
            (sink as IDisposable)?.Dispose();
        }
    }

    /// <summary>Detaches and closes every sink.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                (sink as IDisposable)?.Dispose();
            }

            _sinks.Clear();
        }
    }
}
