using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.TestSupport;

/// <summary>Points the data folder at a fresh temporary folder and captures the log for one test.</summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>With <paramref name="made"/> the folder exists before the data folder points at it; without, the store makes it.</summary>
    public TempDataFolder(string purpose = "test", bool made = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"popsmith-{purpose}-" + Guid.NewGuid().ToString("N"));
        if (made)
        {
            Directory.CreateDirectory(Path);
        }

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
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
