/*
 * Writes a tiny published game, legal texts and icon files into a temporary folder, then lets the
 * release code lay them out per platform and checks the result. Each test goes through Arrange,
 * which returns the finished folder; the archive tests hand that folder to Archiver.Pack and read
 * the archive back with the .NET readers. The file contents are only short words, since the tests
 * look at names, places, modes and metadata.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Popsmith.EndToEnd.Tests.Autoplay;
using Popsmith.Release;
using Popsmith.Release.Icon;
using Popsmith.Release.Packaging;

namespace Popsmith.EndToEnd.Tests.Release;

/// <summary>A small stand-in for a published game, laid out and packed as the release tool does for real.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly TempFolder _temp = new("layout");
    private readonly string _published;
    private readonly IReadOnlyList<(string Source, string Name)> _legal;
    private readonly IReadOnlyDictionary<string, string> _icons;

    /// <summary>
    /// Runs before each test, so each starts from a fresh published folder. The files must exist
    /// before Arrange is called, as it passes on only their paths.
    /// </summary>
    public LayoutTests()
    {
        _published = _temp.Sub("published");
        Directory.CreateDirectory(Path.Combine(_published, "content", "levels"));
        File.WriteAllText(Path.Combine(_published, "Popsmith"), "apphost");
        File.WriteAllText(Path.Combine(_published, "Popsmith.dll"), "game");
        File.WriteAllText(Path.Combine(_published, "libraylib.so"), "native");
        File.WriteAllText(Path.Combine(_published, "content", "levels", "level1.json"), "{}");
        File.WriteAllText(_temp.Sub("LICENSE"), "licence");
        File.WriteAllText(_temp.Sub("notices"), "notices");
        File.WriteAllText(_temp.Sub("runtime-notices"), "runtime notices");
        // Pairs the file to copy from with the name it must have in the release, which differ for
        // the two notices.
        _legal = [(_temp.Sub("LICENSE"), "LICENSE"), (_temp.Sub("notices"), "THIRD-PARTY-NOTICES.txt"), (_temp.Sub("runtime-notices"), "THIRD-PARTY-NOTICES-dotnet.txt")];
        // Stand-in icon files: drawing the real ones is the icon tests' business and takes seconds.
        _icons = new[] { IconFiles.PngName, IconFiles.IcoName, IconFiles.IcnsName }.ToDictionary(name => name, name =>
        {
            // Runs once per name while ToDictionary builds the map, so the file exists by the time
            // its path is stored.
            File.WriteAllText(_temp.Sub(name), name);
            return _temp.Sub(name);
        });
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_mac_bundle_names_an_executable_and_an_icon_that_are_inside_it()
    {
        var folder = Arrange("osx-arm64", "1.4.0-alpha.0.7");
        var contents = Path.Combine(folder, "Popsmith.app", "Contents");

        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        // A plist keeps a key and its value as neighbouring elements, so the value is the first
        // element after the key. Single makes a missing or repeated key fail the test.
        string Value(string key) => plist.Descendants("key").Single(k => k.Value == key).ElementsAfterSelf().First().Value;
        // The path is built from the plist's own value, so renaming the program in only one of the
        // two places fails here.
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", Value("CFBundleExecutable"))));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", Value("CFBundleIconFile"))));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "content", "levels", "level1.json")));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        // The two version fields carry only the numbers: 1.4.0-alpha.0.7 becomes 1.4.0, and the
        // full text is kept in CFBundleGetInfoString.
        Assert.Equal("1.4.0", Value("CFBundleShortVersionString"));
        Assert.Equal("1.4.0", Value("CFBundleVersion"));
        Assert.Equal("Popsmith 1.4.0-alpha.0.7", Value("CFBundleGetInfoString"));
        // The legal texts are expected twice: beside the app for whoever opens the download, and
        // inside it so they stay with the app when it is moved alone.
        foreach (var name in new[] { "LICENSE", "THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES-dotnet.txt" })
        {
            Assert.True(File.Exists(Path.Combine(folder, name)), name);
            Assert.True(File.Exists(Path.Combine(contents, "Resources", name)), name);
        }
    }

    [Fact]
    public void A_linux_folder_carries_a_desktop_entry_its_icon_and_the_installer_for_the_menu()
    {
        var folder = Arrange("linux-x64", "1.0.0");

        var entry = File.ReadAllLines(Path.Combine(folder, "popsmith.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Popsmith", entry);
        Assert.Contains(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal) && line.Contains("Popsmith", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, IconFiles.PngName)));
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")));
        // File.GetUnixFileMode throws on Windows, which has no such modes.
        if (!OperatingSystem.IsWindows())
        {
            Assert.True(File.GetUnixFileMode(Path.Combine(folder, "install-desktop-entry.sh")).HasFlag(UnixFileMode.UserExecute));
        }
    }

    [Fact]
    public void A_tar_archive_marks_programs_and_native_libraries_executable_whatever_the_build_machine_says()
    {
        var folder = Arrange("linux-x64", "1.0.0");
        var archive = _temp.Sub("game.tar.gz");

        Archiver.Pack(ArchiveKind.TarGz, folder, archive);

        var modes = new Dictionary<string, UnixFileMode>();
        using (var file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            // GetNextEntry returns null at the end of the archive, which ends the loop.
            while (tar.GetNextEntry() is { } entry)
            {
                modes[entry.Name] = entry.Mode;
            }
        }

        const string Top = "Popsmith-1.0.0-linux-x64/";
        // The constructor wrote the program and the library as plain files without an execute bit,
        // so the bits found here must have been set on the way into the archive.
        Assert.True(modes[Top + "Popsmith"].HasFlag(UnixFileMode.OtherExecute));
        Assert.True(modes[Top + "libraylib.so"].HasFlag(UnixFileMode.UserExecute));
        Assert.True(modes[Top + "install-desktop-entry.sh"].HasFlag(UnixFileMode.UserExecute));
        // The game's dll and its data must stay without the bit, so marking the whole folder
        // executable would fail.
        Assert.False(modes[Top + "Popsmith.dll"].HasFlag(UnixFileMode.UserExecute));
        Assert.False(modes[Top + "content/levels/level1.json"].HasFlag(UnixFileMode.UserExecute));
        Assert.True(modes.ContainsKey(Top + "THIRD-PARTY-NOTICES.txt"));
    }

    [Fact]
    public void A_zip_archive_holds_the_folder_by_its_name()
    {
        var folder = Arrange("win-x64", "2.0.0");
        var archive = _temp.Sub("game.zip");

        Archiver.Pack(ArchiveKind.Zip, folder, archive);

        using var zip = ZipFile.OpenRead(archive);
        // Separators are made alike first, so the checks below concern only the names.
        var names = zip.Entries.Select(entry => entry.FullName.Replace('\\', '/')).ToList();
        Assert.Contains("Popsmith-2.0.0-win-x64/Popsmith.dll", names);
        Assert.Contains("Popsmith-2.0.0-win-x64/content/levels/level1.json", names);
        Assert.Contains("Popsmith-2.0.0-win-x64/THIRD-PARTY-NOTICES-dotnet.txt", names);
    }

    /// <summary>
    /// The folder gets the target's own name for the version, such as Popsmith-1.0.0-linux-x64,
    /// because the archive tests expect that name as the top folder. The rid must be one that Find
    /// knows.
    /// </summary>
    private string Arrange(string rid, string version)
    {
        var target = ReleaseTarget.Find(rid)!;
        var folder = _temp.Sub(target.FolderName(version));
        Layouts.Arrange(target, version, _published, folder, _legal, _icons);
        return folder;
    }
}
