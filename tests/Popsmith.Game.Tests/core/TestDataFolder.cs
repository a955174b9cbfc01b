using Orbane.PlayerStats;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// A fresh temporary data folder, a captured log and a player record not yet loaded: the state of a first
/// start of the app on a new machine.
/// </summary>
internal sealed class TestDataFolder : IDisposable
{
    public TestDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "popsmith-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        KeyValueStore.CloseShared();
        DataFolder.Use(Path);
        PlayerStatistics.Unload();
        Analytics.ClearRecorded();
        Log.AddSink(Logged);
    }

    public string Path { get; }

    public CapturingLogSink Logged { get; } = new();

    public static string Stored(string key) => KeyValueStore.Shared.GetString(key, "<none>");

    /// <summary>Ends this run of the app: the next use of the statistics reads the file through a new store.</summary>
    public static void Restart()
    {
        KeyValueStore.CloseShared();
        PlayerStatistics.Unload();
    }

    public List<string> Warnings()
    {
        var warnings = new List<string>();
        foreach (var entry in Logged.Entries)
        {
            if (entry.Level == LogLevel.Warning)
            {
                warnings.Add(entry.Message);
            }
        }

        return warnings;
    }

    public void Dispose()
    {
        KeyValueStore.CloseShared();
        PlayerStatistics.Unload();
        DataFolder.Use(null);
        Log.RemoveSink(Logged);
        Directory.Delete(Path, recursive: true);
    }
}
