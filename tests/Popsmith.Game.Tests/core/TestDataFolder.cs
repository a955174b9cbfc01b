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
    private readonly TempDataFolder _data = new("game-test", made: true);

    public TestDataFolder() => PlayerStatistics.Unload();

    public string Path => _data.Path;

    public CapturingLogSink Logged => _data.Logged;

    public static string Stored(string key) => KeyValueStore.Shared.GetString(key, "<none>");

    /// <summary>Ends this run of the app: the next use of the statistics reads the file through a new store.</summary>
    public static void Restart()
    {
        KeyValueStore.CloseShared();
        PlayerStatistics.Unload();
    }

    /// <summary>The store's file, opened behind the store's back.</summary>
    public static SqliteConnection OpenRawStore() => RawStore.OpenWithTable(System.IO.Path.Combine(DataFolder.Path, KeyValueStore.FileName));

    public static void Execute(SqliteConnection connection, string sql) => RawStore.Execute(connection, sql);

    /// <summary>A value's SQLite type and bytes, which a string read would blur.</summary>
    public static string Exact(SqliteConnection connection, string key) => RawStore.Exact(connection, key) ?? "<none>";

    public List<string> Warnings() => _data.WarningLines;

    public void Dispose()
    {
        PlayerStatistics.Unload();
        _data.Dispose();
    }
}
