using Popsmith.Platform.Input;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>How the window opens. The defaults are the game's: a portrait phone-shaped window.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Popsmith";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    public bool HighDpi { get; init; } = true;

    /// <summary>Four samples per pixel on the window's picture: smooth edges for about half as much again per frame on a software GL.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Tests and benchmarks draw into a window nobody sees.</summary>
    public bool Hidden { get; init; }

    /// <summary>Whether to open the audio device; without one every sound stays silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where F12 puts its pictures.</summary>
    public string ScreenshotDirectory { get; init; } = "shots";

    public int? Seed { get; init; }

    /// <summary>
    /// Where the pointer and keys come from; null for the window's own mouse, touch and keyboard. The
    /// simulator plays the window through injected events, exactly as it plays the headless host.
    /// </summary>
    public IInputBackend? Input { get; init; }
}
