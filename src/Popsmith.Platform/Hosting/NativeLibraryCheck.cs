using System.Runtime.InteropServices;

namespace Popsmith.Platform.Hosting;

/// <summary>
/// Looks for a native library the way the first call into it would, so that a game copied without it (a
/// single-file executable moved alone, a folder unpacked in part) says what is missing instead of dying
/// on a raw DllNotFoundException.
/// </summary>
public static class NativeLibraryCheck
{
    /// <summary>SQLite as SQLitePCLRaw bundles it: the store of saved progress and settings.</summary>
    public const string SqliteLibrary = "e_sqlite3";

    /// <summary>Null when the library loads; otherwise the line to show the player.</summary>
    public static string? FindMissing(string libraryName, string role) =>
        NativeLibrary.TryLoad(libraryName, typeof(NativeLibraryCheck).Assembly, null, out _)
            ? null
            : $"missing native library: {FileNameOf(libraryName)} ({role}) was not found beside the game in "
                + $"{AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}; keep every file of the game's folder together";

    /// <summary>What a native library of that name is called on this system.</summary>
    public static string FileNameOf(string libraryName) =>
        OperatingSystem.IsWindows() ? $"{libraryName}.dll"
        : OperatingSystem.IsMacOS() ? $"lib{libraryName}.dylib"
        : $"lib{libraryName}.so";
}
