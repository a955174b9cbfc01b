using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Popsmith.EndToEnd.Tests.Release;

public partial class VersionTests
{
    [GeneratedRegex(@"^Popsmith (?<version>\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?)$")]
    private static partial Regex Banner();

    [Fact]
    public async Task The_game_prints_the_version_git_gave_its_build_without_needing_a_display()
    {
        var executable = Path.Combine(AppContext.BaseDirectory, "Popsmith.dll");
        var start = new ProcessStartInfo(DotnetHost.Path, [executable, "--version"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(0, process.ExitCode);
        Assert.Equal("", (await errors).Trim());
        var match = Banner().Match((await output).Trim());
        Assert.True(match.Success, $"not a version line: '{(await output).Trim()}'");
        // The SDK's default for a project nobody versions is 1.0.0; a git-derived version is never that.
        Assert.NotEqual("1.0.0", match.Groups["version"].Value);
    }
}
