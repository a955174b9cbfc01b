/*
 * Checks how the player's progress is loaded, changed and stored, and what becomes of a stored
 * record that cannot be read. PlayerStatistics is static, so the tests share it and use
 * TestDataFolder.Restart to play the start of a new run. The usual path is to store a text,
 * subscribe again, which loads it, call one method, and then compare the properties, the raised
 * events and the stored JSON. Unreadable records are followed to the numbered keys where their
 * copies are kept.
 */
using System.Numerics;
using Orbane.PlayerStats;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

public sealed class PlayerStatisticsTests : IDisposable
{
    /// <summary>
    /// Compared as exact text, so the order of the fields and the absence of spaces are part of the
    /// check.
    /// </summary>
    private const string NewRecord = "{\"level\":0,\"totalStars\":0,\"money\":0,\"lastEarned\":0,\"keys\":0}";

    private readonly TestDataFolder _folder = new();
    /// <summary>
    /// Both handlers write to this one list, so it shows which events came, how many and in what
    /// order.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Field initialisers run before this body, so the data folder is in place before the first use
    /// of PlayerStatistics loads anything from it.
    /// </summary>
    public PlayerStatisticsTests() => Listen();

    public void Dispose()
    {
        // The events are static and would otherwise keep this instance subscribed after its test.
        // They are released before the folder goes away.
        PlayerStatistics.KeyUpdated -= OnKeys;
        PlayerStatistics.MoneyUpdated -= OnMoney;
        _folder.Dispose();
    }

    private void OnKeys(int keys) => _events.Add($"keys {keys}");

    private void OnMoney(int amount, Vector3 pos) => _events.Add($"money {amount} at {pos.X},{pos.Y},{pos.Z}");

    /// <summary>
    /// Reads the entry afresh at each use, so a check sees what the last call stored.
    /// </summary>
    private static string Stored => TestDataFolder.Stored(PlayerStatistics.DataKey);

    /// <summary>Subscribing is a use of the class: it loads the record first, and the load makes new events.</summary>
    private void Listen()
    {
        PlayerStatistics.KeyUpdated += OnKeys;
        PlayerStatistics.MoneyUpdated += OnMoney;
    }

    /// <summary>Starts the next run with this text stored; listening loads it.</summary>
    private void StartWith(string stored)
    {
        // The order matters: the restart drops the loaded record, the text must be stored before
        // listening loads it, and the log is cleared in between so that it holds messages of this
        // load alone. The handlers are attached again because the load makes new events.
        TestDataFolder.Restart();
        KeyValueStore.Shared.SetString(PlayerStatistics.DataKey, stored);
        _folder.Logged.Clear();
        Listen();
    }

    [Fact]
    public void The_first_start_stores_a_new_record_and_says_so()
    {
        // Subscribing in the constructor was the first use of the class.
        Assert.Equal(NewRecord, Stored);
        Assert.Equal(1, _folder.Logged.Count("NEW GAME STARTED"));
        Assert.Equal(0, PlayerStatistics.Level);
    }

    [Fact]
    public void A_restart_reads_the_level_back_in_a_new_store_and_in_another_process()
    {
        PlayerStatistics.UpLevel();
        PlayerStatistics.UpLevel();
        PlayerStatistics.AddStars(5);

        // Nothing listens after this restart, so reading the level below is the first use and does
        // the loading.
        TestDataFolder.Restart();
        _folder.Logged.Clear();
        Assert.Equal(2, PlayerStatistics.Level);
        Assert.Equal(5, PlayerStatistics.TotalStars);
        Assert.False(_folder.Logged.Contains("NEW GAME STARTED"));

        // This run still holds the file open, as a run that crashed would.
        Assert.Equal("2", SecondRun.ReadLevel(_folder.Path));
    }

    [Theory]
    [InlineData(3, 3, "")]
    [InlineData(2, 3, "keys 3")]
    [InlineData(0, 1, "keys 1")]
    public void AddKey_stops_at_three_keys(int before, int after, string raised)
    {
        // The doubled braces are literal ones in an interpolated string; the single pair takes the
        // number of keys.
        StartWith($"{{\"level\":0,\"totalStars\":0,\"money\":0,\"lastEarned\":0,\"keys\":{before}}}");
        PlayerStatistics.AddKey();

        Assert.Equal(after, PlayerStatistics.Keys);
        // An empty text in the test data means that no event is expected: at three keys the call
        // changes nothing and stays silent.
        Assert.Equal(raised.Length == 0 ? [] : [raised], _events);
        // The message is logged for a key that was really added, so a refused one must leave no
        // such line.
        Assert.Equal(raised.Length == 0 ? 0 : 1, _folder.Logged.Count($"key++ = {after}"));
        Assert.Contains($"\"keys\":{after}", Stored, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, false, 0, "")]
    [InlineData(1, true, 0, "keys 0")]
    [InlineData(3, true, 2, "keys 2")]
    public void RemoveKey_never_goes_below_zero(int before, bool taken, int after, string raised)
    {
        // The other fields are left out and load as zero.
        StartWith($"{{\"keys\":{before}}}");
        // The result tells whether there was a key to take; with none the call gives false and
        // raises nothing.
        Assert.Equal(taken, PlayerStatistics.RemoveKey());

        Assert.Equal(after, PlayerStatistics.Keys);
        Assert.Equal(raised.Length == 0 ? [] : [raised], _events);
    }

