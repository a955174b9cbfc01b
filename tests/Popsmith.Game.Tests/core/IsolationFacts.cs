using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// What this machine lets a test do to a data folder behind the game's back: mount a read-only or a tiny
/// file system in a private mount namespace, and run the game as a user without rights (both need root).
/// </summary>
internal static class Isolation
{
    public const int NobodyId = 65534;

    private static readonly Lazy<string?> Missing = new(FindMissing);

    /// <summary>Null when every case can run here, else why not.</summary>
    public static string? Problem => Missing.Value;

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "needs Linux";
        }

        if (Environment.UserName != "root" && !string.Equals(Environment.GetEnvironmentVariable("USER"), "root", StringComparison.Ordinal) && !RunsAsRoot())
        {
            return "needs root to mount a private file system and to run as another user";
        }

        foreach (var tool in new[] { "unshare", "setpriv", "mount" })
        {
            if (!Succeeds("sh", "-c", $"command -v {tool}"))
            {
                return $"needs the '{tool}' command";
            }
        }

        return Succeeds("unshare", "-m", "sh", "-c", "mount -t tmpfs -o size=64k none /tmp") ? null : "cannot make a private mount namespace here";
    }

    private static bool RunsAsRoot() => Succeeds("sh", "-c", "test \"$(id -u)\" = 0");

    private static bool Succeeds(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A theory that reports as skipped where <see cref="Isolation"/> cannot run its cases.</summary>
public sealed class IsolatedTheoryAttribute : TheoryAttribute
{
    public IsolatedTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Isolation.Problem is { } problem)
        {
            Skip = problem;
        }
    }
}
