using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Saves the frame being drawn as a PNG. Raylib's own screenshot call drops the directory of the path, so
/// the back buffer is read directly; the pending 2D batch is flushed first or the interface text is missing.
/// It is read at the size the picture is drawn at: raylib's own reader multiplies the window by the display
/// scale, which on a scaled X11 or Windows display (whose windows are sized in pixels) reads past the picture.
/// </summary>
internal static unsafe class ScreenCapture
{
    public static string DefaultFileName(DateTime now) =>
        string.Create(CultureInfo.InvariantCulture, $"popsmith-{now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Call between the frame's drawing and its end; false when the image could not be written.</summary>
    public static bool SaveBackBuffer(string path)
    {
        WindowThread.Check();
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        Rlgl.DrawRenderBatchActive();
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            return ExportImage(image, fullPath);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
