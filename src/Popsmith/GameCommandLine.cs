/*
 * Turns the program's arguments into a GameOptions record, or into null and an exit code when the
 * run should end there. Parse declares the options, adds one rule that spans two of them, hands
 * the root command to CommandLineRun.Parse and copies the values out. The option objects are also
 * the keys for reading values back, so a new option has to be both listed in the root command and
 * copied into the record.
 */
using System.CommandLine;
using Popsmith.Platform.Hosting;

namespace Popsmith;

/// <summary>The game's command line. Everything it sets is for this run only; the settings keep the rest.</summary>
public static class GameCommandLine
{
    public static GameOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var developer = new Option<bool>("--dev") { Description = "Show the developer aids: the debug win and lose buttons, and the log on the terminal." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window, whatever the settings say." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen, whatever the settings say." };
        var size = new Option<WindowSize?>("--size")
        {
            Description = $"Open the window at this size, for example 540x960 (at least {WindowSize.Minimum}).",
            HelpName = "WxH",
            CustomParser = result =>
            {
                // A null size also means that --size was not given, so a refused value must add an
                // error to be told apart from that.
                var parsed = WindowSize.Parse(result.Tokens.Count == 1 ? result.Tokens[0].Value : "", out var problem);
                if (parsed is null)
                {
                    result.AddError("--size: " + problem);
                }

                return parsed;
            },
        };
        var data = new Option<string?>("--data") { Description = "Keep saved progress and settings in this folder.", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "Read the game's content from this folder.", HelpName = "DIR" };

        var smoke = new Option<bool>(SmokePlay.Switch) { Description = "Play level 1 in the window by itself, with throwaway saves, and exit 0 if it was won." };

        var root = new RootCommand("Popsmith: pour coloured plastic into a mould, press a pop-it toy, and pop every bubble.")
        {
            developer, windowed, fullscreen, size, data, content, smoke,
        };
        // The rule sits on the root command because it needs two options at once. It compares
        // values, not presence, so "--windowed false --fullscreen" passes.
        root.Validators.Add(result =>
        {
            if (result.GetValue(windowed) && result.GetValue(fullscreen))
            {
                result.AddError("--windowed and --fullscreen cannot be used together");
            }
        });

        var parsed = CommandLineRun.Parse(root, BuildVersion.Banner(typeof(GameCommandLine).Assembly), args, output, errors, out exitCode);
        // The exit code was already set by CommandLineRun.Parse, and Main returns it at once.
        if (parsed is null)
        {
            return null;
        }

        // Fullscreen has three states: true for --fullscreen, false for --windowed, and null for
        // neither, which leaves the choice to the settings.
        return new GameOptions
        {
            Developer = parsed.GetValue(developer),
            Smoke = parsed.GetValue(smoke),
            Fullscreen = parsed.GetValue(fullscreen) ? true : parsed.GetValue(windowed) ? false : null,
            Size = parsed.GetValue(size),
            DataDirectory = parsed.GetValue(data),
            ContentDirectory = parsed.GetValue(content),
        };
    }
}
