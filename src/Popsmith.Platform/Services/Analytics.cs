using System.Text.Json;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

/// <summary>Status codes of a progression event, as the publisher's analytics defines them.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

public readonly record struct ProgressionEvent(ProgressionStatus Status, string Name, int Score);

/// <summary>
/// The analytics layer. Nothing leaves the machine: every progression event is appended as one JSON line to
/// "analytics.jsonl" in the data folder, written to the game log, and kept in memory for the run.
/// </summary>
public static class Analytics
{
    public const string LogFileName = "analytics.jsonl";

    private static readonly List<ProgressionEvent> RecordedEvents = [];
    private static bool _fileFailed;

    /// <summary>Every event reported in this run (or since <see cref="ClearRecorded"/>), oldest first.</summary>
    public static IReadOnlyList<ProgressionEvent> Recorded => RecordedEvents;

    public static void ClearRecorded()
    {
        RecordedEvents.Clear();
        _fileFailed = false;
    }

    public static void ProgressionEvent(ProgressionStatus status, string name, int score)
    {
        ArgumentNullException.ThrowIfNull(name);
        var reported = new ProgressionEvent(status, name, score);
        RecordedEvents.Add(reported);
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

    private static void Append(ProgressionEvent reported)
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

        var path = Path.Combine(folder, LogFileName);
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
