using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Services;

/// <summary>
/// The desktop game's log: "popsmith.log" in the XDG state folder ("$XDG_STATE_HOME/popsmith", else
/// "~/.local/state/popsmith"), a folder the owner alone may open (0700), plus warnings and errors on the
/// terminal. A log that cannot be opened (a read-only folder, a path that is a file) never stops the game: the
/// terminal takes over and one line says so.
/// </summary>
public static class GameLog
{
    public const string FileName = "popsmith.log";

    private const string FolderName = "popsmith";

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable);

    public static string DefaultFolder(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            var stateHome = environment("XDG_STATE_HOME");
            if (string.IsNullOrEmpty(stateHome) || !Path.IsPathRooted(stateHome))
            {
                // A relative XDG value is invalid and is ignored.
                stateHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            }

            return Path.Combine(stateHome, FolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName, "logs");
    }

    /// <summary>
    /// Attaches the terminal and the file, and returns the file's sink; null when the file could not be opened,
    /// after one line on <paramref name="errors"/> saying where the log was meant to be and why it is not there.
    /// </summary>
    public static FileLogSink? Start(string folder, LogLevel fileMinimum, LogLevel terminalMinimum, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        Log.AddSink(new ConsoleLogSink(terminalMinimum));
        var path = Path.Combine(folder, FileName);
        try
        {
            EnsurePrivateFolder(folder);
            var sink = new FileLogSink(path, fileMinimum);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"log: cannot write {PlayerPath.Describe(path)} ({Reason(error, path)}); warnings and errors go to this terminal only");
            return null;
        }
    }

    private static void EnsurePrivateFolder(string folder)
    {
        PrivateFolder.Create(folder);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The umask trims the mode of a new folder, and an existing one may be open to others: it is ours alone.
        if ((File.GetUnixFileMode(folder) & ~OwnerOnlyFolder) != 0 || (File.GetUnixFileMode(folder) & OwnerOnlyFolder) != OwnerOnlyFolder)
        {
            File.SetUnixFileMode(folder, OwnerOnlyFolder);
        }
    }

    // The system's message names the full path, user name and all; the line above names it already.
    private static string Reason(Exception error, string path)
    {
        var reason = error.Message.Replace(path, "", StringComparison.Ordinal);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            reason = reason.Replace(home, "~", StringComparison.Ordinal);
        }

        return reason.Trim(' ', ':', '\'', '"', '.');
    }
}
