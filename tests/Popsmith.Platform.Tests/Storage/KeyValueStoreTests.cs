/*
 * Checks what the file-backed store promises: a write is committed when the call returns, deletes
 * last, the files are private, and a file that cannot be opened or written leaves the store
 * working in memory after one warning. Most tests use KeyValueStore.Shared and call CloseShared to
 * force a fresh read from disk. The two lock tests open their own store with a one-second busy
 * timeout and dispose of it themselves. RawStore connections act as the other process that looks
 * at the file or locks it.
 */
using Microsoft.Data.Sqlite;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DatabasePath => _folder.File(KeyValueStore.FileName);

    [Fact]
    public void Every_write_is_committed_at_once_and_a_new_store_reads_it_back()
    {
        var store = KeyValueStore.Shared;
        Assert.True(store.IsPersistent);
        Assert.Equal(DatabasePath, store.Path);

        store.SetString("a", "one");
        store.SetString("b", "two");
        store.SetString("a", "three");

        // Another connection sees each write while the store is still open: nothing waits for a flush.
        Assert.Equal("three", RawStore.Read(DatabasePath, "a"));
        Assert.Equal("two", RawStore.Read(DatabasePath, "b"));

        KeyValueStore.CloseShared();
        var reopened = KeyValueStore.Shared;
        Assert.NotSame(store, reopened);
        Assert.Equal("three", reopened.GetString("a"));
        Assert.Equal("two", reopened.GetString("b"));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.Equal(0, _folder.Warnings);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        KeyValueStore.Shared.SetString("gone", "x");
        KeyValueStore.Shared.DeleteKey("gone");
        Assert.False(KeyValueStore.Shared.HasKey("gone"));

        KeyValueStore.CloseShared();
        Assert.False(KeyValueStore.Shared.HasKey("gone"));
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log()
    {
        KeyValueStore.Shared.SetString("k", "v");
        // The write-ahead mode is recorded in the database file, so a separate connection reports
        // what the store has set.
        using var connection = RawStore.Open(DatabasePath);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar() as string);
    }

    [Fact]
    public void Folder_and_file_are_private_to_the_user()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        KeyValueStore.Shared.SetString("k", "v");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder.Path));
        // The log holds recent values before they move into the main file, so it must be just as
        // private. It is checked while the store is open, because SQLite normally removes it when
        // the last connection closes.
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal" })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void A_database_locked_by_another_process_at_start_is_not_waited_on_for_ever()
    {
        Directory.CreateDirectory(_folder.Path);
        using var other = RawStore.Open(DatabasePath);
        // The open transaction holds its lock until this connection is disposed of, after the
        // asserts, so the store cannot succeed by waiting longer.
        RawStore.Execute(other, "PRAGMA locking_mode=EXCLUSIVE; CREATE TABLE held (x); BEGIN EXCLUSIVE; INSERT INTO held VALUES (1);");

        var store = KeyValueStore.Open(DatabasePath, busyTimeoutSeconds: 1);
        store.SetString("k", "v");

        Assert.False(store.IsPersistent);
        Assert.Equal("v", store.GetString("k"));
        Assert.Equal(1, _folder.Warnings);
        store.Dispose();
    }

    [Fact]
    public void A_write_refused_later_warns_once_and_keeps_every_later_change_in_memory()
    {
        Directory.CreateDirectory(_folder.Path);
        var store = KeyValueStore.Open(DatabasePath, busyTimeoutSeconds: 1);
        // This write must succeed first, so that the store is known to work with the file before
        // the lock appears.
        store.SetString("k", "saved");
        using (var other = RawStore.Open(DatabasePath))
        {
            // The open transaction is what blocks other writers. Its DELETE matches no row, so the
            // later COMMIT leaves the entries as they were.
            RawStore.Execute(other, "BEGIN EXCLUSIVE; DELETE FROM entries WHERE key = 'nothing';");
            store.SetString("k", "refused");
            // The first refusal has already moved the store to memory, so this write must succeed
            // there without a second warning.
            store.SetString("k", "later");
            RawStore.Execute(other, "COMMIT;");
        }

        // The lock is gone by now, yet the store stays in memory for the rest of its life.
        Assert.False(store.IsPersistent);
        Assert.Equal("later", store.GetString("k"));
        Assert.Equal(1, _folder.Warnings);
        Assert.Contains("cannot be written", _folder.Logged.Entries[0].Message, StringComparison.Ordinal);
        store.Dispose();

        // The file keeps the last write that completed.
        Assert.Equal("saved", RawStore.Read(DatabasePath, "k"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_the_store_in_memory()
    {
        Directory.CreateDirectory(_folder.Path);
        // A folder cannot be created beneath a plain file whatever rights the user has, so this
        // fails even for an administrator.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        DataFolder.Use(Path.Combine(blocker, "popsmith"));

        var store = KeyValueStore.Shared;
        store.SetString("k", "v");

        Assert.False(store.IsPersistent);
        Assert.Equal("v", store.GetString("k"));
        Assert.Equal(1, _folder.Warnings);
    }
}
