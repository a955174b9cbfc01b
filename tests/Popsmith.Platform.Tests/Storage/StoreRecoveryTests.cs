/*
 * Puts unusable files and odd rows in the store's place, then checks both what the store answers
 * and what lies on disk. Prepare builds each case before KeyValueStore.Shared is first used,
 * because opening is when a file is judged and moved. Further tests cover the numbered copies made
 * by KeepAside and writes that a guard may turn down. RawStore reads and changes the database
 * around the store, so a value held only in memory cannot pass for a saved one.
 */
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

/// <summary>What the store does with a file it cannot use as it stands: nothing in it is ever lost.</summary>
[Collection(ProcessEnvironment.Name)]
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the variable before it
    /// is replaced.
    /// </summary>
    private readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    // The temporary folder stands for the player's data home, as the game's own folder lies in it.
    public StoreRecoveryTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.GetDirectoryName(_folder.Path));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        _folder.Dispose();
    }

    private string DatabasePath => _folder.File(KeyValueStore.FileName);

    /// <summary>What stands where the store's file should be, and whether the store must move it aside.</summary>
    public static TheoryData<string, bool> Files => new()
    {
        { "garbage bytes", true },
        { "a truncated database", true },
        { "a database with broken pages", true },
        { "a folder", true },
        { "a table of other columns", true },
        { "an empty file", false },
        { "a healthy store", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_cannot_be_used_is_moved_aside_whole_and_a_fresh_store_saves_again(string kind, bool damaged)
    {
        var original = Prepare(kind);

        var store = KeyValueStore.Shared;
        // Level 1 appears in none of the prepared files, so finding it on disk proves that this
        // write was saved.
        store.SetString("PlayerData", "{\"level\":1}");

        Assert.True(store.IsPersistent);
        Assert.Equal("{\"level\":1}", RawStore.Read(DatabasePath, "PlayerData"));
        // SQLite takes a file of zero length for a new, empty database, so that case needs no
        // move, just like the healthy one.
        if (!damaged)
        {
            Assert.Null(store.MovedAsideTo);
            Assert.Empty(_folder.WarningLines);
            Assert.Empty(PlayerNotices.Current);
            return;
        }

        // Kept beside the fresh file under a dated name, exactly as it was.
        var moved = Assert.IsType<string>(store.MovedAsideTo);
        Assert.Equal(_folder.Path, Path.GetDirectoryName(moved));
        Assert.Matches(@"^saves\.db\.damaged-\d{8}T\d{6}Z$", Path.GetFileName(moved));
        if (original is null)
        {
            Assert.True(Directory.Exists(moved));
        }
        else
        {
            Assert.Equal(original, File.ReadAllBytes(moved));
        }

        // Told once, in the log and on screen, naming both files without the full path.
        var warning = Assert.Single(_folder.WarningLines);
        // The player must see exactly the logged line, not a second wording of it.
        Assert.Equal([warning], PlayerNotices.Current);
        var folderName = Path.GetFileName(_folder.Path);
        // The path is given relative to the variable, which is why the constructor points
        // XDG_DATA_HOME at the parent of the temporary folder.
        Assert.Contains($"\"$XDG_DATA_HOME/{folderName}/saves.db\"", warning, StringComparison.Ordinal);
        Assert.Contains($"\"$XDG_DATA_HOME/{folderName}/{Path.GetFileName(moved)}\"", warning, StringComparison.Ordinal);
        Assert.Contains("progress is saved again", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.GetTempPath(), warning, StringComparison.Ordinal);

        // The next run opens the fresh file quietly, and the old one is still there.
        KeyValueStore.CloseShared();
        Assert.Equal("{\"level\":1}", KeyValueStore.Shared.GetString("PlayerData"));
        // Still one line in total: reopening must not report the old damage again.
        Assert.Single(_folder.WarningLines);
        // The folder case leaves a directory behind and the others a file, so either will do.
        Assert.True(File.Exists(moved) || Directory.Exists(moved));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        // MoveAside takes the time as an argument, which lets both calls fall in the same second.
        // The second call finds the name in use and adds "-2" instead of overwriting the first
        // file.
        var first = DamagedFile.MoveAside(WriteGarbage("first"), new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc));
        var second = DamagedFile.MoveAside(WriteGarbage("second"), new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc));

        Assert.Equal(DatabasePath + ".damaged-20261225T080000Z", first);
        Assert.Equal(DatabasePath + ".damaged-20261225T080000Z-2", second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void A_stale_write_ahead_log_goes_with_the_damaged_file()
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(DatabasePath, "not a database");
        // SQLite pairs a log with its database by name, so a log left at this path would end up
        // beside the fresh file.
        File.WriteAllText(DatabasePath + "-wal", "a log that belongs to the old file");

        var store = KeyValueStore.Shared;
        store.SetString("k", "v");

        // The suffix stays at the end of the new name, so the moved log still matches the moved
        // database.
        Assert.Equal("a log that belongs to the old file", File.ReadAllText(store.MovedAsideTo + "-wal"));
        Assert.Equal("v", RawStore.Read(DatabasePath, "k"));
    }

    /// <summary>The values under a key as another program may have left them: text, text that is not UTF-8, blobs.</summary>
    public static TheoryData<string> StoredValues => new()
    {
        "text:{\"level\":3,\"mon",
        "text:",
        "bytes:7B226C6576656C223AFF7D",
        "bytes:C328E282A1F0908CBC",
        "blob:00FF10EE",
        "blob:7B226C6576656C223A347D",
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_kept_aside_keeps_its_exact_bytes_and_type(string value)
    {
        Directory.CreateDirectory(_folder.Path);
        RawStore.Put(DatabasePath, "PlayerData", value);
        // Taken before the store opens the file, so any change made on opening would show in the
        // comparison below.
        var exact = RawStore.Exact(DatabasePath, "PlayerData");

        var store = KeyValueStore.Shared;
        // No copy exists yet, so numbering starts at 1, and a limit of 10 means nothing is
        // removed.
        var kept = store.KeepAside("PlayerData", "PlayerData.unreadable", 10)!;

        Assert.Equal("PlayerData.unreadable.1", kept);
        Assert.Equal(exact, RawStore.Exact(DatabasePath, kept));
        // The copy must also be classed and read as the original is, not merely hold the same
        // bytes.
        Assert.Equal(store.HoldsText("PlayerData"), store.HoldsText(kept));
        Assert.Equal(store.GetString("PlayerData"), store.GetString(kept));

        // The same holds after a restart, which reads the copy back from the file.
        KeyValueStore.CloseShared();
        Assert.Equal(KeyValueStore.Shared.HoldsText("PlayerData"), KeyValueStore.Shared.HoldsText(kept));
    }

    /// <summary>
    /// The answer follows from the content and not from the column type: the two blob rows are
    /// stored alike but get different results.
    /// </summary>
    [Theory]
    [InlineData("bytes:7B226C6576656C223AFF7D", false)]
    [InlineData("blob:00FF10EE", false)]
    [InlineData("blob:7B226C6576656C223A347D", true)]
    [InlineData("text:{\"level\":4}", true)]
    public void Only_values_that_are_utf8_text_count_as_text(string value, bool text)
    {
        Directory.CreateDirectory(_folder.Path);
        RawStore.Put(DatabasePath, "k", value);

        // A value that is not text still counts as present, so callers can tell it from a missing
        // key.
        Assert.True(KeyValueStore.Shared.HasKey("k"));
        Assert.Equal(text, KeyValueStore.Shared.HoldsText("k"));
    }

    /// <summary>
    /// Numbers keep rising and are not reused: 13 copies with a limit of 10 leave 4 to 13, and 3
    /// copies with a limit of 1 leave only 3.
    /// </summary>
    [Theory]
    [InlineData(1, 10, "1")]
    [InlineData(10, 10, "1 2 3 4 5 6 7 8 9 10")]
    [InlineData(13, 10, "4 5 6 7 8 9 10 11 12 13")]
    [InlineData(3, 1, "3")]
    public void Kept_copies_take_distinct_keys_and_only_the_newest_stay(int copies, int maxKept, string expected)
    {
        var store = KeyValueStore.Shared;
        // A row of another series with the same ending, there to show that trimming looks at the
        // whole prefix.
        RawStore.Put(DatabasePath, "unrelated.unreadable.1", "text:other series");
        for (var i = 1; i <= copies; i++)
        {
            // The text carries the round's number, so copy n must read "broken n". A renumbered or
            // overwritten copy would fail below.
            store.SetString("PlayerData", "broken " + i);
            store.KeepAside("PlayerData", "PlayerData.unreadable", maxKept);
        }

        var onDisk = RawStore.Keys(DatabasePath).Where(k => k.StartsWith("PlayerData.unreadable.", StringComparison.Ordinal)).ToList();
        var numbers = expected.Split(' ');
        // In ordinal order "10" comes before "4", so the expected names are sorted that way to
        // match the keys from the file.
        Assert.Equal(numbers.Select(n => "PlayerData.unreadable." + n).Order(StringComparer.Ordinal), onDisk);
        foreach (var n in numbers)
        {
            Assert.Equal("broken " + n, RawStore.Read(DatabasePath, "PlayerData.unreadable." + n));
            Assert.Equal("broken " + n, store.GetString("PlayerData.unreadable." + n));
        }

        Assert.Equal("other series", RawStore.Read(DatabasePath, "unrelated.unreadable.1"));
    }

    [Fact]
    public void A_store_in_memory_keeps_copies_by_the_same_rule()
    {
        using var store = KeyValueStore.InMemory();
        for (var i = 1; i <= 4; i++)
        {
            store.SetString("PlayerData", "broken " + i);
            store.KeepAside("PlayerData", "PlayerData.unreadable", 2);
        }

        // Four copies with a limit of 2 leave numbers 3 and 4, and the original key stays. Sorting
        // keeps the test independent of the order AllKeys uses.
        Assert.Equal(["PlayerData", "PlayerData.unreadable.3", "PlayerData.unreadable.4"], store.AllKeys().Order(StringComparer.Ordinal));
        Assert.Null(store.KeepAside("missing", "missing.unreadable", 2));
    }

    /// <summary>Keeps the higher of two decimal numbers, as the player's record keeps the higher level.</summary>
    private sealed class HigherNumber : IStoredValueGuard
    {
        /// <summary>
        /// Stored text that is not a number never wins, and a stored number beats incoming text
        /// that is not one. With two numbers only a strictly higher stored one is kept, so 9 holds
        /// against 5, while 5 gives way to 9 or to an equal 5.
        /// </summary>
        public bool KeepsStored(string stored, string incoming) =>
            int.TryParse(stored, out var onDisk) && (!int.TryParse(incoming, out var written) || onDisk > written);
    }

    /// <summary>
    /// A null first value means that no other process wrote in between.
    /// </summary>
    [Theory]
    [InlineData("9", "5", "9")]
    [InlineData("5", "9", "9")]
    [InlineData("5", "5", "5")]
    [InlineData("garbage", "5", "5")]
    [InlineData(null, "5", "5")]
    public void A_guarded_write_compares_with_what_another_process_stored_meanwhile(string? meanwhile, string written, string kept)
    {
        var store = KeyValueStore.Shared;
        store.SetString("k", "1");
        if (meanwhile is not null)
        {
            using var other = RawStore.Open(DatabasePath);
            // Changes the row behind the store's back. The store last wrote 1, so a guard given
            // that remembered value would let 5 replace the 9 on disk.
            RawStore.Execute(other, $"UPDATE entries SET value = '{meanwhile}' WHERE key = 'k'");
        }

        // The guarded write returns the value that stands afterwards, which may be the other
        // process's. Memory and file must then agree with it.
        Assert.Equal(kept, store.SetString("k", written, new HigherNumber()));
        Assert.Equal(kept, store.GetString("k"));
        Assert.Equal(kept, RawStore.Read(DatabasePath, "k"));
    }

    /// <summary>Builds the case at the store's path; returns the bytes that must survive, or null for a folder.</summary>
    private byte[]? Prepare(string kind)
    {
        Directory.CreateDirectory(_folder.Path);
        switch (kind)
        {
            case "garbage bytes":
                File.WriteAllBytes(DatabasePath, [.. "progress of a kind, but not a database"u8, 0xFF, 0x00, 0x13]);
                break;
            case "a truncated database":
            case "a database with broken pages":
                // 200 values of 200 characters come to 40,000 bytes, more than nine pages of 4096,
                // so halving the file loses data and a second page is sure to exist. The store is
                // closed before its file is read and damaged.
                using (var store = KeyValueStore.Open(DatabasePath))
                {
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString("entry " + i, new string('x', 200));
                    }
                }

                var whole = File.ReadAllBytes(DatabasePath);
                if (kind == "a truncated database")
                {
                    // The front half keeps the SQLite header, so the file still looks like a
                    // database at first sight.
                    File.WriteAllBytes(DatabasePath, whole[..(whole.Length / 2)]);
                }
                else
                {
                    // Scribble over the second page, where the table's tree begins.
                    Array.Fill(whole, (byte)0x5A, 4096, 4096);
                    // The first page and its header stay intact, so the damage shows only when the
                    // table itself is read.
                    File.WriteAllBytes(DatabasePath, whole);
                }

                break;
            case "a folder":
                // Something inside makes the folder non-empty, so it has to be moved with its
                // content rather than simply removed.
                Directory.CreateDirectory(Path.Combine(DatabasePath, "something"));
                return null;
            case "a table of other columns":
                using (var other = RawStore.Open(DatabasePath))
                {
                    // This is a sound SQLite file whose entries table merely has the wrong
                    // columns, so opening it raises no error by itself. Journal mode DELETE keeps
                    // the row in the main file, where the byte comparison can see it.
                    RawStore.Execute(other, "PRAGMA journal_mode=DELETE; CREATE TABLE entries (name TEXT, data BLOB, stamp INTEGER); INSERT INTO entries VALUES ('PlayerData', x'00', 1);");
                }

                break;
            case "an empty file":
                File.WriteAllBytes(DatabasePath, []);
                break;
            case "a healthy store":
                using (var store = KeyValueStore.Open(DatabasePath))
                {
                    // Level 0 differs from the level 1 written by the test, so the old value
                    // cannot be mistaken for the new one.
                    store.SetString("PlayerData", "{\"level\":0}");
                }

                break;
        }

        // Read last, once the case is finished and its connections are disposed of, so these are
        // the bytes the store will meet.
        return File.ReadAllBytes(DatabasePath);
    }

    /// <summary>
    /// Returns the path so that a call can be passed straight to MoveAside. It can be used again
    /// after a move, since the path is free by then.
    /// </summary>
    private string WriteGarbage(string text)
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(DatabasePath, text);
        return DatabasePath;
    }
}
