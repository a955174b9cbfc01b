using System.Diagnostics;
using Orbane.PlayerStats;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// Another process of the app on the same data folder: the test assembly started with "read-level FOLDER"
/// prints the stored level number that a fresh start of the statistics reads.
/// </summary>
internal static class SecondRun
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "read-level")
        {
            return RunTests(args);
        }

        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: read-level DATA_FOLDER");
            return 2;
        }

        DataFolder.Use(args[1]);
        Console.WriteLine(PlayerStatistics.Level);
        KeyValueStore.CloseShared();
        return 0;
    }

    /// <summary>The test runner's own entry, as the one it would generate: the testing platform's server mode
    /// or the in-process console runner.</summary>
    private static int RunTests(string[] args)
    {
        if (args.Any(arg => arg is "--server" or "--internal-msbuild-node"))
        {
            return Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework
                .RunAsync(args, SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult();
        }

        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }

    /// <summary>Runs the second process and returns what it printed.</summary>
    public static string ReadLevel(string dataFolder)
    {
        var assembly = typeof(SecondRun).Assembly.Location;
        // The SDK tells the processes it starts where its own host is; outside it, the one on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("read-level");
        start.ArgumentList.Add(dataFolder);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The second run did not start.");
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"The second run failed ({process.ExitCode}): {errors}");
        return output.Trim();
    }
}
