namespace Popsmith.Release;

internal enum ArchiveKind
{
    TarGz,
    Zip,
}

internal enum LayoutKind
{
    /// <summary>The game in a plain folder, with a desktop entry and an icon for Linux menus.</summary>
    LinuxFolder,

    /// <summary>The game in a plain folder; the executable carries the icon.</summary>
    WindowsFolder,

    /// <summary>The game inside Popsmith.app, the form a Mac opens with a double click.</summary>
    MacBundle,
}

/// <summary>A platform the game is released for: its runtime identifier, how it is laid out, how it is packed.</summary>
internal sealed record ReleaseTarget(string Rid, LayoutKind Layout, ArchiveKind Archive)
{
    /// <summary>
    /// The platforms Raylib-cs ships a native window library for and that we release; the game's project
    /// refuses other runtime identifiers at build time.
    /// </summary>
    public static IReadOnlyList<ReleaseTarget> All { get; } =
    [
        new("linux-x64", LayoutKind.LinuxFolder, ArchiveKind.TarGz),
        new("win-x64", LayoutKind.WindowsFolder, ArchiveKind.Zip),
        new("osx-x64", LayoutKind.MacBundle, ArchiveKind.TarGz),
        new("osx-arm64", LayoutKind.MacBundle, ArchiveKind.TarGz),
    ];

    public string ArchiveExtension => Archive == ArchiveKind.Zip ? ".zip" : ".tar.gz";

    /// <summary>The name of the archive's top folder and, with the extension, of the archive.</summary>
    public string FolderName(string version) => $"Popsmith-{version}-{Rid}";

    public static ReleaseTarget? Find(string rid) => All.FirstOrDefault(target => target.Rid == rid);
}
