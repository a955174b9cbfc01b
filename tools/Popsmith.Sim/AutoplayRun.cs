/*
 * Points the process at the run's own data folder, opens the content and a host, loads the main
 * scene, then has an Autoplayer play levels until the count is reached, one is not won or the host
 * stops. Execute sets the process-wide folder, store and log sinks and resets them whatever
 * happens; Play does the work between. JSON goes to output, messages for people to errors. Exit
 * codes: 0 every level won, 1 content or scene failed, 2 no window, 3 fewer wins than asked, 4
 * another copy holds the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Popsmith.Platform.Content;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Sim;

/// <summary>One autoplay run from start-up to the summary line.</summary>
internal static class AutoplayRun
{
    private const string LogFileName = "popsmith.log";

    /// <summary>The exit code of a run that did not play because a copy of the game holds the data folder.</summary>
    public const int AnotherCopyExitCode = 4;

    /// <summary>Plays the run; <paramref name="playStarting"/> is told just before its first level begins.</summary>
    public static int Execute(AutoplayOptions options, TextWriter output, TextWriter errors, Action? playStarting = null)
    {
        // Saves and logs go to the run's own folder, never the player's; it starts up as the game does.
        DataFolder.Use(options.DataDirectory);
        KeyValueStore.CloseShared();
        var problems = new ProblemLogSink(errors);
        Log.AddSink(problems);
        try
        {
            // Disposed on leaving the try block, so the session ends before the finally block
            // clears the sinks and resets the folder it was started in.
            using var data = DataFolderSession.Start(LogFileName);
            if (data.AnotherCopyRuns)
            {
                return AnotherCopyExitCode;
            }

            return Play(options, output, errors, playStarting);
        }
        finally
        {
            Log.ClearSinks();
            KeyValueStore.CloseShared();
            DataFolder.Use(null);
        }
    }

    private static int Play(AutoplayOptions options, TextWriter output, TextWriter errors, Action? playStarting)
    {
        var startUp = Stopwatch.StartNew();
        // A job whose parent run has checked the content only opens it. Null from either path ends
        // the run with exit code 1.
        var library = options.ContentChecked
            ? ContentStartup.OpenChecked(typeof(GameManager).Assembly, errors)
            : ContentStartup.Prepare(typeof(GameManager).Assembly, errors);
        var contentSeconds = startUp.Elapsed.TotalSeconds;
        if (library is null)
        {
            return 1;
        }

        IPlayHost? host;
        if (options.Window)
        {
            host = options.RealPointer
                ? PlayerWindowHost.TryOpen(options.Seed, options.WindowWidth, options.WindowHeight, out var failure)
                : WindowPlayHost.TryOpen(options.Seed, options.WindowWidth, options.WindowHeight, out failure);
            if (host is null)
            {
                errors.WriteLine(failure);
                return 2;
            }
        }
        else
        {
            host = new HeadlessPlayHost(options.Seed, options.LooksWaitForShots);
        }

        using (host)
        {
            // Read before the scene loads and play can move it, so the summary shows where the run
            // began.
            var startLevel = StoredProgress.Level();
            // Started before the scene load, so the summary's wall seconds and the speed figures
            // include loading, though not the content step.
            var clock = Stopwatch.StartNew();
            if (ContentScenes.Load(host.Engine, library, ContentScenes.MainScene).Count > 0)
            {
                return 1;
            }

            // The scene figure is what remains after content, so it includes opening the host:
            // content done at 1.2 s and this line reached at 2.0 s prints 1200 ms and 800 ms.
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up: content {contentSeconds * 1000:0} ms, scene {(startUp.Elapsed.TotalSeconds - contentSeconds) * 1000:0} ms"));

            var allocations = new StageAllocations();
            var player = new Autoplayer(host, options, allocations, options.Trace ? errors : null);
            var report = new AutoplayReport(output);
            playStarting?.Invoke();
            // Taken after loading and the callback, so the summary counts only collections during
            // play.
            var collectionsBefore = GarbageCollections.SoFar();
            for (var i = 0; i < options.Levels && host.IsRunning; i++)
            {
                // Read again each turn because a win moves the stored progress. The number only
                // labels the outcome and its pictures; the game itself decides which level is
                // played.
                var outcome = player.PlayLevel(StoredProgress.ShownLevel());
                report.Level(outcome);
                if (outcome.Problem is { } problem)
                {
                    errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {outcome.Level}: {problem}"));
                }

                if (!outcome.Won)
                {
                    // The game is left inside the level it did not finish: every later "level" would be more
                    // frames of that same stuck scene, counted as play and as levels lost.
                    errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: the game stays in level {outcome.Level}, so the run ends after {i + 1} of {options.Levels} levels"));
                    break;
                }
            }

            var wallSeconds = clock.Elapsed.TotalSeconds;
            var collections = GarbageCollections.SoFar() - collectionsBefore;
            report.Summary(startLevel, StoredProgress.Level(), wallSeconds, allocations.MeanBytesPerFrame, collections);
            // The speed is game time over wall time: 90 s of play in 30 s prints 3.0x. The floor
            // of 1e-6 keeps a run of almost no length from dividing by zero.
            errors.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"autoplay: {report.SimSeconds:0.0} s of play in {wallSeconds:0.0} s ({report.SimSeconds / Math.Max(wallSeconds, 1e-6):0.0}x), {player.TotalFrames / Math.Max(wallSeconds, 1e-6):0} frames per second, allocated per frame: materials {allocations.Materials.MeanBytesPerFrame:0} B, popping {allocations.Popping.MeanBytesPerFrame:0} B (largest frame {allocations.Popping.LargestFrameBytes} B, largest sweep frame {allocations.Sweep.LargestFrameBytes} B); popping frame {allocations.Popping.MeanFrameMilliseconds:0.00} ms"));
            errors.WriteLine(allocations.Describe());
            if (options.Window)
            {
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {options.WindowWidth}x{options.WindowHeight} {player.FrameTimes.Describe()}"));
            }

            // Compared with the levels asked for, not those played, so a window closed after 3
            // wins of 5 gives 3.
            return report.Won == options.Levels ? 0 : 3;
        }
    }
}
