using System.Globalization;

namespace Popsmith.Sim;

/// <summary>What one autoplay run does: how many levels, which seed, where the saves go, which host, pictures.</summary>
internal sealed record AutoplayOptions
{
    public const string Usage =
        "usage: Popsmith.Sim autoplay --levels N --seed S --data DIR [--window] [--shots DIR] [--timeout SECONDS] [--trace]";

    /// <summary>Game seconds a level may take before it is given up as not won.</summary>
    public const float DefaultLevelTimeout = 180f;

    public int Levels { get; init; } = 1;

    public int Seed { get; init; }

    public string DataDirectory { get; init; } = "";

    public bool Window { get; init; }

    public string? ShotsDirectory { get; init; }

    public float LevelTimeout { get; init; } = DefaultLevelTimeout;

    /// <summary>Every tap and stage change on standard error, for finding out why a level does not finish.</summary>
    public bool Trace { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static AutoplayOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        if (args.Count == 0 || args[0] != "autoplay")
        {
            error = "the only command is 'autoplay'";
            return null;
        }

        var options = new AutoplayOptions();
        var seenData = false;
        for (var i = 1; i < args.Count; i++)
        {
            var name = args[i];
            switch (name)
            {
                case "--window":
                    options = options with { Window = true };
                    continue;
                case "--trace":
                    options = options with { Trace = true };
                    continue;
                case "--levels" or "--seed" or "--data" or "--shots" or "--timeout":
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return null;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--levels" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var levels) && levels > 0:
                    options = options with { Levels = levels };
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--timeout" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var timeout) && timeout > 0f:
                    options = options with { LevelTimeout = timeout };
                    break;
                case "--data" when value.Length > 0:
                    options = options with { DataDirectory = value };
                    seenData = true;
                    break;
                case "--shots" when value.Length > 0:
                    options = options with { ShotsDirectory = value };
                    break;
                default:
                    error = $"{name}: '{value}' is not a valid value";
                    return null;
            }
        }

        if (!seenData)
        {
            // The player's own saves are never the simulator's to touch.
            error = "--data DIR is required";
            return null;
        }

        return options;
    }
}
