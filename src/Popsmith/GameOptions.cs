using Popsmith.Platform.Hosting;

namespace Popsmith;

/// <summary>What the player asked for on the command line; null where the settings decide.</summary>
public sealed record GameOptions
{
    /// <summary>Developer aids (the debug win and lose buttons, chatter on the terminal) are shown.</summary>
    public bool Developer { get; init; }

    /// <summary>Play level 1 in the window through the autoplayer and exit: the release build's proof that it runs.</summary>
    public bool Smoke { get; init; }

    public bool? Fullscreen { get; init; }

    public WindowSize? Size { get; init; }

    public string? DataDirectory { get; init; }

    public string? ContentDirectory { get; init; }
}
