using Popsmith.Platform.Hosting;
using Popsmith.Platform.Settings;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Whether the window samples each pixel four times. On a software GL four samples cost about 1.7 times a
/// plain frame, which a phone-sized window affords and a full-HD one does not: up to about a megapixel the
/// edges are smoothed, above it the pixels are small enough for plain edges to read as smooth, and the frame
/// stays within a display refresh. The choice is made before the window opens (samples cannot be added to a
/// window later), from the size it will open at: the one asked for, or the kept one, or fullscreen, which
/// counts as large.
/// </summary>
internal static class SmoothEdges
{
    public const long MaxSmoothedPixels = 1_000_000;

    public static bool ForSize(WindowSize size) => (long)size.Width * size.Height <= MaxSmoothedPixels;

    public static bool For(RaylibHostOptions options)
    {
        if (options.Antialiasing is { } chosen)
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
            return false;
        }

        var size = options.Size
            ?? (settings.HasWindowSize ? new WindowSize(settings.WindowWidth, settings.WindowHeight) : new WindowSize(options.Width, options.Height));
        return ForSize(size);
    }
}
