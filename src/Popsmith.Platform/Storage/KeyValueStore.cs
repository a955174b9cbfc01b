using Popsmith.Platform.Services;

namespace Popsmith.Platform.Storage;

/// <summary>
/// The game's key-value store for small strings that persist between runs. Entries are held in memory and
/// written through to an SQLite file in the data folder, one durable transaction per write. A file that
/// cannot be opened or written (not a database, read-only, locked by another process, no folder) gives one
/// warning naming the file; the game then plays on with its progress kept in memory for the rest of the run.
/// Used from the main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "saves.db";

    /// <summary>How long a write waits for another process that holds the file before it counts as failed.</summary>
    public const int DefaultBusyTimeoutSeconds = 2;

    private static KeyValueStore? _shared;

    private readonly Dictionary<string, string> _entries;
    private SqliteKeyValueFile? _file;

    private KeyValueStore(string? path, SqliteKeyValueFile? file, Dictionary<string, string> entries)
    {
        Path = path;
        _file = file;
        _entries = entries;
    }

    /// <summary>
    /// The store of the data folder, opened on first use. <see cref="CloseShared"/> lets the next use open it
    /// again, for instance after <see cref="DataFolder.Use"/>.
    /// </summary>
    public static KeyValueStore Shared => _shared ??= OpenDataFolder();

    /// <summary>The file behind the store, or null for a store that was never backed by one.</summary>
    public string? Path { get; }

    /// <summary>True while writes reach the file; false once the store has fallen back to memory.</summary>
    public bool IsPersistent => _file is not null;

    public static KeyValueStore Open(string path, int busyTimeoutSeconds = DefaultBusyTimeoutSeconds)
    {
        SqliteKeyValueFile? file = null;
        try
        {
            file = new SqliteKeyValueFile(path, busyTimeoutSeconds);
            return new KeyValueStore(path, file, file.ReadAll());
        }
        catch (Exception exception) when (IsStorageFailure(exception))
        {
            file?.Dispose();
            Log.Warning($"Saved data \"{path}\" cannot be opened ({exception.Message}); progress is kept in memory for this run.");
            return new KeyValueStore(path, null, new Dictionary<string, string>(StringComparer.Ordinal));
        }
    }

    public static KeyValueStore InMemory() => new(null, null, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Replaces the shared store (a host that brings its own); the previous one is closed.</summary>
    public static void UseShared(KeyValueStore store)
    {
        if (!ReferenceEquals(_shared, store))
        {
            _shared?.Dispose();
        }

        _shared = store;
    }

    public static void CloseShared()
    {
        _shared?.Dispose();
        _shared = null;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _entries[key] = value;
        WriteThrough(file => file.Write(key, value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            WriteThrough(file => file.Delete(key));
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static KeyValueStore OpenDataFolder()
    {
        string folder;
        try
        {
            folder = DataFolder.Ensure();
        }
        catch (Exception exception) when (IsStorageFailure(exception))
        {
            Log.Warning($"Data folder \"{DataFolder.Path}\" cannot be created ({exception.Message}); progress is kept in memory for this run.");
            return InMemory();
        }

        return Open(System.IO.Path.Combine(folder, FileName));
    }

    private void WriteThrough(Action<SqliteKeyValueFile> write)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            write(_file);
        }
        catch (Exception exception) when (IsStorageFailure(exception))
        {
            Log.Warning($"Saved data \"{Path}\" cannot be written ({exception.Message}); progress is kept in memory for this run.");
            _file.Dispose();
            _file = null;
        }
    }

    private static bool IsStorageFailure(Exception exception) =>
        exception is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException;
}
