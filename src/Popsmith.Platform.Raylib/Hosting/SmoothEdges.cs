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
/// The window's choice of edges. On a software GL four samples a pixel cost every draw of the frame: at
/// 540x960 a frame took 2.5 to 3 times the processor time of a plain one, mostly in rasterising, clearing and
/// resolving four samples rather than in shading. The edge filter is one more pass over the pixels and a second
/// wait for the cameras' picture, which measured at about two thirds of the samples' processor time and
/// well under their wall time, so a window left to choose filters its edges up to about a megapixel, where
/// the steps along edges show, and draws plain edges above it, where the pixels are small enough for them
/// to read as smooth. The filter needs nothing at window creation, so that choice follows the window's
/// drawing size from frame to frame (a window resized past the limit stops filtering); four samples must
/// be asked for before the window opens and are used only when asked for.
/// </summary>
internal static class SmoothEdges
{
    public const long MaxFilteredPixels = 1_000_000;

    public static EdgeSmoothing ForSize(WindowSize size) =>
        (long)size.Width * size.Height <= MaxFilteredPixels ? EdgeSmoothing.Filter : EdgeSmoothing.Plain;

    /// <summary>The largest drawing size, in pixels, at which the renderer filters the cameras' picture.</summary>
    public static long FilteredUpToPixels(RaylibHostOptions options) => options.Edges switch
    {
        null => MaxFilteredPixels,
        EdgeSmoothing.Filter => long.MaxValue,
        _ => 0,
    };

    /// <summary>The choice at the size the window opens at: the one asked for, or the kept one, or fullscreen, which counts as large.</summary>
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
