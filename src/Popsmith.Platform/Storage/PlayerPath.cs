namespace Popsmith.Platform.Storage;

/// <summary>
/// How a path is written in messages: relative to the XDG folder or the home folder it lies in
/// ("$XDG_STATE_HOME/popsmith/popsmith.log", "~/.local/share/popsmith"), so a log or a screenshot of the window
/// never carries the player's user name.
/// </summary>
public static class PlayerPath
{
    private static readonly string[] XdgVariables = ["XDG_STATE_HOME", "XDG_DATA_HOME", "XDG_PICTURES_DIR", "XDG_CONFIG_HOME"];

    public static string Describe(string path) => Describe(path, Environment.GetEnvironmentVariable, HomeFolder());

    public static string Describe(string path, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var full = Path.GetFullPath(path);
        foreach (var variable in XdgVariables)
        {
            if (Relative(full, environment(variable)) is { } underXdg)
            {
                return "$" + variable + underXdg;
            }
        }

        return Relative(full, home) is { } underHome ? "~" + underHome : full;
    }

    private static string? HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home;
    }

    // The rest of the path after the folder, starting with its separator, or null when the path is not inside.
    private static string? Relative(string full, string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder))
        {
            return null;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (root.Length <= 1)
        {
            return null;
        }

        if (full.Length == root.Length && full.Equals(root, StringComparison.Ordinal))
        {
            return "";
        }

        return full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal) && full[root.Length] == Path.DirectorySeparatorChar
            ? full[root.Length..]
            : null;
    }
}
