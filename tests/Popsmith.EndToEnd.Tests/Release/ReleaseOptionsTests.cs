/*
 * Feeds command lines to ReleaseOptions.Parse and checks the chosen platforms, the trimming and
 * the error text, then checks how a target's folder name and extension form the archive's name.
 */
using Popsmith.Release;

namespace Popsmith.EndToEnd.Tests.Release;

public class ReleaseOptionsTests
{
    /// <summary>
    /// Each row holds the arguments, the expected platforms in order, whether the build is trimmed,
    /// and the error. A platform given twice is kept once, at its first place. In rows with an
    /// error the two middle values are not checked.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        { "", "linux-x64 win-x64 osx-x64 osx-arm64", true, "" },
        { "--untrimmed", "linux-x64 win-x64 osx-x64 osx-arm64", false, "" },
        { "osx-arm64 linux-x64 osx-arm64", "osx-arm64 linux-x64", true, "" },
        { "--out dist win-x64", "win-x64", true, "" },
        { "linux-arm64", "", true, "no release for 'linux-arm64': the game needs raylib's native window library, which exists here for linux-x64, win-x64, osx-x64, osx-arm64 only" },
        { "--fast", "", true, "unknown option '--fast'" },
        { "--out", "", true, "--out needs a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Arguments_choose_the_platforms_and_refuse_those_without_a_window_library(string args, string rids, bool trimmed, string error)
    {
        // Dropping empty entries turns "" into no arguments at all, instead of one empty argument.
        var options = ReleaseOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var problem);

        // Success is reported as an empty text, not null, as the rows without an error expect "".
        Assert.Equal(error, problem);
        if (error.Length > 0)
        {
            Assert.Null(options);
            return;
        }

        Assert.NotNull(options);
        Assert.Equal(rids, string.Join(" ", options.Targets.Select(target => target.Rid)));
        Assert.Equal(trimmed, options.Trimmed);
    }

    [Theory]
    [InlineData("linux-x64", "Popsmith-1.2.3-linux-x64.tar.gz")]
    [InlineData("win-x64", "Popsmith-1.2.3-win-x64.zip")]
    [InlineData("osx-x64", "Popsmith-1.2.3-osx-x64.tar.gz")]
    [InlineData("osx-arm64", "Popsmith-1.2.3-osx-arm64.tar.gz")]
    public void Archive_names_carry_the_version_and_the_platform(string rid, string expected)
    {
        var target = ReleaseTarget.Find(rid)!;

        Assert.Equal(expected, target.FolderName("1.2.3") + target.ArchiveExtension);
    }
}
