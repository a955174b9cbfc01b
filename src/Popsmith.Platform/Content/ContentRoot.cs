namespace Popsmith.Platform.Content;

/// <summary>
/// The content/ folder. Every path in content is relative to it and must stay inside it: absolute paths and
/// paths that climb out with ".." are refused, so a content file can never make the game read elsewhere.
/// </summary>
public sealed class ContentRoot
{
    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
    }

    public string Directory { get; }

    /// <summary>The content folder next to the executable, or the nearest one above the working directory.</summary>
    public static ContentRoot? Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (System.IO.Directory.Exists(beside))
        {
            return new ContentRoot(beside);
        }

        for (var dir = new DirectoryInfo(System.IO.Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (System.IO.Directory.Exists(candidate))
            {
                return new ContentRoot(candidate);
            }
        }

        return null;
    }

    /// <summary>
    /// Resolves a content path to a full file path. On refusal <paramref name="error"/> says why, and nothing
    /// outside the folder is touched.
    /// </summary>
    public bool TryResolve(string relative, out string fullPath, out string error)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relative))
        {
            error = "empty path";
            return false;
        }

        var normalised = relative.Replace('\\', '/');
        if (normalised.StartsWith('/') || Path.IsPathRooted(normalised) || (normalised.Length > 1 && normalised[1] == ':'))
        {
            error = $"path '{relative}' is absolute; content paths are relative to content/";
            return false;
        }

        var candidate = Path.GetFullPath(Path.Combine(Directory, normalised));
        if (!candidate.StartsWith(Directory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"path '{relative}' leaves content/";
            return false;
        }

        fullPath = candidate;
        error = "";
        return true;
    }

    /// <summary>The content path of a file inside the folder, with forward slashes.</summary>
    public string ToRelative(string fullPath) => Path.GetRelativePath(Directory, fullPath).Replace('\\', '/');

    /// <summary>The canonical form of a content path that resolved, used as the key of loaded files.</summary>
    public string Canonical(string relative) =>
        TryResolve(relative, out var full, out _) ? ToRelative(full) : relative.Replace('\\', '/');
}
