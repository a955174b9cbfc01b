using Popsmith.Platform.Services;

namespace Popsmith.Sim;

/// <summary>Warnings and errors of the game go to standard error, so the JSON lines stay alone on standard output.</summary>
internal sealed class ProblemLogSink : ILogSink
{
    private readonly TextWriter _errors;

    public ProblemLogSink(TextWriter errors) => _errors = errors;

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            _errors.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {message}");
        }
    }
}
