using Popsmith.Platform.Services;

namespace Popsmith.Platform.Storage;

/// <summary>
/// The folder that holds the player's saved data and the local logs: the XDG data home on Linux
/// ("$XDG_DATA_HOME/popsmith", else "~/.local/share/popsmith"), the local application data folder elsewhere.
/// Hosts that must not touch the player's own data (tests, the simulator) point it at a folder of their own.
/// </summary>
public static class DataFolder
{
    public const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const string FolderName = "popsmith";

    // Which folder a run uses is the run's own choice: a test or a tool on a folder of its own never moves another's.
    private static Choice Run => EngineServices.Current.Get<Choice>();

    /// <summary>Where the data lives now; the folder may not exist yet (see <see cref="Ensure"/>).</summary>
    public static string Path => Run.Override ?? DefaultPath();

    /// <summary>Points the data folder elsewhere for the rest of the run; null goes back to the player's folder.</summary>
    public static void Use(string? path)
    {
        Run.Override = path is null ? null : System.IO.Path.GetFullPath(path);
        Run.FailedPath = null;
        StorageReport.Reset();
    }

    public static string DefaultPath() => System.IO.Path.Combine(DataHome(), FolderName);

    /// <summary>The folder the data folder lives in: named in messages instead of the full path, which carries the user's name.</summary>
    public static string DataHome()
    {
        if (OperatingSystem.IsLinux())
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
            {
                // The XDG rules say a relative value is invalid and is ignored.
                dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return dataHome;
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
    }

    /// <summary>
    /// Creates the folder if needed (with any missing parents), readable by the user only whatever the umask,
    /// and returns its path. A folder that exists is left as it is: a host may point the data at a folder it
    /// shares with other things.
    /// </summary>
    public static string Ensure()
    {
        var path = Path;
        if (Directory.Exists(path))
        {
            return path;
        }

        PrivateFolder.Create(path);
        return path;
    }

    /// <summary>
    /// The folder, created if needed, or null when it cannot be made or used; the first failure for a
    /// folder is told once (log and screen), later callers just get null.
    /// </summary>
    public static string? TryEnsure()
    {
        var path = Path;
        if (Run.FailedPath == path)
        {
            return null;
        }

        try
        {
            Ensure();
            if (!Directory.Exists(path))
            {
                throw new IOException("it is not a folder");
            }

            return path;
        }
        catch (Exception problem) when (IsFolderFailure(problem))
        {
            Run.FailedPath = path;
            StorageReport.Tell($"Data folder \"{PlayerPath.Describe(path)}\" cannot be used ({Reason(problem)}): progress is kept in memory for this run and will not be saved.");
            return null;
        }
    }

    /// <summary>The full path of a file in the data folder; the folder is created.</summary>
    public static string FilePath(string fileName) => System.IO.Path.Combine(Ensure(), fileName);

    /// <summary>Creates the file empty if it is missing, and makes it readable and writable by the user only.</summary>
    public static void CreatePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite))
            {
            }

            return;
        }

        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.ReadWrite,
            UnixCreateMode = UserOnlyFile,
        };
        using (new FileStream(path, options))
        {
        }

        File.SetUnixFileMode(path, UserOnlyFile);
    }

    /// <summary>The short reason of an I/O failure, without the full path the exception's message carries.</summary>
    public static string Reason(Exception problem)
    {
        var message = problem.Message;
        return problem switch
        {
            FolderBlockedException => message,
            UnauthorizedAccessException => "permission denied",
            DirectoryNotFoundException => "a folder on its path is missing",
            IOException when message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "no space left on the disk",
            IOException when message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
            IOException when message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => "a file stands where a folder should be",
            IOException when message.Contains("File exists", StringComparison.OrdinalIgnoreCase) => "a file stands where a folder should be",
            IOException when message.Contains("already exists", StringComparison.OrdinalIgnoreCase) => "a file stands where a folder should be",
            _ => StripPaths(message),
        };
    }

    internal static bool IsFolderFailure(Exception problem) => problem is IOException or UnauthorizedAccessException;

    private static string StripPaths(string message)
    {
        // Exception messages quote the full path: keep the words around it only.
        var start = message.IndexOf('\'', StringComparison.Ordinal);
        var end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
        return start >= 0 && end > start ? (message[..start] + "'" + PlayerPath.Describe(message[(start + 1)..end]) + "'" + message[(end + 1)..]).TrimEnd('.') : message.TrimEnd('.');
    }

    private sealed class Choice
    {
        public string? Override;
        public string? FailedPath;
    }
}

/// <summary>Something other than a folder stands on the data folder's path.</summary>
public sealed class FolderBlockedException : IOException
{
    public FolderBlockedException(string message)
        : base(message)
    {
    }

    public FolderBlockedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public FolderBlockedException()
    {
    }
}
