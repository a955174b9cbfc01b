using Microsoft.Data.Sqlite;

namespace Popsmith.TestSupport;

/// <summary>The store's file read and written behind the store's back, as another program (or another copy of the game) would.</summary>
public static class RawStore
{
    public const string CreateTable = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;";

    public static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>As <see cref="Open"/>, with the store's table made if the file has none yet.</summary>
    public static SqliteConnection OpenWithTable(string path)
    {
        var connection = Open(path);
        Execute(connection, CreateTable);
        return connection;
    }

    public static string? Read(string path, string key)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM entries WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    /// <summary>The value's SQLite type and its bytes in hex, which tell apart what a string read would blur.</summary>
    public static string? Exact(string path, string key)
    {
        using var connection = Open(path);
        return Exact(connection, key);
    }

    /// <summary>As <see cref="Exact(string, string)"/>, through a connection already open.</summary>
    public static string? Exact(SqliteConnection connection, string key)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(value) || ':' || hex(value) FROM entries WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    public static List<string> Keys(string path)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM entries ORDER BY key";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return keys;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Stores a value given as "text:..." or "blob:HEX" or "bytes:HEX" (text with these exact bytes).</summary>
    public static void Put(string path, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var connection = OpenWithTable(path);
        using var command = connection.CreateCommand();
        var kind = value[..value.IndexOf(':', StringComparison.Ordinal)];
        var body = value[(kind.Length + 1)..];
        command.CommandText = kind switch
        {
            "text" => "INSERT OR REPLACE INTO entries VALUES ($key, $value)",
            "blob" => "INSERT OR REPLACE INTO entries VALUES ($key, unhex($value))",
            "bytes" => "INSERT OR REPLACE INTO entries VALUES ($key, CAST(unhex($value) AS TEXT))",
            _ => throw new ArgumentException("unknown kind " + kind, nameof(value)),
        };
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", body);
        command.ExecuteNonQuery();
    }
}
