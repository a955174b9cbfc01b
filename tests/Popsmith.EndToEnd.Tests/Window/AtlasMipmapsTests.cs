/*
 * Checks how many levels AtlasMipmaps counts for a size, then the exact bytes of a small chain it
 * builds.
 */
using Popsmith.Platform.Raylib.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>The font atlas's smaller levels, made in main memory without a window.</summary>
public sealed class AtlasMipmapsTests
{
    /// <summary>
    /// Halving 1024 down to 1 takes 10 steps, which with the full size makes 11 levels; a shorter
    /// side of 512 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(1024, 1024, 11)]
    [InlineData(1024, 512, 11)]
    public void Levels_go_down_to_one_pixel_across_the_longer_side(int width, int height, int levels) =>
        Assert.Equal(levels, AtlasMipmaps.LevelCount(width, height));

    [Fact]
    public unsafe void Each_level_is_the_rounded_2x2_average_of_the_one_above_in_both_channels()
    {
        // 4x2 gray-and-alpha: left block gray 0,1,2,3 (average 1.5, rounds to 2), alpha all 255; right block
        // gray 10,20,30,40 (25), alpha 0,0,0,2 (0.5, rounds to 1).
        byte[] pixels =
        [
            0, 255, 1, 255, 10, 0, 20, 0,
            2, 255, 3, 255, 30, 0, 40, 2,
        ];
        // The picture holds a bare pointer, so the array must stay pinned while it is in use.
        fixed (byte* data = pixels)
        {
            var picture = new Raylib_cs.Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var chain = AtlasMipmaps.Add(picture);
            try
            {
                Assert.Equal(3, chain.Mipmaps);
                // The levels lie end to end: 8, 2 and 1 pixels of 2 bytes, 22 bytes in all.
                var all = new ReadOnlySpan<byte>(chain.Data, (8 + 2 + 1) * 2).ToArray();
                Assert.Equal(pixels, all[..16]);
                Assert.Equal([2, 255, 25, 1], all[16..20]);
                // Averaged from the rounded level above: gray 2 and 25 give 13.5, so 14; alpha 255
                // and 1 give 128.
                Assert.Equal([14, 128], all[20..22]);
            }
            finally
            {
                UnloadImage(chain);
            }
        }
    }
}
