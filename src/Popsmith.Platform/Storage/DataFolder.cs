namespace Popsmith.Platform.Storage;

/// <summary>
/// The folder that holds the player's saved data and the local logs: the XDG data home on Linux
/// ("$XDG_DATA_HOME/popsmith", else "~/.local/share/popsmith"), the local application data folder elsewhere.
/// Hosts that must not touch the player's own data (tests, the simulator) point it at a folder of their own.
/// </summary>
public static class DataFolder
{
    private const string FolderName = "popsmith";

    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string? _override;

    /// <summary>Where the data lives now; the folder may not exist yet (see <see cref="Ensure"/>).</summary>
    public static string Path => _override ?? DefaultPath();

    /// <summary>Points the data folder elsewhere for the rest of the run; null goes back to the player's folder.</summary>
    public static void Use(string? path) => _override = path is null ? null : System.IO.Path.GetFullPath(path);

    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
            {
                // The XDG rules say a relative value is invalid and is ignored.
                dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return System.IO.Path.Combine(dataHome, FolderName);
        }

        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    /// <summary>
    /// Creates the folder if needed, readable by the user only, and returns its path. A folder that exists is
    /// left as it is: a host may point the data at a folder it shares with other things.
    /// </summary>
    public static string Ensure()
    {
        var path = Path;
        if (Directory.Exists(path))
        {
            return path;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UserOnlyFolder);
        }

        return path;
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

    /// <summary>Opens a file in the data folder for appending; it is created readable by the user only.</summary>
    internal static FileStream OpenPrivateAppend(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UserOnlyFile;
        }

        return new FileStream(path, options);
    }
}
