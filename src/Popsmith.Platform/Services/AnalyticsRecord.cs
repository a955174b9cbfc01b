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
    private bool _fileFailed;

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

    private static byte[] ToJsonLine(ProgressionEvent reported)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow);
            writer.WriteString("event", "progression");
            writer.WriteNumber("status", (int)reported.Status);
            writer.WriteString("name", reported.Name);
            writer.WriteNumber("score", reported.Score);
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
