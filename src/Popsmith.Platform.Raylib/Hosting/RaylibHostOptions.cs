using Popsmith.Platform.Input;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>How the window opens. The defaults are the game's: a portrait phone-shaped window.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Popsmith";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// The game's own window: sized, placed and made fullscreen from the settings (fitted to the screen on a
    /// first start), written back to them on closing, with F11 and Alt+Enter for fullscreen. Tests and tools
    /// leave it off and get exactly <see cref="Width"/> by <see cref="Height"/>.
    /// </summary>
    public bool KeepWindow { get; init; }

    /// <summary>With <see cref="KeepWindow"/>: a size asked for on the command line, over the kept one.</summary>
    public Popsmith.Platform.Hosting.WindowSize? Size { get; init; }

    /// <summary>With <see cref="KeepWindow"/>: fullscreen or windowed as asked on the command line, over the kept state.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The interface font; null for the one in the content folder found from the working folder.</summary>
    public string? FontPath { get; init; }

    /// <summary>Where the player is told things they asked for (where a screenshot went); null to only log them.</summary>
    public TextWriter? Notices { get; init; }

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>A full-resolution picture on a scaled display; only macOS needs asking (see <see cref="FullResolution"/>).</summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>How edges are smoothed; null leaves it to the window (see <see cref="SmoothEdges"/>).</summary>
    public EdgeSmoothing? Edges { get; init; }

    /// <summary>Tests and benchmarks draw into a window nobody sees.</summary>
    public bool Hidden { get; init; }

    /// <summary>Whether to open the audio device; without one every sound stays silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where F12 puts its pictures; null for the player's pictures folder (or "screenshots" in the data folder).</summary>
    public string? ScreenshotDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>
    /// Frames whose picture would not change are not drawn: the window keeps showing the last picture while
    /// the frame's logic runs as ever (see <see cref="Popsmith.Platform.Hosting.StillFrameGate"/>). The game
    /// turns it on; tests and benchmarks that measure drawing leave it off and draw every frame.
    /// </summary>
    public bool SkipsStillFrames { get; init; }

    /// <summary>
    /// Where the pointer and keys come from; null for the window's own mouse, touch and keyboard. The
    /// simulator plays the window through injected events, exactly as it plays the headless host.
    /// </summary>
    public IInputBackend? Input { get; init; }
}