    [Fact]
    public void RemoveMoney_floors_at_zero_but_reports_the_amount_asked_for()
    {
        StartWith("{\"money\":20}");
        PlayerStatistics.RemoveMoney(50);

        Assert.Equal(0, PlayerStatistics.Money);
        // The event carries the full -50 although just 20 could be taken, and a zero position
        // because the call has none to pass.
        Assert.Equal(["money -50 at 0,0,0"], _events);
        Assert.Equal(NewRecord, Stored);
    }

    [Fact]
    public void AddMoney_adds_records_the_last_amount_and_hands_on_the_position()
    {
        // The 99 must be replaced by the new amount, not added to: 5 + 30 gives 35 money and a
        // last amount of 30.
        StartWith("{\"money\":5,\"lastEarned\":99}");
        PlayerStatistics.AddMoney(30, new Vector3(1, 2, 3));

        Assert.Equal(35, PlayerStatistics.Money);
        Assert.Equal(30, PlayerStatistics.LastEarned);
        Assert.Equal(["money 30 at 1,2,3"], _events);
        Assert.Equal("{\"level\":0,\"totalStars\":0,\"money\":35,\"lastEarned\":30,\"keys\":0}", Stored);
    }

    [Fact]
    public void Stars_add_up_and_reset()
    {
        PlayerStatistics.AddStars(4);
        PlayerStatistics.AddStars(3);
        Assert.Equal(7, PlayerStatistics.TotalStars);
        PlayerStatistics.ResetStars();
        Assert.Equal(0, PlayerStatistics.TotalStars);
        // With the stars back at zero, no field differs from a new record.
        Assert.Equal(NewRecord, Stored);
    }

    [Fact]
    public void A_stored_text_without_keys_loads_with_none_and_is_stored_back_whole()
    {
        StartWith("{\"level\":4,\"totalStars\":1,\"money\":2,\"lastEarned\":3,\"unknown\":\"ignored\"}");

        Assert.Equal(4, PlayerStatistics.Level);
        Assert.Equal(0, PlayerStatistics.Keys);
        // Loading alone rewrites the entry: the missing keys field appears as 0 and the unknown
        // field is gone, with no warning or change by the player.
        Assert.Equal("{\"level\":4,\"totalStars\":1,\"money\":2,\"lastEarned\":3,\"keys\":0}", Stored);
        Assert.False(_folder.Logged.Contains("NEW GAME STARTED"));
    }

    [Fact]
    public void An_empty_entry_starts_a_new_game()
    {
        // An empty entry counts as no progress at all, so nothing is set aside and no warning is
        // logged.
        StartWith("");
        Assert.Equal(0, PlayerStatistics.Level);
        Assert.True(_folder.Logged.Contains("NEW GAME STARTED"));
        Assert.Equal(NewRecord, Stored);
        Assert.Empty(_folder.Warnings());
    }

