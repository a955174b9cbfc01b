using System.Collections.Concurrent;

namespace Popsmith.Platform.Content;

/// <summary>
/// The content/ folder. Every path in content is relative to it and must stay inside it: absolute paths,
/// paths that climb out with "..", and symbolic links whose target lies outside (or that loop) are refused,
/// so a content file can never make the game read elsewhere. Only regular files with something in them are
/// read, and never more than a stated number of bytes, so a named pipe cannot hang a reader and a link to a
/// device cannot fill the memory.
/// </summary>
public sealed class ContentRoot
{
    /// <summary>The most a JSON file (scene, template, asset) may hold; the main scene is about half a megabyte.</summary>
    public const long MaxJsonBytes = 4L << 20;

    /// <summary>The most a picture, sound or OBJ mesh file may hold.</summary>
    public const long MaxBinaryBytes = 16L << 20;

    // Links followed for one path, and folders walked below the root, before the path counts as a loop.
    private const int MaxLinkHops = 32;
    private const int MaxFolderDepth = 32;

    public ContentRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        RealDirectory = TryRealPath(Directory, out var real, out _) ? real : Directory;
    }

    public string Directory { get; }

    /// <summary>The folder with every symbolic link on its way resolved: what "inside content/" is measured against.</summary>
    public string RealDirectory { get; }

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
        if (!IsBelow(candidate, Directory))
        {
            error = $"path '{relative}' leaves content/";
            return false;
        }

        if (!TryRealPathThroughKnownFolder(candidate, out var real, out error))
        {
            error = $"path '{relative}': {error}";
            return false;
        }

        if (!IsBelow(real, RealDirectory))
        {
            error = $"path '{relative}' leads out of content/ through a symbolic link (to {real})";
            return false;
        }

        fullPath = candidate;
        error = "";
        return true;
    }

    /// <summary>
    /// Every content file below the folder, in no set order. A symbolic link is listed when it resolves to a
    /// file inside; a link that leaves the folder or loops is reported by name instead, and a linked folder is
    /// not walked (whatever it holds inside content/ is listed under its own path already).
    /// </summary>
    public IEnumerable<string> EnumerateFiles(Action<string, string> refuse)
    {
        ArgumentNullException.ThrowIfNull(refuse);
        var pending = new Stack<(string Folder, int Depth)>();
        pending.Push((Directory, 0));
        while (pending.Count > 0)
        {
            var (folder, depth) = pending.Pop();
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            {
                var file = ToRelative(entry.FullName);
                if (entry.LinkTarget is not null)
                {
                    if (!TryRealPath(entry.FullName, out var real, out var error))
                    {
                        refuse(file, error);
                    }
                    else if (!IsBelow(real, RealDirectory) && real != RealDirectory)
                    {
                        refuse(file, $"a symbolic link out of content/ (to {real}); content is only what lies inside the folder");
                    }
                    else if (File.Exists(real))
                    {
                        yield return entry.FullName;
                    }
                    else if (TryRealPath(folder, out var realFolder, out _) && (realFolder == real || IsBelow(realFolder, real)))
                    {
                        refuse(file, $"a symbolic link loop: it leads back to {ToRelativeReal(real)}, a folder it lies in");
                    }

                    continue;
                }

                if (entry is DirectoryInfo)
                {
                    if (depth + 1 > MaxFolderDepth)
                    {
                        refuse(file, $"folders nest deeper than {MaxFolderDepth}");
                    }
                    else
                    {
                        pending.Push((entry.FullName, depth + 1));
                    }
                }
                else
                {
                    yield return entry.FullName;
                }
            }
        }
    }

    /// <summary>
    /// The bytes of a resolved content file: a regular file, not empty, of at most <paramref name="limit"/>
    /// bytes. Pipes and devices show an empty size, so they are refused before anything opens them.
    /// </summary>
    public static bool TryReadBytes(string fullPath, long limit, out byte[] bytes, out string error)
    {
        bytes = [];

        // A link's own size is the length of its target's name: measure what it leads to.
        if (!TryRealPath(fullPath, out var real, out error))
        {
            return false;
        }

        var info = new FileInfo(real);
        if (System.IO.Directory.Exists(real))
        {
            error = "is a folder, not a file";
            return false;
        }

        if (!info.Exists)
        {
            error = "missing file";
            return false;
        }

        if (info.Length == 0)
        {
            error = "is empty, or not a regular file (a named pipe or a device); content files are regular files with something in them";
            return false;
        }

        if (info.Length > limit)
        {
            error = $"is {info.Length} bytes; a file of this kind may hold at most {limit} bytes";
            return false;
        }

        try
        {
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var buffer = new byte[info.Length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            bytes = read == buffer.Length ? buffer : buffer[..read];
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>The content path of a file inside the folder, with forward slashes.</summary>
    public string ToRelative(string fullPath) => Path.GetRelativePath(Directory, fullPath).Replace('\\', '/');

    /// <summary>The canonical form of a content path that resolved, used as the key of loaded files.</summary>
    public string Canonical(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            return relative;
        }

        var normalised = relative.Replace('\\', '/');
        if (normalised.StartsWith('/') || Path.IsPathRooted(normalised))
        {
            return normalised;
        }

        var candidate = Path.GetFullPath(Path.Combine(Directory, normalised));
        return IsBelow(candidate, Directory) ? ToRelative(candidate) : normalised;
    }

    private string ToRelativeReal(string real) =>
        real == RealDirectory ? "content/" : "content/" + Path.GetRelativePath(RealDirectory, real).Replace('\\', '/');

    private static bool IsBelow(string path, string folder) =>
        path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link on it followed, one part at a time; false for a loop.</summary>
    // The real paths of folders already walked for an earlier file: walking every folder of every path again
    // made a file record and texts per folder per file, megabytes of garbage as the game's content loads.
    // Filled from every thread that reads content.
    private readonly ConcurrentDictionary<string, string> _realFolders = new(StringComparer.Ordinal);

    /// <summary>
    /// <see cref="TryRealPath(string, out string, out string)"/> with the file's folder resolved once: a file
    /// that is not a link itself lies in its folder's real place; a linked file is walked whole, as before.
    /// </summary>
    private bool TryRealPathThroughKnownFolder(string fullPath, out string real, out string error)
    {
        if (Path.GetDirectoryName(fullPath) is not { Length: > 0 } folder)
        {
            return TryRealPath(fullPath, out real, out error);
        }

        if (!_realFolders.TryGetValue(folder, out var realFolder))
        {
            if (!TryRealPath(folder, out realFolder, out error))
            {
                real = realFolder;
                return false;
            }

            _realFolders[folder] = realFolder;
        }

        var inRealFolder = Path.Combine(realFolder, Path.GetFileName(fullPath));
        if (!TryReadLink(inRealFolder, out var link, out error))
        {
            real = inRealFolder;
            return false;
        }

        if (link is not null)
        {
            return TryRealPath(fullPath, out real, out error);
        }

        real = inRealFolder;
        error = "";
        return true;
    }

    /// <summary>Where the link at the path points (null for a plain file or folder); false when it cannot be read.</summary>
    private static bool TryReadLink(string path, out string? link, out string error)
    {
        try
        {
            link = new FileInfo(path).LinkTarget;
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            link = null;
            error = $"cannot be followed: {e.Message}";
            return false;
        }
    }

    private static bool TryRealPath(string fullPath, out string real, out string error)
    {
        var hops = 0;
        return TryRealPath(fullPath, ref hops, out real, out error);
    }

    private static bool TryRealPath(string fullPath, ref int hops, out string real, out string error)
    {
        var root = Path.GetPathRoot(fullPath) ?? "/";
        var current = root;
        foreach (var part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (!TryReadLink(next, out var link, out error))
            {
                real = next;
                return false;
            }

            if (link is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                real = next;
                error = "a symbolic link loop (or a chain of more than 32 links)";
                return false;
            }

            var target = Path.GetFullPath(Path.IsPathRooted(link) ? link : Path.Combine(current, link));
            if (!TryRealPath(target, ref hops, out current, out error))
            {
                real = current;
                return false;
            }
        }

        real = current;
        error = "";
        return true;
    }
}
