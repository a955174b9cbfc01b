using System.IO.Compression;
using Popsmith.Platform.Content;

namespace Popsmith.Sim;

/// <summary>Writes 8-bit RGB pictures as PNG files, through the game's own PNG writer, favouring speed over size.</summary>
internal static class PngFile
{
    /// <summary><paramref name="rgb"/> holds three bytes per pixel, rows from the top.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgb) => PngWriter.WriteFile(path, width, height, rgb, CompressionLevel.Fastest);
}