    /// <summary>
    /// The cases cover text that is no JSON, a record cut short, a number given as text or with a
    /// fraction, one too large for an int, a negative level, more than three keys, and JSON that is
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"level\":3,\"totalStars\":0,\"mon")]
    [InlineData("{\"level\":\"3\"}")]
    [InlineData("{\"level\":3.5}")]
    [InlineData("{\"money\":99999999999}")]
    [InlineData("{\"level\":-1}")]
    [InlineData("{\"level\":-5}")]
    [InlineData("{\"keys\":7}")]
    [InlineData("[3]")]
    [InlineData("null")]
    public void Unreadable_stored_progress_is_kept_aside_and_a_new_game_starts(string stored)
    {
        StartWith(stored);

        Assert.Equal(0, PlayerStatistics.Level);
        Assert.Equal(NewRecord, Stored);
        Assert.Equal(stored, TestDataFolder.Stored(FirstKept));
        // One warning is expected, naming both the key that failed and the key that holds the
        // copy.
        var warning = Assert.Single(_folder.Warnings());
        Assert.Contains("\"PlayerData\"", warning, StringComparison.Ordinal);
        Assert.Contains($"\"{FirstKept}\"", warning, StringComparison.Ordinal);
        Assert.True(_folder.Logged.Contains("NEW GAME STARTED", LogLevel.Info));

        // The copy survives the next start, which reads the new record.
        TestDataFolder.Restart();
        Assert.Equal(0, PlayerStatistics.Level);
        Assert.Equal(stored, TestDataFolder.Stored(FirstKept));
    }

    /// <summary>
    /// Copies are numbered from 1, so in a fresh folder the first one gets this key.
    /// </summary>
    private const string FirstKept = PlayerStatistics.UnreadableDataKey + ".1";

    /// <summary>Values no JSON reader sees as the player wrote them: bytes that are not UTF-8, and blobs.</summary>
    [Theory]
    [InlineData("CAST(x'7B226C6576656C223A357DFF' AS TEXT)")]
    [InlineData("CAST(x'7B226C6576656C223A22C328227D' AS TEXT)")]
    [InlineData("x'7B226C6576656C223A357D00FF'")]
    [InlineData("x'FF'")]
    public void A_record_that_is_not_utf8_text_is_kept_byte_for_byte(string sqlValue)
    {
        TestDataFolder.Restart();
        string exact;
        // Writes through SQL, since SetString takes a string and could not store these values. The
        // connection is closed before the game loads the record.
        using (var raw = TestDataFolder.OpenRawStore())
        {
            TestDataFolder.Execute(raw, $"INSERT OR REPLACE INTO entries VALUES ('PlayerData', {sqlValue});");
            // Taken before the load, to be compared with the copy afterwards.
            exact = TestDataFolder.Exact(raw, "PlayerData");
        }

        _folder.Logged.Clear();
        // The first use after the restart: it loads the record and moves it aside.
        Assert.Equal(0, PlayerStatistics.Level);

        Assert.Equal(NewRecord, Stored);
        using (var raw = TestDataFolder.OpenRawStore())
        {
            Assert.Equal(exact, TestDataFolder.Exact(raw, FirstKept));
        }

        Assert.Contains("not UTF-8 text", Assert.Single(_folder.Warnings()), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_unreadable_record_takes_a_key_of_its_own_and_the_newest_ten_stay()
    {
        // Twelve broken records are stored one after the other with room for ten copies. Numbers
        // are not reused, so the copies 1 and 2 are dropped and 3 to 12 stay.
        for (var i = 1; i <= PlayerStatistics.MaxUnreadableKept + 2; i++)
        {
            StartWith("broken " + i);
            _ = PlayerStatistics.Level;
        }

        var kept = KeyValueStore.Shared.AllKeys().Where(k => k.StartsWith(PlayerStatistics.UnreadableDataKey, StringComparison.Ordinal)).ToList();
        Assert.Equal(PlayerStatistics.MaxUnreadableKept, kept.Count);
        Assert.Equal("broken 3", TestDataFolder.Stored(PlayerStatistics.UnreadableDataKey + ".3"));
        Assert.Equal("broken 12", TestDataFolder.Stored(PlayerStatistics.UnreadableDataKey + ".12"));
        Assert.False(KeyValueStore.Shared.HasKey(PlayerStatistics.UnreadableDataKey + ".2"));
    }

    [Theory]
    [InlineData(2147483646, 2147483647)]
    [InlineData(2147483647, 2147483647)]
    [InlineData(0, 1)]
    public void The_level_never_wraps_round(int stored, int afterAWin)
    {
        StartWith($"{{\"level\":{stored}}}");
        PlayerStatistics.UpLevel();
        PlayerStatistics.UpLevel();

        // Two wins are played, while the test data gives the level after one: from 0 the level is
        // 1 and then 2. At 2147483647 both numbers are the same, because the level stops at the
        // largest int.
        Assert.Equal(afterAWin == 1 ? 2 : afterAWin, PlayerStatistics.Level);
        Assert.Contains($"\"level\":{PlayerStatistics.Level}", Stored, StringComparison.Ordinal);
        Assert.Empty(_folder.Warnings());
    }

    [Fact]
    public void A_warning_names_the_field_that_could_not_be_read()
    {
        // The level is valid here, so the warning must point at the keys field as the cause.
        StartWith("{\"level\":1,\"keys\":\"three\"}");
        _ = PlayerStatistics.Level;
        Assert.Contains("keys", Assert.Single(_folder.Warnings()), StringComparison.Ordinal);
    }
}
