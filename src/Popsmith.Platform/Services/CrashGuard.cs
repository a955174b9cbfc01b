using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

/// <summary>
/// The last line of defence of a program: an exception nobody caught is written whole to the log, and the
/// player gets one line saying where the log is instead of a raw stack trace.
/// </summary>
public static class CrashGuard
{
    /// <summary>The exit code of a run stopped by an unexpected error (EX_SOFTWARE).</summary>
    public const int CrashExitCode = 70;

    private static string? _logPath;
    // Until the host names the player's writer, a crash still reaches the terminal: nothing else is left then.
#pragma warning disable RS0030
    private static TextWriter _player = Console.Error;
#pragma warning restore RS0030
    private static bool _watching;

    // The run being guarded: a crash on a thread outside its flow (the finalizer's, for a lost task) is still
    // written to its log.
    private static EngineServices? _run;

    /// <summary>
    /// Runs <paramref name="body"/>; an exception escaping it is reported and turns into <see cref="CrashExitCode"/>.
    /// Exceptions on other threads, which end the process whatever we do, are reported too before it ends.
    /// </summary>
    public static int Run(Func<int> body, string? logPath, TextWriter player)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(player);
        _logPath = logPath;
        _player = player;
        _run = EngineServices.Current;
        if (!_watching)
        {
            _watching = true;
            AppDomain.CurrentDomain.UnhandledException += (_, args) =>
                Report(args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString()), "thread " + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            TaskScheduler.UnobservedTaskException += (_, args) =>
            {
                Report(args.Exception, "a background task");
                args.SetObserved();
            };
        }

        try
        {
            return body();
        }
        catch (Exception error)
        {
            Report(error, "the main loop");
            return CrashExitCode;
        }
    }

    /// <summary>Writes the error with its stack to the log and tells the player where to find it.</summary>
    public static void Report(Exception error, string where)
    {
        ArgumentNullException.ThrowIfNull(error);
        (_run ?? EngineServices.Current).Log.Write(LogLevel.Error, $"Unhandled {error.GetType().FullName} in {where}: {error.Message}\n{error}");
        _player.WriteLine(_logPath is null
            ? $"Popsmith stopped on an unexpected error ({error.GetType().Name}: {error.Message})."
            : $"Popsmith stopped on an unexpected error; the details are in {PlayerPath.Describe(_logPath)}");
        _player.Flush();
    }
}
