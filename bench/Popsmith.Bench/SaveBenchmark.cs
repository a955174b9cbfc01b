using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Orbane.PlayerStats;
using Popsmith.Platform.Storage;

namespace Popsmith.Bench;

/// <summary>
/// One save of the player's record as a won level makes it: the whole record written in its own durable
/// transaction, compared with what is on disk inside it. Also run as a one-off ("save-times N"), which
/// prints the median and the worst of N saves on this machine's disk.
/// </summary>
public class SaveBenchmark
{
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "popsmith-save-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(_folder);
        KeyValueStore.CloseShared();
        _ = PlayerStatistics.Level;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        KeyValueStore.CloseShared();
        DataFolder.Use(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void WinALevel() => PlayerStatistics.UpLevel();

    /// <summary>Times <paramref name="saves"/> saves one by one and prints the median and the worst.</summary>
    public static int MeasureOnce(int saves)
    {
        var benchmark = new SaveBenchmark();
        benchmark.Setup();
        var times = new double[saves];
        try
        {
            for (var i = 0; i < saves; i++)
            {
                var clock = Stopwatch.StartNew();
                benchmark.WinALevel();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
        }
        finally
        {
            benchmark.Cleanup();
        }

        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{saves} saves: median {times[saves / 2]:0.000} ms, worst {times[^1]:0.000} ms, mean {times.Average():0.000} ms"));
        return 0;
    }
}
