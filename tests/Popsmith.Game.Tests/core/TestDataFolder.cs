using Microsoft.Data.Sqlite;
using Orbane.PlayerStats;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// A fresh temporary data folder, a captured log and a player record not yet loaded: the state of a first
/// start of the app on a new machine.
/// </summary>
internal sealed class TestDataFolder : IDisposable
{
    public TestDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "popsmith-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        KeyValueStore.CloseShared();
        DataFolder.Use(Path);
        PlayerStatistics.Unload();
        Analytics.ClearRecorded();
        PlayerNotices.Clear();
        Log.AddSink(Logged);
    }

    public string Path { get; }

    public CapturingLogSink Logged { get; } = new();

    public static string Stored(string key) => KeyValueStore.Shared.GetString(key, "<none>");

    /// <summary>Ends this run of the app: the next use of the statistics reads the file through a new store.</summary>
    public static void Restart()
    {
        KeyValueStore.CloseShared();
        PlayerStatistics.Unload();
    }

    /// <summary>The store's file, opened behind the store's back.</summary>
    public static SqliteConnection OpenRawStore()
    {
        var path = System.IO.Path.Combine(DataFolder.Path, KeyValueStore.FileName);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        connection.Open();
        Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A value's SQLite type and bytes, which a string read would blur.</summary>
    public static string Exact(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(value) || ':' || hex(value) FROM entries WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string ?? "<none>";
    }

    public List<string> Warnings()
    {
        var warnings = new List<string>();
        foreach (var entry in Logged.Entries)
        {
            if (entry.Level == LogLevel.Warning)
            {
                warnings.Add(entry.Message);
            }
        }

        return warnings;
    }

    public void Dispose()
    {
        KeyValueStore.CloseShared();
        PlayerStatistics.Unload();
        DataFolder.Use(null);
        Log.RemoveSink(Logged);
        Directory.Delete(Path, recursive: true);
    }
}
