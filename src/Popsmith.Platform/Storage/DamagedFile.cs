using System.Globalization;

namespace Popsmith.Platform.Storage;

/// <summary>
/// Moves a store file that cannot be used out of the way under a dated name beside it, together with its
/// SQLite side files (a stale write-ahead log would otherwise be replayed into the fresh file). Nothing is
/// ever deleted: the player, or support, can still look at it.
/// </summary>
internal static class DamagedFile
{
    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>Returns where the file went: "saves.db.damaged-20261225T080102Z" (with "-2", "-3" on a clash).</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; Exists(target) || SideFileExists(target); n++)
        {
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        Move(path, target);
        foreach (var side in SideFiles)
        {
            if (Exists(path + side))
            {
                Move(path + side, target + side);
            }
        }

        return target;
    }

    private static bool SideFileExists(string target)
    {
        foreach (var side in SideFiles)
        {
            if (Exists(target + side))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }
}
