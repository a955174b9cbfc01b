namespace Popsmith.Sim;

/// <summary>What one autoplay run does: how many levels, which seed, where the saves go, which host, pictures.</summary>
internal sealed record AutoplayOptions
{
    /// <summary>Game seconds a level may take before it is given up as not won.</summary>
    public const float DefaultLevelTimeout = 180f;

    public int Levels { get; init; } = 1;

    public int Seed { get; init; }

    public string DataDirectory { get; init; } = "";

    public bool Window { get; init; }

    /// <summary>In the window, the game's own mouse driven through the X server, still frames skipped and sound on, as a player runs it.</summary>
    public bool RealPointer { get; init; }

    /// <summary>The window's size in pixels (portrait 540x960 unless asked).</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public string? ShotsDirectory { get; init; }

    public float LevelTimeout { get; init; } = DefaultLevelTimeout;

    /// <summary>Jobs that share the levels among them; 1 plays them here.</summary>
    public int Jobs { get; init; } = 1;

    /// <summary>Each job in a process of its own instead of an engine on a thread of this one.</summary>
    public bool JobProcesses { get; init; }

    /// <summary>The content was checked already in this process (by the run whose job this is); not a command-line option.</summary>
    public bool ContentChecked { get; init; }

    /// <summary>
    /// Headless, what only changes how a frame looks (the pieces' shadows) waits until a shot is taken; off, it
    /// is kept up every frame as in the window (`--looks-every-frame`). The two play the same levels.
    /// </summary>
    public bool LooksWaitForShots { get; init; } = true;

    /// <summary>Every tap and stage change on standard error, for finding out why a level does not finish.</summary>
    public bool Trace { get; init; }
}
