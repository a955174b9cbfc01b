using System.Globalization;
using System.Text.Json;
using Orbane.PlayerStats;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.DataProbe;

/// <summary>
/// Another run of the game on a data folder, for the tests that need a real second process: it starts up
/// through the same data-folder session as the game and the autoplay, does one thing, and prints what it saw.
/// Warnings and errors go to standard error, one per line, as the game's terminal shows them.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: Popsmith.DataProbe (start | hold | win N | analytics N TAG) DATA_FOLDER";

    private static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The game's own log: the file in the XDG state folder, warnings and errors on standard error.
        GameLog.Start(GameLog.DefaultFolder(), LogLevel.Info, LogLevel.Warning, Console.Error);
        DataFolder.Use(args[^1]);
        try
        {
            return args[0] switch
            {
                "start" => Start(),
                "hold" => Hold(),
                "win" => Win(int.Parse(args[1], CultureInfo.InvariantCulture)),
                "analytics" => Report(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]),
                _ => Refuse(),
            };
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static int Refuse()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Starts up as the game does, plays and wins one level, and prints the level before and after and the store's state.</summary>
    private static int Start()
    {
        using var data = DataFolderSession.Start("popsmith.log");
        if (data.AnotherCopyRuns)
        {
            return 4;
        }

        var before = PlayerStatistics.Level;
        Analytics.ProgressionEvent(ProgressionStatus.Start, "Level " + before.ToString(CultureInfo.InvariantCulture), 0);
        PlayerStatistics.UpLevel();
        var store = KeyValueStore.Shared;
        Console.Out.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["before"] = before,
            ["after"] = PlayerStatistics.Level,
            ["persistent"] = store.IsPersistent,
            ["readOnly"] = store.IsReadOnly,
            ["movedAside"] = store.MovedAsideTo is null ? null : Path.GetFileName(store.MovedAsideTo),
            ["notices"] = PlayerNotices.Current.Count,
            ["lock"] = data.HoldsLock,
        }));
        return 0;
    }

    /// <summary>Takes the folder and keeps it until standard input closes, as a copy of the game left open.</summary>
    private static int Hold()
    {
        using var data = DataFolderSession.Start(null);
        Console.Out.WriteLine(data.AnotherCopyRuns ? "refused" : "held " + PlayerStatistics.Level.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>Wins N levels one save at a time, without the one-copy lock (a copy started before it existed, or a crashed one's successor).</summary>
    private static int Win(int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            PlayerStatistics.UpLevel();
        }

        Console.Out.WriteLine(PlayerStatistics.Level.ToString(CultureInfo.InvariantCulture));
        KeyValueStore.CloseShared();
        return 0;
    }

    /// <summary>Reports N progression events named after the tag, as fast as it can.</summary>
    private static int Report(int events, string tag)
    {
        for (var i = 0; i < events; i++)
        {
            Analytics.ProgressionEvent(ProgressionStatus.Start, tag + " " + i.ToString(CultureInfo.InvariantCulture), i);
        }

        return 0;
    }
}

