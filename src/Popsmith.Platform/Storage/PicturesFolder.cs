namespace Popsmith.Platform.Storage;

/// <summary>
/// Where the game saves pictures for the player: the XDG pictures folder on Linux (the environment's
/// XDG_PICTURES_DIR, else the one named in user-dirs.dirs, when that folder exists), the user's pictures
/// folder elsewhere; failing that, a "pictures" folder in the game's data folder.
/// </summary>
public static class PicturesFolder
{
    public const string FallbackName = "pictures";

    /// <summary>The folder to save into now; it exists when this returns.</summary>
    public static string Ensure()
    {
        var folder = Find(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (folder is not null)
        {
            return folder;
        }

        var fallback = System.IO.Path.Combine(DataFolder.Ensure(), FallbackName);
        Directory.CreateDirectory(fallback);
        return fallback;
    }

    /// <summary>The player's own pictures folder if there is one that exists, else null.</summary>
    public static string? Find(Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsLinux())
        {
            return Existing(environment("XDG_PICTURES_DIR"), home) ?? Existing(FromUserDirs(environment, home), home);
        }

        return Existing(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), home);
    }

    private static string? Existing(string? folder, string home)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return null;
        }

        folder = folder.Replace("$HOME", home, StringComparison.Ordinal);
        return System.IO.Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The pictures line of user-dirs.dirs: XDG_PICTURES_DIR="$HOME/Pictures".</summary>
    private static string? FromUserDirs(Func<string, string?> environment, string home)
    {
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathRooted(config))
        {
            config = System.IO.Path.Combine(home, ".config");
        }

        var file = System.IO.Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var trimmed = line.Trim();
                if (trimmed.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                {
                    return trimmed["XDG_PICTURES_DIR=".Length..].Trim('"');
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }
}
