namespace Popsmith.Platform.Storage;

public enum InstanceLockOutcome
{
    /// <summary>This process is the one copy of the game on the folder.</summary>
    Taken,

    /// <summary>Another process holds the folder: this one must not play on its progress.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made or opened (a read-only or broken folder); nothing is held.</summary>
    Unavailable,
}

/// <summary>
/// One copy of the game per data folder: an exclusive lock on "popsmith.lock" held for the whole run. The
/// operating system drops the lock when the process ends, however it ends, so a crash never leaves the
/// folder locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "popsmith.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    public static InstanceLockOutcome TryTake(string folder, out InstanceLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            held = new InstanceLock(OpenExclusive(path, FileAccess.ReadWrite));
            return InstanceLockOutcome.Taken;
        }
        catch (IOException busy) when (IsHeldElsewhere(busy))
        {
            return InstanceLockOutcome.HeldElsewhere;
        }
        catch (Exception refused) when (DataFolder.IsFolderFailure(refused) && File.Exists(path))
        {
            // A read-only folder that has the file: a lock on a read-only handle still keeps a second copy out.
            try
            {
                held = new InstanceLock(OpenExclusive(path, FileAccess.Read));
                return InstanceLockOutcome.Taken;
            }
            catch (IOException busy) when (IsHeldElsewhere(busy))
            {
                return InstanceLockOutcome.HeldElsewhere;
            }
            catch (Exception failure) when (DataFolder.IsFolderFailure(failure))
            {
                problem = DataFolder.Reason(failure);
                return InstanceLockOutcome.Unavailable;
            }
        }
        catch (Exception failure) when (DataFolder.IsFolderFailure(failure))
        {
            problem = DataFolder.Reason(failure);
            return InstanceLockOutcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();

    private static FileStream OpenExclusive(string path, FileAccess access)
    {
        var options = new FileStreamOptions
        {
            Mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate,
            Access = access,

            // On Unix this takes an exclusive advisory lock on the file, refused at once while another holds it.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows() && access != FileAccess.Read)
        {
            options.UnixCreateMode = DataFolder.UserOnlyFile;
        }

        var file = new FileStream(path, options);
        if (!OperatingSystem.IsWindows() && access != FileAccess.Read)
        {
            // The umask may have taken bits off the mode asked for.
            File.SetUnixFileMode(file.SafeFileHandle, DataFolder.UserOnlyFile);
        }

        return file;
    }

    // The sharing violation .NET raises when the lock is held: EWOULDBLOCK on Unix, ERROR_SHARING_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException problem) =>
        problem is not FileNotFoundException and not DirectoryNotFoundException
        && (problem.HResult == 11 || (problem.HResult & 0xFFFF) == 32 || (problem.HResult & 0xFFFF) == 33);
}
