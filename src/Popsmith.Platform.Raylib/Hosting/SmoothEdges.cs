using Popsmith.Platform.Hosting;
using Popsmith.Platform.Settings;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>How the window's picture gets smooth edges.</summary>
public enum EdgeSmoothing
{
    /// <summary>One sample a pixel, nothing after: stair-stepped edges.</summary>
    Plain,

    /// <summary>One sample a pixel, then the edge filter over the cameras' picture (the interface is drawn after it).</summary>
    Filter,

    /// <summary>Four samples a pixel in every draw; chosen before the window opens, since samples cannot be added later.</summary>
    Multisample,
}

/// <summary>
/// The window's choice of edges. On a software GL four samples cost about 1.7 times a plain frame, which a
/// phone-sized window affords and a full-HD one does not: up to about a megapixel the edges are sampled four
/// times, above it the pixels are small enough for plain edges to read as smooth. The edge filter is one
/// pass over the pixels, but it has to wait for the cameras' picture to be finished before it can read it:
/// on a busy machine that second wait costs as much as the samples do, so it is there for those who ask.
/// The choice is made before the window opens, from the size it will open at: the one asked for, or the
/// kept one, or fullscreen, which counts as large.
/// </summary>
internal static class SmoothEdges
{
    public const long MaxSampledPixels = 1_000_000;

    public static EdgeSmoothing ForSize(WindowSize size) =>
        (long)size.Width * size.Height <= MaxSampledPixels ? EdgeSmoothing.Multisample : EdgeSmoothing.Plain;

    public static EdgeSmoothing For(RaylibHostOptions options)
    {
        if (options.Edges is { } chosen)
        {
            return chosen;
        }

        if (!options.KeepWindow)
        {
            return ForSize(new WindowSize(options.Width, options.Height));
        }

        var settings = CurrentSettings.Value;
        if (options.Fullscreen ?? settings.Fullscreen)
        {
            return EdgeSmoothing.Plain;
        }

        var size = options.Size
            ?? (settings.HasWindowSize ? new WindowSize(settings.WindowWidth, settings.WindowHeight) : new WindowSize(options.Width, options.Height));
        return ForSize(size);
    }
}
