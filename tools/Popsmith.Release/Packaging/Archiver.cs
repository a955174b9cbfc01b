using System.Formats.Tar;
using System.IO.Compression;

namespace Popsmith.Release.Packaging;

/// <summary>
/// Packs a laid-out folder as the archive its platform opens by double click: .zip for Windows, .tar.gz for
/// Linux and macOS. Tar entries get their modes from the file's role, not from the build machine's file
/// system, so an archive made on Windows still starts on a Mac.
/// </summary>
internal static class Archiver
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Packs <paramref name="folder"/> (its name as the archive's top folder) into <paramref name="archive"/>.</summary>
    public static void Pack(ArchiveKind kind, string folder, string archive)
    {
        if (File.Exists(archive))
        {
            File.Delete(archive);
        }

        if (kind == ArchiveKind.Zip)
        {
            ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
            return;
        }

        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        WriteDirectory(tar, parent, Path.GetFullPath(folder));
    }

    /// <summary>True for the files a player's system must be able to run: programs, scripts and native libraries.</summary>
    public static bool IsExecutable(string name) =>
        name is Layouts.ExecutableName or "createdump" || name.EndsWith(".sh", StringComparison.Ordinal)
        || name.EndsWith(".so", StringComparison.Ordinal) || name.EndsWith(".dylib", StringComparison.Ordinal);

    private static void WriteDirectory(TarWriter tar, string root, string directory)
    {
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, EntryName(root, directory) + "/") { Mode = Executable });
        foreach (var file in Directory.EnumerateFiles(directory).Order(StringComparer.Ordinal))
        {
            using var data = File.OpenRead(file);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, EntryName(root, file))
            {
                Mode = IsExecutable(Path.GetFileName(file)) ? Executable : Plain,
                DataStream = data,
            });
        }

        foreach (var child in Directory.EnumerateDirectories(directory).Order(StringComparer.Ordinal))
        {
            WriteDirectory(tar, root, child);
        }
    }

    private static string EntryName(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
