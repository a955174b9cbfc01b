using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Hosting;

/// <summary>
/// Saves the frame being drawn as a PNG. Raylib's own screenshot call drops the directory of the path, so
/// the back buffer is read directly; the pending 2D batch is flushed first or the interface text is missing.
/// </summary>
internal static class ScreenCapture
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
        var image = LoadImageFromScreen();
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
