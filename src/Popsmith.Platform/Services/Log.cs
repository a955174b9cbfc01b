using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

public enum LogLevel
{
    /// <summary>Routine chatter for developers; below what the game writes by default.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log at debug, info, warning and error level: lines go to the sinks of the current run
/// (<see cref="EngineServices.Log"/>); each sink keeps only the levels it is set to.
/// </summary>
public static class Log
{
    private static LogSinks Sinks => EngineServices.Current.Log;

    public static void Debug(string message) => Sinks.Write(LogLevel.Debug, message);

    public static void Info(string message) => Sinks.Write(LogLevel.Info, message);

    public static void Warning(string message) => Sinks.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sinks.Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Sinks.Write(level, message);

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    public static void ClearSinks() => Sinks.Clear();
}

/// <summary>
/// Writes to the terminal: info and below to standard output, warnings and errors to standard error. By default
/// only warnings and errors, so a player's terminal is not filled with the game's routine progress lines.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Warning) : ILogSink
{
    public LogLevel Minimum { get; } = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum)
        {
            return;
        }

        // A player's terminal gets the first line of a report; the file keeps the stack trace under it.
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        var shown = Minimum > LogLevel.Info && newline >= 0 ? message[..newline] : message;
        // The console sink is the engine's one way to the terminal; the host decides whether it is attached.
#pragma warning disable RS0030
        if (level <= LogLevel.Info)
        {
            Console.Out.WriteLine(shown);
        }
        else
        {
            Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {shown}");
        }
#pragma warning restore RS0030
    }
}

/// <summary>
/// Appends time-stamped lines to a log file that several games may share (each line is one appending write),
/// and keeps it bounded: once it reaches <see cref="MaxBytes"/> it becomes "name.1.log", the older ones move up
/// one, and the oldest beyond <see cref="KeptFiles"/> is dropped. The file is the owner's only (0600).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    public const int DefaultKeptFiles = 3;

    private readonly object _gate = new();
    private readonly byte[] _buffer = new byte[4096];
    private AppendOnlyFile _file;
    private bool _failed;

    /// <summary>Opens the file, rotating it first if it is already full; throws when the file cannot be opened.</summary>
    public FileLogSink(string path, LogLevel minimum = LogLevel.Info, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        Minimum = minimum;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes)
        {
            Rotate();
        }

        _file = AppendOnlyFile.Open(Path);
    }

    public string Path { get; }

    public LogLevel Minimum { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    /// <summary>The name the n-th older file takes ("popsmith.log" → "popsmith.2.log").</summary>
    public static string RotatedPath(string path, int generation) =>
        System.IO.Path.Combine(
            System.IO.Path.GetDirectoryName(path) ?? "",
            $"{System.IO.Path.GetFileNameWithoutExtension(path)}.{generation.ToString(System.Globalization.CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(path)}");

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum)
        {
            return;
        }

        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                WriteLine(level, message);
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game: the terminal still gets the warnings and errors.
                _failed = true;
            }
        }
    }

    private void WriteLine(LogLevel level, string message)
    {
        // The line is put together straight in the sink's buffer: lines the game logs every level are then no
        // garbage. Only a line too long for the buffer goes through a string.
        var now = DateTime.UtcNow;
        if (TryFormat(_buffer, now, level, message, out var length))
        {
            _file.Write(_buffer.AsSpan(0, length));
        }
        else
        {
            _file.Write(System.Text.Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} [{Environment.ProcessId}] {message}\n")));
        }

        if (_file.Length >= MaxBytes)
        {
            _file.Dispose();
            Rotate();
            _file = AppendOnlyFile.Open(Path);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file.Dispose();
        }
    }

    /// <summary>"2026-12-25T08:00:00.000Z INFO [1234] message\n" in UTF-8; false when it does not fit.</summary>
    private static bool TryFormat(Span<byte> into, DateTime now, LogLevel level, string message, out int length)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var utf8 = System.Text.Encoding.UTF8;
        length = 0;
        return now.TryFormat(into, out var written, "yyyy-MM-ddTHH:mm:ss.fffZ", culture) && Put(into, ref length, written, " "u8)
            && utf8.TryGetBytes(LevelName(level), into[length..], out written) && Put(into, ref length, written, " ["u8)
            && Environment.ProcessId.TryFormat(into[length..], out written, default, culture) && Put(into, ref length, written, "] "u8)
            && utf8.TryGetBytes(message, into[length..], out written) && Put(into, ref length, written, "\n"u8);
    }

    /// <summary>Counts the part just written and appends a separator after it.</summary>
    private static bool Put(Span<byte> into, ref int length, int written, ReadOnlySpan<byte> separator)
    {
        length += written;
        if (!separator.TryCopyTo(into[length..]))
        {
            return false;
        }

        length += separator.Length;
        return true;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    // Another game on the same folder may rotate at the same moment: a file that is gone is simply skipped, and
    // a game still holding the old file keeps appending to it under its new name, so no line is lost.
    private void Rotate()
    {
        TryDelete(KeptFiles == 0 ? Path : RotatedPath(Path, KeptFiles));
        for (var generation = KeptFiles - 1; generation >= 1; generation--)
        {
            TryMove(RotatedPath(Path, generation), RotatedPath(Path, generation + 1));
        }

        if (KeptFiles > 0)
        {
            TryMove(Path, RotatedPath(Path, 1));
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var entry in Entries)
        {
            if (entry.Message == message && (level is null || entry.Level == level))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(string message)
    {
        var count = 0;
        foreach (var entry in Entries)
        {
            count += entry.Message == message ? 1 : 0;
        }

        return count;
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
