using Popsmith.Platform.Services;

namespace Popsmith.Platform.Storage;

/// <summary>
/// The game's key-value store for small strings that persist between runs, and for byte values (pictures).
/// Strings are held in memory and written through to an SQLite file in the data folder, one durable
/// transaction per write; byte values are written the same way but stay in the file until asked for, so a
/// collection of pictures costs no memory and writing one makes no copies of it. The store never
/// loses what the file holds: a file that is damaged (not a database, broken pages, a table of another
/// shape, a folder in its place) is moved aside under a dated name and a fresh one is started; a file that
/// can be read but not written is read and the game plays on without saving; anything else (no folder, no
/// space, another program holding the file) leaves the game playing in memory. Each case is told once, in
/// the log and on screen. Used from the main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "saves.db";

    /// <summary>How long a write waits for another process that holds the file before it counts as failed.</summary>
    public const int DefaultBusyTimeoutSeconds = 2;

    private readonly Dictionary<string, string> _entries;
    private readonly Dictionary<string, string> _notText;

    // The keys of byte values: null where the bytes are in the file, the bytes themselves where the store
    // has no file (or lost it before they were written).
    private readonly Dictionary<string, byte[]?> _bytes;
    private SqliteKeyValueFile? _file;

    private KeyValueStore(string? path, SqliteKeyValueFile? file, StoredEntries entries)
    {
        Path = path;
        _file = file;
        _entries = entries.Text;
        _notText = entries.NotText;
        _bytes = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var key in entries.BytesKeys)
        {
            _bytes[key] = null;
        }
    }

    /// <summary>
    /// The current run's store of the data folder (<see cref="EngineServices"/>), opened on first use.
    /// <see cref="CloseShared"/> lets the next use open it again, for instance after <see cref="DataFolder.Use"/>.
    /// </summary>
    public static KeyValueStore Shared
    {
        get
        {
            var services = EngineServices.Current;
            return services.Store ??= OpenDataFolder();
        }
    }

    /// <summary>The file behind the store, or null for a store that was never backed by one.</summary>
    public string? Path { get; }

    /// <summary>True while writes reach the file; false once the store has fallen back to memory.</summary>
    public bool IsPersistent => _file is not null;

    /// <summary>True when the file was read but cannot be written: progress is shown but not saved.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where a damaged file was moved at opening, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    public static KeyValueStore Open(string path, int busyTimeoutSeconds = DefaultBusyTimeoutSeconds)
    {
        try
        {
            var file = SqliteKeyValueFile.OpenForWriting(path, busyTimeoutSeconds);
            return Over(path, file);
        }
        catch (Exception problem) when (StoreFailure.IsDamage(problem))
        {
            return MoveAsideAndStartAfresh(path, busyTimeoutSeconds, problem);
        }
        catch (Exception problem) when (StoreFailure.IsRefusedWrite(problem))
        {
            return OpenForReadingOnly(path, busyTimeoutSeconds, problem);
        }
        catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
        {
            StorageReport.Tell($"Saved data \"{PlayerPath.Describe(path)}\" cannot be opened ({StoreFailure.Reason(problem, path)}): progress is kept in memory for this run and will not be saved.");
            return new KeyValueStore(path, null, new StoredEntries());
        }
    }

    public static KeyValueStore InMemory() => new(null, null, new StoredEntries());

    /// <summary>Replaces the shared store (a host that brings its own); the previous one is closed.</summary>
    public static void UseShared(KeyValueStore store)
    {
        var services = EngineServices.Current;
        if (!ReferenceEquals(services.Store, store))
        {
            services.Store?.Dispose();
        }

        services.Store = store;
    }

    public static void CloseShared()
    {
        var services = EngineServices.Current;
        services.Store?.Dispose();
        services.Store = null;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key) || _notText.ContainsKey(key) || _bytes.ContainsKey(key);

    /// <summary>
    /// False when the key holds bytes that are not UTF-8 text (a blob, a broken sequence): what
    /// <see cref="GetString"/> gives for it is only a rendering, and writing that back would lose the bytes.
    /// </summary>
    public bool HoldsText(string key) => _entries.ContainsKey(key);

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when there is none (or bytes are).</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var value) ? value : _notText.TryGetValue(key, out var rendering) ? rendering : defaultValue;

    public void SetString(string key, string value) => SetString(key, value, null);

    /// <summary>
    /// Writes the value; with a guard, the value on disk is compared inside the same transaction and may be
    /// kept instead (another copy of the game got further). Returns the value the store holds afterwards.
    /// </summary>
    public string SetString(string key, string value, IStoredValueGuard? guard)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var held = value;
        var replacesBytes = _bytes.Remove(key);
        if (_file is { } file)
        {
            try
            {
                held = file.Write(key, value, guard, replacesBytes) ?? value;
            }
            catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
            {
                LoseFile(problem);
            }
        }

        _notText.Remove(key);
        _entries[key] = held;
        return held;
    }

    /// <summary>
    /// Writes bytes under the key, replacing any value there. The bytes are copied into the file, not kept:
    /// the caller may reuse its buffer at once.
    /// </summary>
    public void SetBytes(string key, ReadOnlySpan<byte> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var replacesText = _entries.Remove(key) | _notText.Remove(key);
        if (_file is { } file)
        {
            try
            {
                file.WriteBytes(key, value, replacesText);
                _bytes[key] = null;
                return;
            }
            catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
            {
                LoseFile(problem);
            }
        }

        _bytes[key] = value.ToArray();
    }

    /// <summary>
    /// The bytes under the key, or null when it holds none (or text). Bytes that were in a file the store has
    /// since lost are gone for this run and read as none.
    /// </summary>
    public byte[]? GetBytes(string key)
    {
        if (!_bytes.TryGetValue(key, out var held))
        {
            return null;
        }

        if (held is not null || _file is not { } file)
        {
            return held;
        }

        try
        {
            return file.ReadBytes(key);
        }
        catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
        {
            LoseFile(problem);
            return null;
        }
    }

    public void DeleteKey(string key)
    {
        var had = _entries.Remove(key) | _notText.Remove(key) | _bytes.Remove(key);
        if (had && _file is { } file)
        {
            try
            {
                file.Delete(key);
            }
            catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
            {
                LoseFile(problem);
            }
        }
    }

    /// <summary>
    /// Keeps a copy of the value under <paramref name="key"/>, exactly as stored (text, broken text or blob),
    /// under the next key of the series "<paramref name="prefix"/>.1", ".2", ...; at most
    /// <paramref name="maxKept"/> copies stay, the oldest dropped first. Returns the copy's key, or null when
    /// the key holds nothing that is kept aside (nothing, or byte values, which are not).
    /// </summary>
    public string? KeepAside(string key, string prefix, int maxKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxKept, 1);
        if (!_entries.ContainsKey(key) && !_notText.ContainsKey(key))
        {
            return null;
        }

        var series = new List<(long Number, string Key)>();
        foreach (var name in AllKeys())
        {
            if (BackupSeries.NumberOf(name, prefix) is { } number)
            {
                series.Add((number, name));
            }
        }

        var kept = BackupSeries.KeyFor(prefix, BackupSeries.NextNumber(series));
        List<string> dropped;
        if (_file is { } file)
        {
            try
            {
                (kept, dropped) = file.KeepAside(key, prefix, maxKept);
            }
            catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
            {
                LoseFile(problem);
                return KeepAside(key, prefix, maxKept);
            }
        }
        else
        {
            series.Add((BackupSeries.NumberOf(kept, prefix)!.Value, kept));
            dropped = BackupSeries.Oldest(series, maxKept);
        }

        if (_entries.TryGetValue(key, out var text))
        {
            _entries[kept] = text;
        }
        else
        {
            _notText[kept] = _notText[key];
        }

        foreach (var name in dropped)
        {
            _entries.Remove(name);
            _notText.Remove(name);
        }

        return kept;
    }

    /// <summary>Every key of the store, text or not, in no particular order.</summary>
    public List<string> AllKeys()
    {
        var keys = new List<string>(_entries.Keys);
        keys.AddRange(_notText.Keys);
        keys.AddRange(_bytes.Keys);
        return keys;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static KeyValueStore Over(string path, SqliteKeyValueFile file)
    {
        try
        {
            return new KeyValueStore(path, file, file.ReadAll());
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static KeyValueStore MoveAsideAndStartAfresh(string path, int busyTimeoutSeconds, Exception damage)
    {
        var shown = PlayerPath.Describe(path);
        string movedTo;
        try
        {
            movedTo = DamagedFile.MoveAside(path, DateTime.UtcNow);
        }
        catch (Exception problem) when (DataFolder.IsFolderFailure(problem))
        {
            StorageReport.Tell($"Saved data \"{shown}\" cannot be opened ({StoreFailure.Reason(damage)}) and cannot be moved aside ({DataFolder.Reason(problem)}): it is left untouched, and progress is kept in memory for this run.");
            return new KeyValueStore(path, null, new StoredEntries());
        }

        var store = Open(path, busyTimeoutSeconds);
        store.MovedAsideTo = movedTo;
        StorageReport.Tell($"Saved data \"{shown}\" could not be opened ({StoreFailure.Reason(damage)}); it was moved to \"{PlayerPath.Describe(movedTo)}\" and kept, and {(store.IsPersistent ? "a new one was started: progress is saved again from now on." : "progress is kept in memory for this run.")}");
        return store;
    }

    private static KeyValueStore OpenForReadingOnly(string path, int busyTimeoutSeconds, Exception refusal)
    {
        var shown = PlayerPath.Describe(path);
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            StorageReport.Tell($"Saved data \"{shown}\" cannot be opened or created ({StoreFailure.Reason(refusal, path)}): progress is kept in memory for this run and will not be saved.");
            return new KeyValueStore(path, null, new StoredEntries());
        }

        try
        {
            using var file = SqliteKeyValueFile.OpenForReading(path, busyTimeoutSeconds);
            var store = new KeyValueStore(path, null, file.ReadAll()) { IsReadOnly = true };
            StorageReport.Tell($"Saved data \"{shown}\" can be read but not written ({StoreFailure.Reason(refusal, path)}): your progress is shown, but it will not be saved.");
            return store;
        }
        catch (Exception problem) when (StoreFailure.IsStorageFailure(problem))
        {
            StorageReport.Tell($"Saved data \"{shown}\" cannot be opened ({StoreFailure.Reason(problem, path)}): it is left untouched, and progress is kept in memory for this run.");
            return new KeyValueStore(path, null, new StoredEntries());
        }
    }

    private static KeyValueStore OpenDataFolder()
    {
        var folder = DataFolder.TryEnsure();
        return folder is null ? InMemory() : Open(System.IO.Path.Combine(folder, FileName));
    }

    private void LoseFile(Exception problem)
    {
        StorageReport.Tell($"Saved data \"{(Path is null ? FileName : PlayerPath.Describe(Path))}\" cannot be written ({StoreFailure.Reason(problem, Path)}): progress is kept in memory for this run and will not be saved.");
        _file?.Dispose();
        _file = null;
    }
}
