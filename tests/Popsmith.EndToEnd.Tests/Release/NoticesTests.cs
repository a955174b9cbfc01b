/*
 * Splits the notices into titled sections and compares them with the packages in the game's
 * restore output and the fonts in the content folder. ReadSections supplies the sections for the
 * checks on licence texts and native libraries, while the package check searches the whole text
 * for "Packages:" lines and compares them with ShippedPackages. The game must have been restored
 * first, or the package check fails with a message saying so.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Popsmith.EndToEnd.Tests.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt against what the game really ships: every package with files in the build (read
/// from the game's restore output, so a new or upgraded package is caught) and every font in content/.
/// </summary>
public partial class NoticesTests
{
    private static readonly string Notices = File.ReadAllText(RepositoryFiles.PathOf("THIRD-PARTY-NOTICES.txt"));

    // A section is a header between two rules of dashes (title, then "Packages:" and "License:" lines),
    // then its licence text up to the next rule.
    [GeneratedRegex(@"^-{78}\r?$", RegexOptions.Multiline)]
    private static partial Regex Rule();

    /// <summary>
    /// Must stay below Notices: static fields are initialised in the order they are written, and
    /// ReadSections reads that text.
    /// </summary>
    private static readonly List<(string Title, string Body)> Sections = ReadSections();

    [GeneratedRegex(@"^Packages: (?<list>.+)$", RegexOptions.Multiline)]
    private static partial Regex PackagesLine();

    [Fact]
    public void Every_package_the_game_ships_is_named_with_its_version()
    {
        // "Packages: A 1.0, B 2.0" gives "A 1.0" and "B 2.0". Trimming also drops the carriage
        // return that the pattern takes in when lines end in CRLF.
        var named = PackagesLine().Matches(Notices)
            .SelectMany(match => match.Groups["list"].Value.Split(',', StringSplitOptions.TrimEntries))
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

        var shipped = ShippedPackages();
        // An empty list would make the comparison below pass without checking anything.
        Assert.NotEmpty(shipped);
        var missing = shipped.Where(package => !named.Contains(package)).ToList();
        Assert.True(missing.Count == 0, $"THIRD-PARTY-NOTICES.txt lacks a section naming: {string.Join(", ", missing)} (add its licence text with a \"Packages: Id Version\" line)");
    }

    [Fact]
    public void Every_section_carries_a_licence_text_with_its_holder_or_dedication()
    {
        // Guards the loop: if the rules of dashes were no longer recognised, there would be few or
        // no sections to fail.
        Assert.True(Sections.Count >= 10, $"only {Sections.Count} sections were read");
        foreach (var (title, body) in Sections)
        {
            Assert.True(body.Length >= 250, $"'{title}' has {body.Length} characters of licence text");
            Assert.True(
                body.Contains("Copyright", StringComparison.OrdinalIgnoreCase) || body.Contains("public domain", StringComparison.OrdinalIgnoreCase),
                $"'{title}' names neither a copyright holder nor a public-domain dedication");
        }
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("GLFW")]
    [InlineData("miniaudio")]
    [InlineData("stb single-file libraries")]
    [InlineData("SQLite (")]
    [InlineData(".NET runtime")]
    public void The_libraries_compiled_into_native_code_have_sections_of_their_own(string title)
    {
        // Only the start of the title must match, so a version may follow. The bracket in "SQLite
        // (" keeps a longer name that merely begins with SQLite from matching.
        Assert.Contains(Sections, section => section.Title.StartsWith(title, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_font_in_content_is_named_in_the_notices_with_the_licence_beside_it()
    {
        var fonts = Directory.EnumerateFiles(RepositoryFiles.PathOf("content"), "*", SearchOption.AllDirectories)
            .Where(file => Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" or ".woff" or ".woff2")
            .ToList();
        Assert.NotEmpty(fonts);
        // Line endings are made alike here and in the licence below, so the word-for-word
        // comparison doesn't depend on how the files were checked out.
        var notices = Notices.ReplaceLineEndings("\n");
        foreach (var font in fonts)
        {
            var name = Path.GetFileName(font);
            Assert.True(notices.Contains(name, StringComparison.Ordinal), $"{name} in content/ has no notice");
            // Name.ttf needs Name.LICENSE.txt in the same folder.
            var licence = Path.ChangeExtension(font, ".LICENSE.txt");
            Assert.True(File.Exists(licence), $"{name} has no licence file beside it ({Path.GetFileName(licence)})");
            Assert.True(
                notices.Contains(File.ReadAllText(licence).ReplaceLineEndings("\n").Trim(), StringComparison.Ordinal),
                $"the notices do not carry {Path.GetFileName(licence)} word for word");
        }
    }

    private static List<(string Title, string Body)> ReadSections()
    {
        // The text before the first rule is part 0, so headers fall on odd indexes and each body
        // follows its header: two sections give parts 0 to 4, read at 1 and 3. A last header
        // without a body is left out.
        var parts = Rule().Split(Notices);
        var sections = new List<(string Title, string Body)>();
        for (var i = 1; i + 1 < parts.Length; i += 2)
        {
            var header = parts[i].Trim().Split('\n').Select(line => line.TrimEnd('\r'));
            // A title may run over several lines, which are joined with spaces up to the first
            // "Packages:" or "License:" line.
            var title = string.Join(" ", header.TakeWhile(line => !line.StartsWith("Packages:", StringComparison.Ordinal) && !line.StartsWith("License:", StringComparison.Ordinal)));
            sections.Add((title, parts[i + 1].Trim()));
        }

        return sections;
    }

    /// <summary>"Id Version" of every package that puts files into the game: run-time or native assets, not build tools.</summary>
    private static List<string> ShippedPackages()
    {
        var assets = RepositoryFiles.PathOf("src", "Popsmith", "obj", "project.assets.json");
        Assert.True(File.Exists(assets), $"the game has not been restored: {assets}");
        using var json = JsonDocument.Parse(File.ReadAllText(assets));
        // A package listed under several targets is kept once, and sorting gives the failure
        // message a steady order.
        var shipped = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var target in json.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var library in target.Value.EnumerateObject())
            {
                if (library.Value.GetProperty("type").GetString() == "package" && PutsFilesInTheGame(library.Value))
                {
                    // Restore writes "Id/1.2.3", while the notices write "Id 1.2.3".
                    shipped.Add(library.Name.Replace('/', ' '));
                }
            }
        }

        return [.. shipped];
    }

    private static bool PutsFilesInTheGame(JsonElement library)
    {
        foreach (var kind in new[] { "runtime", "native", "runtimeTargets", "resource" })
        {
            // A file named _._ is NuGet's marker for an empty folder, so a group holding only such
            // markers ships nothing.
            if (library.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(file => !file.Name.EndsWith("/_._", StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }
}
