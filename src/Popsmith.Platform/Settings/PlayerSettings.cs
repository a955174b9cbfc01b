namespace Popsmith.Platform.Settings;

/// <summary>
/// What the player chose on this machine, kept beside the progress: sound, volume, haptics and the window.
/// A window size of 0 means none was kept yet (the first start fits one to the screen).
/// </summary>
public sealed record PlayerSettings
{
    public bool SoundOn { get; init; } = true;

    /// <summary>0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    public bool HapticsOn { get; init; } = true;

    public bool Fullscreen { get; init; }

    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    /// <summary>Where the window's top-left corner was, in desktop pixels; null when never placed.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    public bool HasWindowSize => WindowWidth > 0 && WindowHeight > 0;
}
