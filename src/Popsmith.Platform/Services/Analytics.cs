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
/// The analytics layer the game reports to: the current run's <see cref="EngineServices.Analytics"/>.
/// </summary>
public static class Analytics
{
    public const string LogFileName = "analytics.jsonl";

    private static AnalyticsRecord Record => EngineServices.Current.Analytics;

    /// <summary>Every event reported in this run (or since <see cref="ClearRecorded"/>), oldest first.</summary>
    public static IReadOnlyList<ProgressionEvent> Recorded => Record.Recorded;

    public static void ClearRecorded() => Record.ClearRecorded();

    public static void ProgressionEvent(ProgressionStatus status, string name, int score) => Record.ProgressionEvent(status, name, score);
}
