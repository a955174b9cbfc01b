/*
 * Gives one test a private data folder under the system temp path. Construction closes the shared
 * store, redirects the data folder, then clears recorded analytics and notices; disposal undoes
 * the redirection and deletes the folder.
 */
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

/// <summary>Points the data folder at a fresh temporary folder and captures the log for one test.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "popsmith-test-" + Guid.NewGuid().ToString("N"));
        // The shared store is closed before the folder changes, so one left open by an earlier
        // test is not carried over.
        KeyValueStore.CloseShared();
        DataFolder.Use(Path);
        Analytics.ClearRecorded();
        PlayerNotices.Clear();
        Log.AddSink(Logged);
    }

    public string Path { get; }

    public CapturingLogSink Logged { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public int Warnings => Logged.Entries.Count(e => e.Level == LogLevel.Warning);

    public List<string> WarningLines => Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    public void Dispose()
    {
        KeyValueStore.CloseShared();
        DataFolder.Use(null);
        Log.RemoveSink(Logged);
        PlayerNotices.Clear();
        // Directory.Delete throws on a missing path, and a test may never have written anything.
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
