using System.Buffers;
using System.Text.Json;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

/// <summary>
/// One run's analytics. Nothing leaves the machine: every progression event is appended as one JSON line to
/// "analytics.jsonl" in the data folder, written to the game log, and kept in memory for the run.
/// </summary>
public sealed class AnalyticsRecord
{
    private readonly List<ProgressionEvent> _recorded = [];

    // One line's bytes and the writer that fills them, kept for the next event: a stream, a writer and an array
    // made for every line were most of what an event cost.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _lineWriter;
    private bool _fileFailed;

    public AnalyticsRecord() => _lineWriter = new Utf8JsonWriter(_line);

    /// <summary>Every event reported in this run (or since <see cref="ClearRecorded"/>), oldest first.</summary>
    public IReadOnlyList<ProgressionEvent> Recorded => _recorded;

    public void ClearRecorded()
    {
        _recorded.Clear();
        _fileFailed = false;
    }

    public void ProgressionEvent(ProgressionStatus status, string name, int score)
    {
        ArgumentNullException.ThrowIfNull(name);
        var reported = new ProgressionEvent(status, name, score);
        _recorded.Add(reported);
        Log.Info($"[Analytics] progression {StatusName(status)} \"{name}\" score {score}");
        Append(reported);
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void Append(ProgressionEvent reported)
    {
        if (_fileFailed)
        {
            return;
        }

        // A folder that cannot be used has already been told; the events still reach the game log.
        var folder = DataFolder.TryEnsure();
        if (folder is null)
        {
            _fileFailed = true;
            return;
        }

        var path = Path.Combine(folder, Analytics.LogFileName);
        try
        {
            // Opened for appending per event and written in one go, so processes sharing the file never
            // write over each other's lines.
            using var file = AppendOnlyFile.Open(path);
            file.Write(ToJsonLine(reported));
        }
        catch (Exception exception) when (DataFolder.IsFolderFailure(exception))
        {
            // One line per run: the events still reach the game log.
            _fileFailed = true;
            StorageReport.Note($"Analytics log \"{PlayerPath.Describe(path)}\" cannot be written ({DataFolder.Reason(exception)}); events go to the game log only.");
        }
    }

    private ReadOnlySpan<byte> ToJsonLine(ProgressionEvent reported)
    {
        _line.ResetWrittenCount();
        _lineWriter.Reset(_line);
        _lineWriter.WriteStartObject();
        _lineWriter.WriteString("time", DateTime.UtcNow);
        _lineWriter.WriteString("event", "progression");
        _lineWriter.WriteNumber("status", (int)reported.Status);
        _lineWriter.WriteString("name", reported.Name);
        _lineWriter.WriteNumber("score", reported.Score);
        _lineWriter.WriteEndObject();
        _lineWriter.Flush();
        "\n"u8.CopyTo(_line.GetSpan(1));
        _line.Advance(1);
        return _line.WrittenSpan;
    }
}
