using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class ReadBackTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 0, 5, 4, 0, 0)] // the whole target
    [InlineData(1, 1, 3, 2, 2, 3)] // a middle piece, placed lower right
    [InlineData(-2, -1, 5, 4, 0, 0)] // starting before the target's corner
    [InlineData(3, 2, 5, 5, 4, 1)] // running past the target's and the image's far sides
    [InlineData(0, 0, 5, 4, -2, -3)] // placed partly above and left of the image
    [InlineData(6, 0, 2, 2, 0, 0)] // wholly outside the target
    public void A_copied_rectangle_lands_pixel_for_pixel_and_leaves_the_rest_of_the_image_alone(int x, int y, int width, int height, int destX, int destY)
    {
        var target = new RenderTarget(5, 4);
        var source = target.CpuPixels;
        for (var i = 0; i < source.Length; i++)
        {
            source[i] = (byte)(i % 4 == 3 ? 255 : (i * 7) + 1);
        }

        var image = new RgbImage(6, 5);
        Array.Fill(image.Pixels, (byte)200);

        image.ReadPixels(target, new PixelRect(x, y, width, height), destX, destY);

        for (var dy = 0; dy < image.Height; dy++)
        {
            for (var dx = 0; dx < image.Width; dx++)
            {
                int sx = dx - destX + x, sy = dy - destY + y;
                var copied = dx - destX >= 0 && dx - destX < width && dy - destY >= 0 && dy - destY < height
                    && sx >= 0 && sx < target.Width && sy >= 0 && sy < target.Height;
                var s = ((sy * target.Width) + sx) * 4;
                var expected = copied ? (source[s], source[s + 1], source[s + 2]) : ((byte)200, (byte)200, (byte)200);
                Assert.Equal(expected, image.GetPixel(dx, dy));
            }
        }
    }
}
