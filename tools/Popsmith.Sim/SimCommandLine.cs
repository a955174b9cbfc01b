/*
 * Turns the simulator's arguments into one AutoplayOptions, or into null and an exit code. Parse
 * declares the options with their own range checks, adds checks on pairs of options to the
 * command, and hands the tree to CommandLineRun.Parse. The values are collected only when the
 * parsed command is invoked: its action fills a local that Parse then returns. TryParseSize serves
 * twice, first to validate the size text and later to read its numbers.
 */
using System.CommandLine;
using Popsmith.Platform.Hosting;

namespace Popsmith.Sim;

/// <summary>The simulator's command line: one command, "autoplay", and its options.</summary>
internal static class SimCommandLine
{
    /// <summary>
    /// A null result means there is nothing to play, and exitCode then holds the code to end with.
    /// With a non-null result, exitCode is still what CommandLineRun.Parse set, not the outcome of
    /// any play.
    /// </summary>
    public static AutoplayOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var levels = new Option<int>("--levels") { Description = "How many levels to play.", DefaultValueFactory = _ => 1, HelpName = "N" };
        levels.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1)
            {
                result.AddError("--levels: play at least one level");
            }
        });
        // No default is declared, so a run without --seed gets 0, the same as --seed 0.
        var seed = new Option<int>("--seed") { Description = "Seed of the shared random generator (levels drawn from the pool, target points).", HelpName = "S" };
        var data = new Option<string>("--data")
        {
            // The player's own saves are never the simulator's to touch.
            Description = "Folder for the saved progress this run reads and writes (required).",
            HelpName = "DIR",
            Required = true,
        };
        var window = new Option<bool>("--window") { Description = "Play in a real window instead of the headless host." };
        var realPointer = new Option<bool>("--real-pointer") { Description = "With --window: open it as the game does (still frames skipped, sound on) and move its real mouse through the X server's XTEST extension." };
        var size = new Option<string>("--size") { Description = "The window's size, WIDTHxHEIGHT in pixels (540x960 unless given).", DefaultValueFactory = _ => "540x960", HelpName = "WxH" };
        // Only the verdict matters here, so both numbers are discarded and the action parses the
        // text again. A missing value becomes "", which has no 'x' to split at and is refused.
        size.Validators.Add(result =>
        {
            if (!TryParseSize(result.GetValueOrDefault<string>() ?? "", out _, out _))
            {
                result.AddError("--size: give the window's size as WIDTHxHEIGHT, each at least 64 pixels");
            }
        });
        var shots = new Option<string?>("--shots") { Description = "Save a picture of every stage into this folder.", HelpName = "DIR" };
        var timeout = new Option<float>("--timeout")
        {
            Description = "Game seconds a level may take before it counts as not won.",
            DefaultValueFactory = _ => AutoplayOptions.DefaultLevelTimeout,
            HelpName = "SECONDS",
        };
        timeout.Validators.Add(result =>
        {
            // Written as "not above 0" rather than "0 or less" so that NaN is refused too: every
            // comparison with NaN is false.
            if (result.GetValueOrDefault<float>() is not > 0f)
            {
                result.AddError("--timeout: give a number of seconds above 0");
            }
        });
        var trace = new Option<bool>("--trace") { Description = "Every tap and stage change on standard error." };
        var looksEveryFrame = new Option<bool>("--looks-every-frame") { Description = "Headless, keeps the pieces' shadows up every frame as the window does, instead of when a shot is taken; plays the same levels." };
        var jobs = new Option<int>("--jobs")
        {
            Description = "Share the levels among this many jobs at once (engines on threads of this process), each in its own folder job-K under --data with a seed derived from --seed; one summary for the whole run.",
            DefaultValueFactory = _ => 1,
            HelpName = "N",
        };
        jobs.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1)
            {
                result.AddError("--jobs: run at least one job");
            }
        });

        var jobProcesses = new Option<bool>("--job-processes") { Description = "With --jobs: each job in a process of its own instead of on a thread of this one." };

        // Captured by the action below, and stays null until that action runs.
        AutoplayOptions? chosen = null;
        var autoplay = new Command("autoplay", "Play levels through the real input path; one JSON line per level, then a summary.")
        {
            levels, seed, data, window, realPointer, size, shots, timeout, trace, looksEveryFrame, jobs, jobProcesses,
        };
        // These rules compare two options, so they belong to the command. --window with --jobs 1
        // passes; --window with --jobs 2 is refused.
        autoplay.Validators.Add(result =>
        {
            if (result.GetValue(jobs) > 1 && result.GetValue(window))
            {
                result.AddError("--jobs: the window plays one level at a time; leave out --window or --jobs");
            }

            if (result.GetValue(realPointer) && !result.GetValue(window))
            {
                result.AddError("--real-pointer: only the window has a real pointer; add --window");
            }
        });
        // Runs only for arguments without parse errors, so the size has already passed its
        // validator and the result of TryParseSize can be ignored.
        autoplay.SetAction(result =>
        {
            TryParseSize(result.GetValue(size) ?? "", out var width, out var height);
            // LooksWaitForShots is the flag turned round: true unless --looks-every-frame is
            // given.
            chosen = new AutoplayOptions
            {
                Levels = result.GetValue(levels),
                Seed = result.GetValue(seed),
                DataDirectory = result.GetRequiredValue(data),
                Window = result.GetValue(window),
                RealPointer = result.GetValue(realPointer),
                ShotsDirectory = result.GetValue(shots),
                LevelTimeout = result.GetValue(timeout),
                Trace = result.GetValue(trace),
                LooksWaitForShots = !result.GetValue(looksEveryFrame),
                Jobs = result.GetValue(jobs),
                JobProcesses = result.GetValue(jobProcesses),
                WindowWidth = width,
                WindowHeight = height,
            };
        });

        var root = new RootCommand("Popsmith's simulator: autoplays the game and prints figures. Exit codes: 0 every level won, 1 content or scene broken, 2 no window could open or bad arguments, 3 a level not won.")
        {
            autoplay,
        };
        var parsed = CommandLineRun.Parse(root, "Popsmith.Sim " + BuildVersion.Of(typeof(SimCommandLine).Assembly), args, output, errors, out exitCode);
        if (parsed is null)
        {
            return null;
        }

        // Reached when the arguments parse but name no command, leaving the root as the result.
        // The exit code must be replaced here, since the parse itself succeeded.
        if (parsed.CommandResult.Command != autoplay)
        {
            errors.WriteLine("the only command is 'autoplay'");
            exitCode = CommandLineRun.UsageExitCode;
            return null;
        }

        // Runs the action before returning, which sets chosen. Without this call the method would
        // return null for good arguments.
        parsed.Invoke();
        return chosen;
    }

    /// <summary>
    /// Accepts digits only around one lower-case 'x': "540x960" gives 540 and 960, while "540X960",
    /// "+540x960", "540 x 960" and "540x960x2" fail, as does a number too large for int. On false
    /// the outputs may still hold numbers: "64x63" leaves 64 and 63.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Set first because the && chain can stop before either TryParse has assigned its output.
        width = height = 0;
        var parts = value.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width >= 64 && height >= 64;
    }
}
