/*
 * Sends progression events through the static Analytics and reads them back from the places they
 * reach: the recorded list, the log file with one JSON object a line, and the game log.
 * TempDataFolder supplies the data folder and captures logged messages and warnings for each test.
 * Exact counts are compared, so recorded events must not carry over from one test to the next. The
 * last test also limits the memory an event may allocate once the first has been written.
 */
using System.Text.Json;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tests.Storage;

namespace Popsmith.Platform.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Progression_events_are_appended_as_json_lines_logged_and_recorded_in_order()
    {
        Analytics.ProgressionEvent(ProgressionStatus.Start, "Level 0", 0);
        Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level 0", 0);
        Analytics.ProgressionEvent(ProgressionStatus.Fail, "Level 1", 7);

        Assert.Equal(
            [new(ProgressionStatus.Start, "Level 0", 0), new(ProgressionStatus.Complete, "Level 0", 0), new ProgressionEvent(ProgressionStatus.Fail, "Level 1", 7)],
            Analytics.Recorded);

        var lines = File.ReadAllLines(_folder.File(Analytics.LogFileName));
        Assert.Equal(3, lines.Length);
        // The file carries the status as a number, so this pins Start, Complete and Fail to 1, 2
        // and 3; renumbering the enum would change the meaning of lines already written.
        var statuses = new List<int>();
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            statuses.Add(json.RootElement.GetProperty("status").GetInt32());
        }

        Assert.Equal([1, 2, 3], statuses);
        using (var last = JsonDocument.Parse(lines[2]))
        {
            Assert.Equal("Level 1", last.RootElement.GetProperty("name").GetString());
            Assert.Equal(7, last.RootElement.GetProperty("score").GetInt32());
        }

        Assert.True(_folder.Logged.Contains("[Analytics] progression fail \"Level 1\" score 7", LogLevel.Info));
    }

    [Fact]
    public void An_unwritable_log_warns_once_and_events_still_reach_the_game_log()
    {
        Directory.CreateDirectory(_folder.Path);
        // A folder standing where the log file belongs makes opening it fail for both events, yet
        // only one warning may come of it.
        Directory.CreateDirectory(_folder.File(Analytics.LogFileName));

        Analytics.ProgressionEvent(ProgressionStatus.Start, "Level 3", 0);
        Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level 3", 0);

        Assert.Equal(1, _folder.Warnings);
        Assert.Equal(2, Analytics.Recorded.Count);
        Assert.True(_folder.Logged.Contains("[Analytics] progression complete \"Level 3\" score 0"));
    }

    // The event itself, its log text and the file's opening remain (584 B); a stream, writer and array made for
    // every line came to 1,504 B.
    private const long LaterEventBytes = 800;

    [Fact]
    public void A_later_event_writes_its_whole_line_from_kept_buffers()
    {
        // The first event bears the one-time costs, such as opening the file, and is left out of
        // the measurement.
        Analytics.ProgressionEvent(ProgressionStatus.Start, "Level 0", 0);
        // The lowest of three rounds counts, so a stray allocation in one round does not fail the
        // test.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level 0", round);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var lines = File.ReadAllLines(_folder.File(Analytics.LogFileName));
        // One opening event and three measured rounds make four lines; the last has score 2, the
        // final value of round.
        Assert.Equal(4, lines.Length);
        using (var last = JsonDocument.Parse(lines[3]))
        {
            Assert.Equal("progression", last.RootElement.GetProperty("event").GetString());
            Assert.Equal(2, last.RootElement.GetProperty("score").GetInt32());
        }

        Assert.True(fewest <= LaterEventBytes, $"a later event allocated {fewest} B");
    }

}
