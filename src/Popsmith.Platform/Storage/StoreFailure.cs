using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Popsmith.Platform.Storage;

/// <summary>
/// Sorts what went wrong with the store's file into what the store can do about it: a damaged file is
/// moved aside, a file that refuses writes is read, anything else leaves the game in memory.
/// </summary>
internal static class StoreFailure
{
    public static bool IsStorageFailure(Exception problem) =>
        problem is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException;

    /// <summary>The file's content is not a store of ours: only then may it be moved aside.</summary>
    public static bool IsDamage(Exception problem) =>
        problem is DamagedStoreException || problem is SqliteException { SqliteErrorCode: SQLITE_NOTADB or SQLITE_CORRUPT };

    /// <summary>The file or its folder cannot be written (mode, owner, a read-only disk).</summary>
    public static bool IsRefusedWrite(Exception problem) => problem switch
    {
        UnauthorizedAccessException => true,
        // A full disk refuses the write-ahead log's files: what is there can still be read.
        SqliteException { SqliteErrorCode: SQLITE_READONLY or SQLITE_CANTOPEN or SQLITE_PERM or SQLITE_FULL or SQLITE_IOERR } => true,
        IOException io => io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    public static string Reason(Exception problem, string? path = null) => problem switch
    {
        _ when path is not null && DiskIsFull(path) => "no space left on the disk",
        DamagedStoreException damaged => damaged.Message,
        SqliteException { SqliteErrorCode: SQLITE_NOTADB } => "it is not a database",
        SqliteException { SqliteErrorCode: SQLITE_CORRUPT } => "it is damaged",
        SqliteException { SqliteErrorCode: SQLITE_READONLY } => "it is read-only",
        SqliteException { SqliteErrorCode: SQLITE_CANTOPEN or SQLITE_PERM } => "it cannot be opened for writing",
        SqliteException { SqliteErrorCode: SQLITE_BUSY or SQLITE_LOCKED } => "another program is using it",
        SqliteException { SqliteErrorCode: SQLITE_FULL } => "no space left on the disk",
        SqliteException { SqliteErrorCode: SQLITE_IOERR } => "the disk reported an error",
        SqliteException sqlite => $"SQLite error {sqlite.SqliteErrorCode}",
        _ => DataFolder.Reason(problem),
    };

    /// <summary>SQLite reports a full disk as a plain I/O error when it cannot make its side files.</summary>
    private static bool DiskIsFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
