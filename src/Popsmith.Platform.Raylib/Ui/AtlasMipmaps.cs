using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>
/// The font atlas's chain of smaller levels, made in main memory: each level is the 2x2 average of the one
/// above (rounded to nearest), down to one pixel, as the GL's own mipmap generation makes them. Text drawn
/// small samples these, so they must be plain averages: no sharpening filter.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    /// <summary>
    /// A new gray-and-alpha picture holding <paramref name="picture"/> and every smaller level after it, as
    /// raylib lays out a picture with mipmaps; the caller still owns (and frees) the original.
    /// </summary>
    public static Image Add(Image picture)
    {
        if (picture.Format != PixelFormat.UncompressedGrayAlpha)
        {
            throw new ArgumentException($"the atlas is {picture.Format}, not gray and alpha", nameof(picture));
        }

        var levels = LevelCount(picture.Width, picture.Height);
        var total = 0;
        for (int level = 0, w = picture.Width, h = picture.Height; level < levels; level++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            total += w * h * 2;
        }

        var data = (byte*)MemAlloc((uint)total);
        var source = new Span<byte>(picture.Data, picture.Width * picture.Height * 2);
        source.CopyTo(new Span<byte>(data, source.Length));
        var above = data;
        var (width, height) = (picture.Width, picture.Height);
        for (var level = 1; level < levels; level++)
        {
            var below = above + (width * height * 2);
            var (nextWidth, nextHeight) = (Math.Max(width / 2, 1), Math.Max(height / 2, 1));
            Halve(above, width, height, below, nextWidth, nextHeight);
            above = below;
            (width, height) = (nextWidth, nextHeight);
        }

        return new Image
        {
            Data = data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    /// <summary>Levels down to one pixel across the longer side, the full picture counted.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2)
        {
            levels++;
        }

        return levels;
    }

    // Each pixel below averages the 2x2 block above it; a side of one pixel averages the pair it has.
    private static void Halve(byte* above, int width, int height, byte* below, int nextWidth, int nextHeight)
    {
        for (var y = 0; y < nextHeight; y++)
        {
            var y0 = Math.Min(y * 2, height - 1);
            var y1 = Math.Min((y * 2) + 1, height - 1);
            for (var x = 0; x < nextWidth; x++)
            {
                var x0 = Math.Min(x * 2, width - 1);
                var x1 = Math.Min((x * 2) + 1, width - 1);
                for (var channel = 0; channel < 2; channel++)
                {
                    var sum = above[(((y0 * width) + x0) * 2) + channel] + above[(((y0 * width) + x1) * 2) + channel]
                        + above[(((y1 * width) + x0) * 2) + channel] + above[(((y1 * width) + x1) * 2) + channel];
                    below[(((y * nextWidth) + x) * 2) + channel] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
