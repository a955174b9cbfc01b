/*
 * Writes generated pictures with PngFile and reads them back with ImageReaders, so writer and
 * reader are held to the same row order and channel order, and pixels without alpha must come back
 * opaque.
 */
using Popsmith.Platform.Content;
using Popsmith.Sim;

namespace Popsmith.EndToEnd.Tests.Autoplay;

public class PngFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(270, 480)]
    public void A_written_picture_reads_back_pixel_for_pixel_with_rows_from_the_top(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++)
        {
            // The cast keeps the low eight bits, so i = 7 gives 259 + 2 = 261, stored as 5;
            // neighbouring channels differ, which exposes swapped channels or rows.
            rgb[i] = (byte)((i * 37) + (i / 3));
        }

        using var folder = new TempFolder("png");
        var path = folder.Sub("picture.png");

        PngFile.Write(path, width, height, rgb);
        var texture = ImageReaders.ReadPng(File.ReadAllBytes(path), "picture", out var error);

        Assert.True(texture is not null, error);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Three bytes a pixel were written and four are read, so the same pixel has two
                // offsets.
                var i = ((y * width) + x) * 3;
                var j = ((y * width) + x) * 4;
                var read = (texture.Pixels[j], texture.Pixels[j + 1], texture.Pixels[j + 2], texture.Pixels[j + 3]);
                Assert.Equal((rgb[i], rgb[i + 1], rgb[i + 2], (byte)255), read);
            }
        }
    }
}
