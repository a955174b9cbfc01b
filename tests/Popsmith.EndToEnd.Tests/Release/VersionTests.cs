/*
 * Runs the built game with --version as a separate process and checks its exit code, its error
 * output and the one line it prints.
 */
using System.Text.RegularExpressions;
using Popsmith.EndToEnd.Tests.CommandLine;

namespace Popsmith.EndToEnd.Tests.Release;

public partial class VersionTests
{
    /// <summary>
    /// Accepts "Popsmith 1.2.3" and "Popsmith 1.2.3-alpha.0.4", but not a "+" suffix with build
    /// metadata.
    /// </summary>
    [GeneratedRegex(@"^Popsmith (?<version>\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?)$")]
    private static partial Regex Banner();

    [Fact]
    public async Task The_game_prints_the_version_git_gave_its_build_without_needing_a_display()
    {
        var run = await ProgramRun.RunAsync("Popsmith.dll", ["--version"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Errors.Trim());
        var match = Banner().Match(run.Output.Trim());
        Assert.True(match.Success, $"not a version line: '{run.Output.Trim()}'");
        // The SDK's default for a project nobody versions is 1.0.0; a git-derived version is never that.
        Assert.NotEqual("1.0.0", match.Groups["version"].Value);
    }
}
