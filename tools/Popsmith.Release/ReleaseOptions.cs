/*
 * Turns the command line into immutable options, starting from the defaults and replacing a value
 * for each switch, read left to right. Platforms named by RID gather in a separate list, which
 * takes the place of the default set only once every argument has been accepted. The first bad
 * argument ends the parse with null and a message.
 */
namespace Popsmith.Release;

/// <summary>Which platforms to release, whether trimmed, and where the archives go.</summary>
internal sealed record ReleaseOptions
{
    public const string Usage = "usage: dotnet run --project tools/Popsmith.Release -- [--untrimmed] [--out DIR] [RID ...]   (RIDs: linux-x64 win-x64 osx-x64 osx-arm64; all four when none are named)";

    public IReadOnlyList<ReleaseTarget> Targets { get; init; } = ReleaseTarget.All;

    public bool Trimmed { get; init; } = true;

    public string OutputDirectory { get; init; } = Path.Combine("artifacts", "release");

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ReleaseOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var options = new ReleaseOptions();
        var targets = new List<ReleaseTarget>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--untrimmed":
                    options = options with { Trimmed = false };
                    break;
                // The guard requires a non-empty value to follow, otherwise the next case reports
                // it missing; ++i consumes the value so the loop doesn't read it as a RID.
                case "--out" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options = options with { OutputDirectory = args[++i] };
                    break;
                case "--out":
                    error = "--out needs a folder";
                    return null;
                case var option when option.StartsWith('-'):
                    error = $"unknown option '{option}'";
                    return null;
                case var rid when ReleaseTarget.Find(rid) is { } target:
                    // A RID given twice is released once, in the place it was first named.
                    if (!targets.Contains(target))
                    {
                        targets.Add(target);
                    }

                    break;
                case var rid:
                    error = $"no release for '{rid}': the game needs raylib's native window library, which exists here for {string.Join(", ", ReleaseTarget.All.Select(t => t.Rid))} only";
                    return null;
            }
        }

        // An empty list means no RID was named, so the default of all targets stands.
        return targets.Count > 0 ? options with { Targets = targets } : options;
    }
}
