using System.Text;
using Microsoft.Data.Sqlite;

namespace Popsmith.Platform.Storage;

/// <summary>
/// The SQLite file under the key-value store: one table of string entries, and one of byte values (pictures)
/// that are read only when asked for. Every write is its own
/// transaction, committed with a synced write-ahead log, so a crash at any instant leaves the last
/// completed write. Values are read as their raw bytes, so a value that is not UTF-8 text (a blob, a
/// broken sequence) is never silently rewritten with replacement characters. Any failure is thrown as a
/// <see cref="SqliteException"/>, an I/O error or a <see cref="DamagedStoreException"/>; the
/// <see cref="KeyValueStore"/> above it decides what the game does about it.
/// </summary>
internal sealed class SqliteKeyValueFile : IDisposable
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteCommand? _delete;
    private readonly SqliteCommand? _select;
    private readonly SqliteCommand? _bytesUpsert;
    private readonly SqliteCommand? _bytesDelete;
    private readonly SqliteCommand? _textDelete;
    private readonly SqliteCommand? _begin;
    private readonly SqliteCommand? _commit;
    private readonly SqliteCommand? _rollback;
    private bool _hasTable = true;
    private bool _hasBytesTable = true;

    private SqliteKeyValueFile(string path, bool readOnly, int busyTimeoutSeconds, bool immutable)
    {
        Path = path;
        IsReadOnly = readOnly;
        if (!readOnly)
        {
            DataFolder.CreatePrivateFile(path);
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            // An immutable file is read without its lock or shared-memory files, which a read-only folder
            // may not let SQLite create.
            DataSource = immutable ? new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = Math.Max(1, busyTimeoutSeconds),
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();

            // The shape is checked before anything is written, so a file that is not ours stays untouched.
            CheckShape();
            if (!readOnly)
            {
                Execute("PRAGMA journal_mode=WAL;");
                Execute("PRAGMA synchronous=FULL;");
                Execute("CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");

                // With row ids, so a value is written in place into a blob of its size, from a buffer that is
                // reused, instead of through a copy of exactly its length.
                Execute("CREATE TABLE IF NOT EXISTS bytes (key TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL);");
                _hasTable = true;
                _hasBytesTable = true;
                _upsert = Prepare("INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", "$key", "$value");
                _delete = Prepare("DELETE FROM entries WHERE key = $key; DELETE FROM bytes WHERE key = $key;", "$key");
                _select = Prepare("SELECT CAST(value AS BLOB) FROM entries WHERE key = $key;", "$key");
                _bytesUpsert = Prepare("INSERT INTO bytes (key, value) VALUES ($key, zeroblob($length)) ON CONFLICT(key) DO UPDATE SET value = excluded.value RETURNING rowid;", "$key", "$length");
                _bytesUpsert.Parameters[1].SqliteType = SqliteType.Integer;
                _bytesDelete = Prepare("DELETE FROM bytes WHERE key = $key;", "$key");
                _textDelete = Prepare("DELETE FROM entries WHERE key = $key;", "$key");

                // A write's transaction is begun and ended by kept commands: a transaction object made for each
                // write made two new commands and their statements, on every save of every level.
                _begin = Prepare("BEGIN IMMEDIATE;");
                _commit = Prepare("COMMIT;");
                _rollback = Prepare("ROLLBACK;");
            }
        }
        catch
        {
            DisposeCommands();
            _connection.Dispose();
            throw;
        }
    }

    public string Path { get; }

    public bool IsReadOnly { get; }

    public static SqliteKeyValueFile OpenForWriting(string path, int busyTimeoutSeconds)
    {
        if (Directory.Exists(path))
        {
            throw new DamagedStoreException("it is a folder, not a file");
        }

        // Checked before SQLite sees the file: SQLite would delete a side file it finds no use for.
        if (!LooksLikeDatabase(path))
        {
            throw new DamagedStoreException("it is not an SQLite database");
        }

        return new SqliteKeyValueFile(path, readOnly: false, busyTimeoutSeconds, immutable: false);
    }

    /// <summary>Opens a file that cannot be written for reading; a read-only folder is read as it stands.</summary>
    public static SqliteKeyValueFile OpenForReading(string path, int busyTimeoutSeconds)
    {
        try
        {
            return new SqliteKeyValueFile(path, readOnly: true, busyTimeoutSeconds, immutable: false);
        }
        catch (SqliteException problem) when (problem.SqliteErrorCode is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_FULL)
        {
            return new SqliteKeyValueFile(path, readOnly: true, busyTimeoutSeconds, immutable: true);
        }
    }

    public StoredEntries ReadAll()
    {
        var entries = new StoredEntries();
        if (!_hasTable)
        {
            return entries;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, CAST(value AS BLOB) FROM entries;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var bytes = reader.IsDBNull(1) ? [] : (byte[])reader.GetValue(1);
            if (TryDecode(bytes, out var text))
            {
                entries.Text[key] = text;
            }
            else
            {
                entries.NotText[key] = Encoding.UTF8.GetString(bytes);
            }
        }

        if (_hasBytesTable)
        {
            using var keys = _connection.CreateCommand();
            keys.CommandText = "SELECT key FROM bytes;";
            using var keyReader = keys.ExecuteReader();
            while (keyReader.Read())
            {
                entries.BytesKeys.Add(keyReader.GetString(0));
            }
        }

        return entries;
    }

    /// <summary>
    /// Writes the value in one transaction. With a guard, the value stored at that moment (by any process)
    /// is read inside the same transaction, and the guard may keep it instead. Returns the value the file
    /// holds afterwards, or null when the guard kept a value that is not text.
    /// </summary>
    public string? Write(string key, string value, IStoredValueGuard? guard = null, bool replacesBytes = false)
    {
        using var transaction = Begin();
        if (replacesBytes)
        {
            Run(_bytesDelete, key);
        }

        if (guard is not null && ReadText(key) is { } stored && guard.KeepsStored(stored, value))
        {
            transaction.Commit();
            return stored;
        }

        var upsert = Writable(_upsert);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = value;
        upsert.ExecuteNonQuery();
        transaction.Commit();
        return value;
    }

    /// <summary>
    /// Writes bytes under the key in one transaction, in place: the row gets a blob of the value's length and
    /// the bytes are written into it, so no copy of the value is made on the way. A text value under the key
    /// goes in the same transaction when <paramref name="replacesText"/> says there is one.
    /// </summary>
    public void WriteBytes(string key, ReadOnlySpan<byte> value, bool replacesText)
    {
        using var transaction = Begin();
        if (replacesText)
        {
            Run(_textDelete, key);
        }

        var upsert = Writable(_bytesUpsert);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = value.Length;
        var rowId = (long)upsert.ExecuteScalar()!;
        using (var blob = new SqliteBlob(_connection, "bytes", "value", rowId))
        {
            blob.Write(value);
        }

        transaction.Commit();
    }

    /// <summary>The bytes under the key, or null when the file holds none there.</summary>
    public byte[]? ReadBytes(string key)
    {
        if (!_hasBytesTable)
        {
            return null;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT value FROM bytes WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as byte[];
    }

    public void Delete(string key)
    {
        using var transaction = Begin();
        var delete = Writable(_delete);
        delete.Parameters[0].Value = key;
        delete.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// Copies the value under <paramref name="key"/>, bytes and type as they are, to the next free key of
    /// the series "<paramref name="prefix"/>.N", and drops the oldest of the series beyond
    /// <paramref name="maxKept"/>; all in one transaction. Returns the new key and the keys dropped.
    /// </summary>
    public (string Kept, List<string> Dropped) KeepAside(string key, string prefix, int maxKept)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        var series = new List<(long Number, string Key)>();
        using (var list = _connection.CreateCommand())
        {
            list.Transaction = transaction;
            list.CommandText = "SELECT key FROM entries WHERE substr(key, 1, length($prefix) + 1) = $prefix || '.';";
            list.Parameters.AddWithValue("$prefix", prefix);
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(0);
                if (BackupSeries.NumberOf(name, prefix) is { } number)
                {
                    series.Add((number, name));
                }
            }
        }

        var next = BackupSeries.NextNumber(series);
        var kept = BackupSeries.KeyFor(prefix, next);
        using (var copy = _connection.CreateCommand())
        {
            copy.Transaction = transaction;
            copy.CommandText = "INSERT INTO entries (key, value) SELECT $kept, value FROM entries WHERE key = $key;";
            copy.Parameters.AddWithValue("$kept", kept);
            copy.Parameters.AddWithValue("$key", key);
            copy.ExecuteNonQuery();
        }

        series.Add((next, kept));
        var dropped = BackupSeries.Oldest(series, maxKept);
        foreach (var name in dropped)
        {
            using var drop = _connection.CreateCommand();
            drop.Transaction = transaction;
            drop.CommandText = "DELETE FROM entries WHERE key = $key;";
            drop.Parameters.AddWithValue("$key", name);
            drop.ExecuteNonQuery();
        }

        transaction.Commit();
        return (kept, dropped);
    }

    public void Dispose()
    {
        DisposeCommands();
        _connection.Dispose();
    }

    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _select?.Dispose();
        _bytesUpsert?.Dispose();
        _bytesDelete?.Dispose();
        _textDelete?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
    }

    /// <summary>Begins a write's transaction, taking the write lock at once (as an immediate transaction does).</summary>
    private WriteTransaction Begin()
    {
        Writable(_begin).ExecuteNonQuery();
        return new WriteTransaction(this);
    }

    /// <summary>
    /// A write's transaction: committed by <see cref="Commit"/>, rolled back when left open (a statement that
    /// failed, or a commit that failed and left the transaction open).
    /// </summary>
    private readonly struct WriteTransaction(SqliteKeyValueFile file) : IDisposable
    {
        public void Commit() => Writable(file._commit).ExecuteNonQuery();

        public void Dispose()
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(file._connection.Handle) == 0)
            {
                Writable(file._rollback).ExecuteNonQuery();
            }
        }
    }

    private static void Run(SqliteCommand? command, string key)
    {
        var run = Writable(command);
        run.Parameters[0].Value = key;
        run.ExecuteNonQuery();
    }

    /// <summary>True for a missing or empty file (a new store) or one that starts with SQLite's header.</summary>
    private static bool LooksLikeDatabase(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Span<byte> header = stackalloc byte[16];
            var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            return read == 0 || (read == header.Length && header.SequenceEqual("SQLite format 3\0"u8));
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            // Missing, or not readable: SQLite gives the reason.
            return true;
        }
    }

    private static bool TryDecode(byte[] bytes, out string text)
    {
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private static SqliteCommand Writable(SqliteCommand? command) =>
        command ?? throw new InvalidOperationException("The saved data was opened for reading only.");

    private string? ReadText(string key)
    {
        var select = Writable(_select);
        select.Parameters[0].Value = key;
        return select.ExecuteScalar() is byte[] bytes && TryDecode(bytes, out var text) ? text : null;
    }

    /// <summary>
    /// Refuses a file whose pages are damaged or whose entries table is not ours (another program's file,
    /// an older layout): such a file is never written to.
    /// </summary>
    private void CheckShape()
    {
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                throw new DamagedStoreException($"its pages are damaged ({verdict})");
            }
        }

        var columns = ColumnsOf("entries");
        if (columns.Count == 0)
        {
            // A new file has no table yet (a read-only one then reads as empty); a file with tables of its own is another program's.
            using var others = _connection.CreateCommand();
            others.CommandText = "SELECT count(*) FROM sqlite_master;";
            if (Convert.ToInt64(others.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                throw new DamagedStoreException("it is a database of another kind, without the entries table");
            }

            _hasTable = false;
            _hasBytesTable = false;
            return;
        }

        if (columns.Count != 2 || columns[0] != "key" || columns[1] != "value")
        {
            throw new DamagedStoreException($"its entries table has the columns ({string.Join(", ", columns)}), not (key, value)");
        }

        // Saves from before byte values have no bytes table; it is made when the file is opened for writing.
        var bytesColumns = ColumnsOf("bytes");
        _hasBytesTable = bytesColumns.Count > 0;
        if (_hasBytesTable && (bytesColumns.Count != 2 || bytesColumns[0] != "key" || bytesColumns[1] != "value"))
        {
            throw new DamagedStoreException($"its bytes table has the columns ({string.Join(", ", bytesColumns)}), not (key, value)");
        }
    }

    /// <summary>The column names of a table, none when the file has no such table.</summary>
    private List<string> ColumnsOf(string table)
    {
        var columns = new List<string>();
        using var info = _connection.CreateCommand();
        info.CommandText = $"PRAGMA table_info({table});";
        using var reader = info.ExecuteReader();
        while (reader.Read())
        {
            columns.Add(reader.GetString(1));
        }

        return columns;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter(name, SqliteType.Text));
        }

        return command;
    }
}

/// <summary>What a file held: the entries that are text, and those whose bytes are not UTF-8 text.</summary>
internal sealed class StoredEntries
{
    public Dictionary<string, string> Text { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries that are not text, each with a lossy rendering for messages only.</summary>
    public Dictionary<string, string> NotText { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys of the byte values, which stay in the file until asked for.</summary>
    public HashSet<string> BytesKeys { get; } = new(StringComparer.Ordinal);
}

/// <summary>The file is not a store we can use as it stands (not a database, damaged, another layout).</summary>
public sealed class DamagedStoreException : Exception
{
    public DamagedStoreException(string message)
        : base(message)
    {
    }

    public DamagedStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public DamagedStoreException()
    {
    }
}
