using Popsmith.Platform.Services;

namespace Popsmith.Platform.Storage;

/// <summary>
/// A run's hold on the data folder, taken once at start-up by the game and the autoplay alike: the folder
/// is made (or found unusable), the log file attached, the one-copy lock taken, and the store opened. No
/// case of the folder stops the run: each gives one clear line, and the game plays, in memory if it must.
/// When another copy of the game holds the folder this one says so and never opens the store.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    private readonly InstanceLock? _lock;

    private DataFolderSession(InstanceLock? held, string? anotherCopy)
    {
        _lock = held;
        AnotherCopyMessage = anotherCopy;
    }

    /// <summary>Set when another copy of the game plays on this folder; this run must not play.</summary>
    public string? AnotherCopyMessage { get; }

    public bool AnotherCopyRuns => AnotherCopyMessage is not null;

    /// <summary>True when this run holds the one-copy lock.</summary>
    public bool HoldsLock => _lock is not null;

    public static DataFolderSession Start(string? logFileName)
    {
        var folder = DataFolder.TryEnsure();
        string? logProblem = null;
        if (folder is not null && logFileName is not null)
        {
            logProblem = TryAttachLogFile(Path.Combine(folder, logFileName));
        }

        InstanceLock? held = null;
        string? lockProblem = null;
        if (folder is not null)
        {
            var outcome = InstanceLock.TryTake(folder, out held, out lockProblem);
            if (outcome == InstanceLockOutcome.HeldElsewhere)
            {
                var message = $"Popsmith is already running on the data folder \"{PlayerPath.Describe(folder)}\": this copy does not play, so the other's progress stays safe. Close this window and carry on in the other one.";
                PlayerNotices.Tell(message);
                return new DataFolderSession(null, message);
            }
        }

        var store = KeyValueStore.Shared;
        if (logProblem is not null)
        {
            StorageReport.Note($"Log file \"{PlayerPath.Describe(Path.Combine(folder!, logFileName!))}\" cannot be written ({logProblem}): the log goes to the console only.");
        }

        if (lockProblem is not null && store.IsPersistent)
        {
            StorageReport.Note($"Lock file \"{PlayerPath.Describe(Path.Combine(folder!, InstanceLock.FileName))}\" cannot be made ({lockProblem}): a second copy of the game on this folder would not be kept out.");
        }

        return new DataFolderSession(held, null);
    }

    public void Dispose()
    {
        KeyValueStore.CloseShared();
        _lock?.Dispose();
    }

    private static string? TryAttachLogFile(string path)
    {
        try
        {
            Log.AddSink(new FileLogSink(path));
            return null;
        }
        catch (Exception problem) when (DataFolder.IsFolderFailure(problem))
        {
            return DataFolder.Reason(problem);
        }
    }
}
