/*
 * Checks what happens when several processes use one data folder: saves that cross, a second copy
 * that is refused, a lock that outlives nobody, and a log written by many at once. The test
 * process plays one side through the store and PlayerStatistics, while DataProbe starts the other
 * side as a child process with a command word and the folder's path. Results are read back from
 * the files, the exit code and the child's output. Each test gets its own fresh folder.
 */
using System.Text.Json;
using Orbane.PlayerStats;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

/// <summary>Two copies of the game on one data folder, each a real process on the same SQLite file.</summary>
public sealed class SharedFolderTests : IDisposable
{
    private readonly TestDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads the level through a separate connection, so the answer is what the file holds and not
    /// what the store or the statistics remember. If the row is missing the scalar is null and the
    /// parse throws, which fails the test.
    /// </summary>
    private static int StoredLevel()
    {
        using var raw = TestDataFolder.OpenRawStore();
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT value FROM entries WHERE key = 'PlayerData'";
        using var record = JsonDocument.Parse((string)command.ExecuteScalar()!);
        return record.RootElement.GetProperty("level").GetInt32();
    }

    /// <summary>
    /// This run loads the record at <paramref name="start"/>; another process then wins
    /// <paramref name="otherWins"/> levels on the same file; then this run wins <paramref name="ownWins"/>.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1, 7, true)]
    [InlineData(3, 4, 3, 9, true)]
    [InlineData(0, 1, 1, 1, false)]
    [InlineData(0, 2, 1, 2, true)]
    [InlineData(3, 0, 2, 5, false)]
    [InlineData(3, 2, 0, 5, false)]
    [InlineData(3, 1, 1, 4, false)]
    public void A_save_never_takes_the_stored_level_back(int start, int otherWins, int ownWins, int stored, bool warned)
    {
        KeyValueStore.Shared.SetString(PlayerStatistics.DataKey, $"{{\"level\":{start}}}");
        // This read also loads the record before the other process writes. Without it the
        // statistics would first load at the first win and already see the other's level, so no
        // stale save would be tried.
        Assert.Equal(start, PlayerStatistics.Level);

        if (otherWins > 0)
        {
            var other = DataProbe.Run("win", otherWins.ToString(System.Globalization.CultureInfo.InvariantCulture), _folder.Path);
            Assert.True(other.ExitCode == 0, other.ToString());
            Assert.Equal((start + otherWins).ToString(System.Globalization.CultureInfo.InvariantCulture), other.Output);
        }

        // With 3, 4 and 3, the other process has stored 7 while this run still holds 3. Its first
        // win makes 4, which is below 7, so 7 is kept with a warning, and the next two wins give 8
        // and 9. With 3, 1 and 1 both sides reach 4, nothing is lost and no warning comes.
        for (var i = 0; i < ownWins; i++)
        {
            PlayerStatistics.UpLevel();
        }

        // A run that saved plays on from what was kept; one that did not save never reloads (nothing changed for it).
        Assert.Equal(stored, StoredLevel());
        Assert.Equal(ownWins > 0 ? stored : start, PlayerStatistics.Level);
        var warnings = _folder.Warnings();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned)
        {
            Assert.Contains("further progress is kept", warnings[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_second_copy_on_the_folder_says_so_and_leaves_the_progress_alone()
    {
        KeyValueStore.Shared.SetString(PlayerStatistics.DataKey, "{\"level\":6}");
        KeyValueStore.CloseShared();

        using var first = DataProbe.Start([], null, "hold", _folder.Path);
        // Waiting for this line makes sure the first copy has the folder before the second one
        // starts.
        Assert.Equal("held 6", first.StandardOutput.ReadLine());
        // Taken while the first copy holds the folder, so the later comparison proves the refused
        // start did not change one byte of the store.
        var before = File.ReadAllBytes(Path.Combine(_folder.Path, KeyValueStore.FileName));

        var second = DataProbe.Run("start", _folder.Path);
        Assert.Equal(4, second.ExitCode);
        var told = Assert.Single(second.Warnings);
        Assert.Contains("already running", told, StringComparison.Ordinal);
        Assert.Contains($"\"$XDG_DATA_HOME/{Path.GetFileName(_folder.Path)}\"", told, StringComparison.Ordinal);
        Assert.Equal("", second.Output);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_folder.Path, KeyValueStore.FileName)));

        // This process is refused too, and told on screen as well as in the log.
        using (var session = DataFolderSession.Start(null))
        {
            Assert.True(session.AnotherCopyRuns);
            Assert.Equal([session.AnotherCopyMessage!], PlayerNotices.Current);
        }

        // The holding process ends when its input closes.
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(DataProbe.Patience));
    }

    [Theory]
    [InlineData("closes")]
    [InlineData("is killed")]
    public void The_folder_is_free_again_once_the_first_copy_ends_however_it_ends(string end)
    {
        using var first = DataProbe.Start([], null, "hold", _folder.Path);
        Assert.Equal("held 0", first.StandardOutput.ReadLine());
        if (end == "closes")
        {
            first.StandardInput.Close();
        }
        else
        {
            // A killed process gets no chance to clean up, so this case shows that the lock does
            // not depend on an orderly exit.
            first.Kill();
        }

        Assert.True(first.WaitForExit(DataProbe.Patience));
        var next = DataProbe.Run("start", _folder.Path);
        Assert.True(next.ExitCode == 0, next.ToString());
        using var result = JsonDocument.Parse(next.Output);
        Assert.True(result.RootElement.GetProperty("lock").GetBoolean());
        Assert.Equal(1, result.RootElement.GetProperty("after").GetInt32());
        Assert.Empty(next.Warnings);
    }

    [Fact]
    public async Task Analytics_lines_of_several_processes_all_arrive_whole()
    {
        const int Processes = 4;
        const int Events = 150;
        // Each blocking run gets its own task so that the processes overlap, and its own prefix,
        // p0 to p3, so that event names differ between them.
        var runs = Enumerable.Range(0, Processes)
            .Select(p => Task.Run(() => DataProbe.Run("analytics", Events.ToString(System.Globalization.CultureInfo.InvariantCulture), "p" + p, _folder.Path)))
            .ToArray();
        foreach (var run in await Task.WhenAll(runs))
        {
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        var seen = new HashSet<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(_folder.Path, Analytics.LogFileName)))
        {
            using var json = JsonDocument.Parse(line);
            // A torn or mixed line fails the parse above, a repeated one fails here, and a lost
            // one leaves the final count below 4 * 150 = 600.
            Assert.True(seen.Add(json.RootElement.GetProperty("name").GetString()!), "a line arrived twice: " + line);
        }

        Assert.Equal(Processes * Events, seen.Count);
    }
}
