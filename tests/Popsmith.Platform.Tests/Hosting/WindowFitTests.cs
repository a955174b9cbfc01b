/*
 * Checks the arithmetic that picks a window's size and place from the desktop's work area, and the
 * parsing of a size given as text. A remembered size or place is used only if it passes its
 * checks; otherwise the computed first size or the centred place takes over. Expected values are
 * whole units, with fractions dropped.
 */
using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Tests.Hosting;

public class WindowFitTests
{
    /// <summary>
    /// Height is nine tenths of the work area and width is 9/16 of that: 741 gives 666, then 374.
    /// At 640x480 the ratio would give 243, so the minimum width of 360 takes over.
    /// </summary>
    public static TheoryData<DesktopRect, WindowSize> FirstSizes => new()
    {
        // a laptop less its panel, full HD, a 2x-scaled 4K screen counted in its pixels, a portrait monitor, a tiny one
        { new DesktopRect(0, 27, 1366, 741), new WindowSize(374, 666) },
        { new DesktopRect(0, 0, 1920, 1080), new WindowSize(546, 972) },
        { new DesktopRect(0, 0, 3840, 2160), new WindowSize(1093, 1944) },
        { new DesktopRect(0, 0, 1080, 1920), new WindowSize(972, 1728) },
        { new DesktopRect(0, 0, 640, 480), new WindowSize(360, 432) },
    };

    [Theory]
    [MemberData(nameof(FirstSizes))]
    public void The_first_window_is_the_largest_portrait_that_fits_nine_tenths_of_the_work_area(DesktopRect work, WindowSize expected)
    {
        var size = WindowFit.FirstSize(work);

        Assert.Equal(expected, size);
        if (work.Width >= 800)
        {
            Assert.True(size.Width <= work.Width * 0.9f && size.Height <= work.Height * 0.9f, $"{size} overflows {work}");
        }
    }

    /// <summary>
    /// A kept size may fill the whole work area and need not be portrait. 2560x1440 is too large
    /// and 100x100 is under the minimum, so both give the first size.
    /// </summary>
    public static TheoryData<WindowSize?, WindowSize> KeptSizes => new()
    {
        { null, new WindowSize(546, 972) },
        { new WindowSize(800, 600), new WindowSize(800, 600) },
        { new WindowSize(1920, 1080), new WindowSize(1920, 1080) },
        { new WindowSize(2560, 1440), new WindowSize(546, 972) },
        { new WindowSize(100, 100), new WindowSize(546, 972) },
    };

    [Theory]
    [MemberData(nameof(KeptSizes))]
    public void A_kept_size_comes_back_while_it_still_fits_the_screen(WindowSize? kept, WindowSize expected) =>
        Assert.Equal(expected, WindowFit.KeptOrFirstSize(kept, new DesktopRect(0, 0, 1920, 1080)));

    /// <summary>
    /// The fallback centres the window: (1920 - 546) / 2 = 687 and (1080 - 972) / 2 = 54. A kept x
    /// of 1500 would end at 2046, past the right edge.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 100, 50)]
    [InlineData(null, null, 687, 54)]
    [InlineData(1500, 50, 687, 54)]
    [InlineData(-40, 50, 687, 54)]
    public void A_kept_place_comes_back_when_the_whole_window_is_on_the_screen_there(int? keptX, int? keptY, int x, int y) =>
        Assert.Equal((x, y), WindowFit.Place(new WindowSize(546, 972), keptX, keptY, new DesktopRect(0, 0, 1920, 1080)));

    [Theory]
    [InlineData("540x960", 540, 960, "")]
    [InlineData("1280X400", 1280, 400, "")]
    [InlineData("540", 0, 0, "'540' is not a size: write it as WIDTHxHEIGHT, for example 540x960")]
    [InlineData("-5x900", 0, 0, "'-5x900' is not a size: write it as WIDTHxHEIGHT, for example 540x960")]
    [InlineData("359x960", 0, 0, "'359x960' is outside 360x400 to 16384x16384")]
    public void A_size_is_read_as_width_x_height_within_the_limits(string text, int width, int height, string problem)
    {
        var size = WindowSize.Parse(text, out var said);

        Assert.Equal(problem, said);
        // Rows with a problem expect null, so their zero width and height are never compared.
        Assert.Equal(problem.Length == 0 ? new WindowSize(width, height) : null, size);
    }
}
