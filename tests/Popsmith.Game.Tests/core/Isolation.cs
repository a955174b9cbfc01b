using System.Diagnostics;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// What this machine lets a test do to a data folder behind the game's back: mount a read-only or a tiny
/// file system in a private mount namespace, and run the game as a user without rights (both need root).
/// A case that needs what is missing reports as skipped.
/// </summary>
internal static class Isolation
{
    public const int NobodyId = 65534;

    private static readonly Lazy<string?> MountProblem = new(FindMountProblem);
    private static readonly Lazy<string?> NobodyProblem = new(FindNobodyProblem);

    public static void RequireLinux()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("needs Linux");
        }
    }

    public static void RequirePrivateMounts()
    {
        if (MountProblem.Value is { } problem)
        {
            Assert.Skip(problem);
        }
    }

    public static void RequireUserWithoutRights()
    {
        if (NobodyProblem.Value is { } problem)
        {
            Assert.Skip(problem);
        }
    }

    private static string? FindMountProblem()
    {
        if (!Succeeds("sh", "-c", "test \"$(id -u)\" = 0"))
        {
            return "needs root to mount a private file system";
        }

        return Succeeds("unshare", "-m", "sh", "-c", "mount -t tmpfs -o size=64k none /tmp")
            ? null
            : "cannot make a private mount namespace here (unshare or mount refused)";
    }

    private static string? FindNobodyProblem()
    {
        if (!Succeeds("sh", "-c", "test \"$(id -u)\" = 0"))
        {
            return "needs root to run the game as another user";
        }

        // The other user must reach the dotnet host and the probe's build: exit code 2 is the probe's usage line.
        return Run(["setpriv", $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "env", "HOME=/tmp", DataProbe.Host, DataProbe.Assembly]) == 2
            ? null
            : "the user without rights cannot run the probe from this build folder";
    }

    private static bool Succeeds(string program, params string[] arguments) => Run([program, .. arguments]) == 0;

    private static int Run(string[] command)
    {
        try
        {
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in command[1..])
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
