/*
 * Fills a render target with a computed pattern, has ToyPicture.Read shrink it, and recomputes a
 * few kept pixels independently as block averages, all while a HeadlessHost is alive.
 */
using Orbane.Collection;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Collection;

public sealed class ToyPictureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(600, 300, 3)] // wider than kept: a whole factor of 3 brings 600 under 256
    [InlineData(1024, 1024, 4)] // the press's own size
    [InlineData(200, 120, 1)] // small enough already: copied as it is
    public void A_large_press_picture_is_kept_as_averages_of_whole_blocks(int width, int height, int factor)
    {
        var target = new RenderTarget(width, height);
        var pixels = target.CpuPixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low eight bits. At width 1024 a row is 4096 bytes and 4096 * 37
            // is a multiple of 256, so without the row term all rows would be alike and a wrong
            // row would go unnoticed.
            pixels[i] = (byte)((i * 37) + (i / 4 / width * 11));
        }

        var kept = ToyPicture.Read(target);

        Assert.Equal((width / factor, height / factor), (kept.Width, kept.Height));
        foreach (var (x, y) in new[] { (0, 0), (kept.Width - 1, 0), (kept.Width / 2, kept.Height / 3), (kept.Width - 1, kept.Height - 1) })
        {
            int r = 0, g = 0, b = 0;
            for (var dy = 0; dy < factor; dy++)
            {
                for (var dx = 0; dx < factor; dx++)
                {
                    var s = ((((y * factor) + dy) * width) + (x * factor) + dx) * 4;
                    r += pixels[s];
                    g += pixels[s + 1];
                    b += pixels[s + 2];
                }
            }

            var area = factor * factor;
            // Integer division drops the remainder, so an average rounded to nearest could miss by
            // one.
            Assert.Equal(((byte)(r / area), (byte)(g / area), (byte)(b / area)), kept.GetPixel(x, y));
        }
    }
}
