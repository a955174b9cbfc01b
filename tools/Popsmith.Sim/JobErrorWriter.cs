using System.Globalization;
using System.Text;

namespace Popsmith.Sim;

/// <summary>
/// A job's standard error: each whole line goes to the run's own, marked with the job's number, and lines of
/// jobs writing at once never interleave within a line.
/// </summary>
internal sealed class JobErrorWriter : TextWriter
{
    private readonly TextWriter _target;
    private readonly string _prefix;
    private readonly StringBuilder _line = new();

    public JobErrorWriter(TextWriter target, int job)
    {
        _target = target;
        _prefix = string.Create(CultureInfo.InvariantCulture, $"job {job}: ");
    }

    public override Encoding Encoding => _target.Encoding;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            Emit();
        }
        else if (value != '\r')
        {
            _line.Append(value);
        }
    }

    public override void Write(string? value)
    {
        foreach (var c in value ?? "")
        {
            Write(c);
        }
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Emit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _line.Length > 0)
        {
            Emit();
        }

        base.Dispose(disposing);
    }

    private void Emit()
    {
        lock (_target)
        {
            _target.WriteLine(_prefix + _line);
        }

        _line.Clear();
    }
}
